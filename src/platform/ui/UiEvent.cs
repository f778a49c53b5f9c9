namespace TopBins.Platform;

/// <summary>
/// The handlers bound to a control, called without arguments. A failing handler is logged and the
/// others still run. Binding copies the list, so calling it never allocates and a handler may
/// unbind itself (or others) while it runs.
/// </summary>
public sealed class UiEvent
{
    private Action[] _listeners = Array.Empty<Action>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Unbinds the last binding of this handler, if any.</summary>
    public void RemoveListener(Action listener)
    {
        int index = Array.LastIndexOf(_listeners, listener);
        if (index < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, index);
        Array.Copy(_listeners, index + 1, next, index, next.Length - index);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Log.Error("An interface handler failed: " + e); }
        }
    }
}

/// <summary>The handlers bound to a control that reports a value (a slider's number, a toggle's state).</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        int index = Array.LastIndexOf(_listeners, listener);
        if (index < 0) return;
        var next = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, index);
        Array.Copy(_listeners, index + 1, next, index, next.Length - index);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { Log.Error("An interface handler failed: " + e); }
        }
    }
}
