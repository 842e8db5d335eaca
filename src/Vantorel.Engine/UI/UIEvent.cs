namespace Vantorel.Engine.UI;

/// <summary>
/// A list of actions a widget runs (a button's click). Listeners run in the order they were added;
/// one added or removed while the event runs takes effect from the next run. When the widget is
/// cloned, listeners that are methods of components inside the cloned tree call the copies.
/// </summary>
public sealed class UIEvent : ICloneRemappable
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = [];
    private bool dirty;

    public int listenerCount => listeners.Count;

    public void AddListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        listeners.Add(action);
        dirty = true;
    }

    /// <summary>Removes the last registration equal to <paramref name="action"/> (same target and method).</summary>
    public void RemoveListener(Action action)
    {
        int i = listeners.LastIndexOf(action);
        if (i < 0) return;
        listeners.RemoveAt(i);
        dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke()
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        var run = snapshot;
        for (int i = 0; i < run.Length; i++) run[i]();
    }

    public object CloneRemapped(CloneContext context)
    {
        var copy = new UIEvent();
        foreach (var l in listeners) copy.listeners.Add((Action)context.Remap(l));
        copy.dirty = true;
        return copy;
    }
}

/// <summary>A list of actions that take a value (a toggle's state, a slider's value).</summary>
public sealed class UIEvent<T> : ICloneRemappable
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] snapshot = [];
    private bool dirty;

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        listeners.Add(action);
        dirty = true;
    }

    public void RemoveListener(Action<T> action)
    {
        int i = listeners.LastIndexOf(action);
        if (i < 0) return;
        listeners.RemoveAt(i);
        dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke(T value)
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        var run = snapshot;
        for (int i = 0; i < run.Length; i++) run[i](value);
    }

    public object CloneRemapped(CloneContext context)
    {
        var copy = new UIEvent<T>();
        foreach (var l in listeners) copy.listeners.Add((Action<T>)context.Remap(l));
        copy.dirty = true;
        return copy;
    }
}
