namespace Aventura.Engine.UI;

/// <summary>Retained widgets: hit tests, focus and clicks. (Filled in by the UI work.)</summary>
public sealed class UiSystem
{
    private readonly GameRuntime runtime;

    internal UiSystem(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Turns this frame's mouse and keys into clicks, focus and typing on widgets.</summary>
    internal void DispatchInput() { }
}
