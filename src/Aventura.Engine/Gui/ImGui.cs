namespace Aventura.Engine.Gui;

/// <summary>Immediate-mode GUI: labels, buttons and windows drawn in the GUI pass. (Filled in by the UI work.)</summary>
public sealed class ImGui
{
    private readonly GameRuntime runtime;

    internal ImGui(GameRuntime runtime) => this.runtime = runtime;

    internal void BeginPass() { }

    internal void EndPass() { }
}
