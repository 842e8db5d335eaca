using System.Collections;

namespace Vantorel.Engine.UI;

/// <summary>
/// The listener list behind a widget's event. Listeners run in the order they were added; one added
/// or removed while the event runs takes effect from the next run. When the widget is cloned,
/// listeners that are methods of components inside the cloned tree call the copies.
/// </summary>
public abstract class UIEventBase<TAction> : ICloneRemappable, ICloneInspectable where TAction : Delegate
{
    private readonly List<TAction> listeners = new();
    private TAction[] snapshot = [];
    private bool dirty;

    public void AddListener(TAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        listeners.Add(action);
        dirty = true;
    }

    /// <summary>Removes the last registration equal to <paramref name="action"/> (same target and method).</summary>
    public void RemoveListener(TAction action)
    {
        int i = listeners.LastIndexOf(action);
        if (i < 0) return;
        listeners.RemoveAt(i);
        dirty = true;
    }

    /// <summary>The listeners to run now.</summary>
    protected TAction[] Listeners()
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        return snapshot;
    }

    protected abstract UIEventBase<TAction> CreateEmpty();

    IEnumerable ICloneInspectable.CopiedValues => listeners;

    public object CloneRemapped(CloneContext context)
    {
        var copy = CreateEmpty();
        foreach (var l in listeners) copy.listeners.Add((TAction)context.Remap(l));
        copy.dirty = true;
        return copy;
    }
}

/// <summary>A list of actions a widget runs (a button's click).</summary>
public sealed class UIEvent : UIEventBase<Action>
{
    public void Invoke()
    {
        var run = Listeners();
        for (int i = 0; i < run.Length; i++) run[i]();
    }

    protected override UIEventBase<Action> CreateEmpty() => new UIEvent();
}

/// <summary>A list of actions that take a value (a toggle's state, a slider's value).</summary>
public sealed class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        var run = Listeners();
        for (int i = 0; i < run.Length; i++) run[i](value);
    }

    protected override UIEventBase<Action<T>> CreateEmpty() => new UIEvent<T>();
}
