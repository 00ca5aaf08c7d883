namespace Aventura.Engine.UI;

/// <summary>
/// The listeners of a widget event (a click, a new value). A listener that throws is logged and
/// the others still run, so one broken handler does not silence a button.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = [];
    private Action[] snapshot = [];
    private bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action listener) => changed |= listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    /// <summary>Calls every listener; exceptions propagate to the caller.</summary>
    public void Invoke()
    {
        foreach (var l in Snapshot())
            l();
    }

    internal void InvokeLogged(Component source)
    {
        // A snapshot, so a listener may add or remove listeners while the event runs.
        foreach (var l in Snapshot())
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                source.Runtime.Log.Exception(e, source);
            }
        }
    }

    private Action[] Snapshot()
    {
        if (changed)
        {
            snapshot = [.. listeners];
            changed = false;
        }
        return snapshot;
    }
}

/// <summary>The listeners of a widget event that carries a value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = [];
    private Action<T>[] snapshot = [];
    private bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action<T> listener) => changed |= listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    public void Invoke(T value)
    {
        foreach (var l in Snapshot())
            l(value);
    }

    internal void InvokeLogged(Component source, T value)
    {
        foreach (var l in Snapshot())
        {
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                source.Runtime.Log.Exception(e, source);
            }
        }
    }

    private Action<T>[] Snapshot()
    {
        if (changed)
        {
            snapshot = [.. listeners];
            changed = false;
        }
        return snapshot;
    }
}
