namespace Furrow.Engine;

/// <summary>A list of callbacks that UI widgets raise (button clicks, value changes); safe to change while it runs.</summary>
public class UiEvent
{
    readonly List<Action> listeners = new(2);
    Action[] snapshot = Array.Empty<Action>();
    bool dirty;

    public int listenerCount => listeners.Count;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call); dirty = true;
    }

    public void RemoveListener(Action call)
    {
        if (listeners.Remove(call)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear(); dirty = true;
    }

    /// <summary>Calls every listener in the order added; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        var calls = snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](); }
            catch (Exception e) { Debug.LogException(e, "UI event listener"); }
        }
    }
}

/// <summary>A list of callbacks taking one argument (a slider's value, a toggle's state, a link's name).</summary>
public class UiEvent<T>
{
    readonly List<Action<T>> listeners = new(2);
    Action<T>[] snapshot = Array.Empty<Action<T>>();
    bool dirty;

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call); dirty = true;
    }

    public void RemoveListener(Action<T> call)
    {
        if (listeners.Remove(call)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear(); dirty = true;
    }

    public void Invoke(T value)
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        var calls = snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](value); }
            catch (Exception e) { Debug.LogException(e, "UI event listener"); }
        }
    }
}
