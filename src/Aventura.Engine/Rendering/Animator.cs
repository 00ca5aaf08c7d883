namespace Aventura.Engine.Rendering;

/// <summary>Named boolean parameters that the window turns into poses (e.g. a walk cycle).</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);

    public void SetBool(string parameter, bool value) => bools[parameter] = value;

    public bool GetBool(string parameter) => bools.TryGetValue(parameter, out var v) && v;

    /// <summary>Seconds the walk pose has been running; advanced by the window.</summary>
    public float Phase;
}
