namespace Zelk.Engine.UI;

/// <summary>
/// A list of callbacks a control raises (click, press, value changed). Copies of a template get
/// their own list; listeners that belong to components inside the template follow the copy.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    private List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener; one that adds or removes listeners affects the next raise only.</summary>
    public void Invoke()
    {
        int count = listeners.Count;
        if (count == 0)
        {
            return;
        }

        if (count == 1)
        {
            listeners[0]();
            return;
        }

        Action[] snapshot = listeners.ToArray();
        foreach (Action listener in snapshot)
        {
            listener();
        }
    }
}

/// <summary>A <see cref="UiEvent"/> that passes a value (a toggle's state, a slider's value).</summary>
[Serializable]
public sealed class UiEvent<T>
{
    private List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        int count = listeners.Count;
        if (count == 0)
        {
            return;
        }

        if (count == 1)
        {
            listeners[0](value);
            return;
        }

        Action<T>[] snapshot = listeners.ToArray();
        foreach (Action<T> listener in snapshot)
        {
            listener(value);
        }
    }
}
