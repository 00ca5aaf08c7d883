namespace Aventura.Engine.Input;

/// <summary>
/// Which physical key answers to each key name the game asks for. It is always a one-to-one
/// swap table: binding a name to a key that another name holds gives that name the old key, so no
/// key ever does two jobs and no job is left without a key.
/// </summary>
public sealed class KeyBindings
{
    private readonly Dictionary<string, string> physicalOf = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> nameOf = new(StringComparer.Ordinal);

    /// <summary>Raised after any change, so the settings can be saved.</summary>
    public event Action? Changed;

    /// <summary>The physical key the game's key name reads.</summary>
    public string Physical(string name) => physicalOf.TryGetValue(name, out var key) ? key : name;

    /// <summary>The key name that a physical key now answers to.</summary>
    public string NameOf(string physical) => nameOf.TryGetValue(physical, out var name) ? name : physical;

    /// <summary>Every name that is not on its own key, with the key it reads.</summary>
    public IReadOnlyDictionary<string, string> Changes => physicalOf;

    /// <summary>Puts the name on this key; whatever name held the key takes the name's old key.</summary>
    public void Bind(string name, string physical)
    {
        var old = Physical(name);
        if (old == physical)
            return;
        var displaced = NameOf(physical);
        Set(name, physical);
        Set(displaced, old);
        Changed?.Invoke();
    }

    public void Reset()
    {
        if (physicalOf.Count == 0)
            return;
        physicalOf.Clear();
        nameOf.Clear();
        Changed?.Invoke();
    }

    private void Set(string name, string physical)
    {
        if (name == physical)
        {
            physicalOf.Remove(name);
            nameOf.Remove(physical);
            return;
        }
        physicalOf[name] = physical;
        nameOf[physical] = name;
    }
}
