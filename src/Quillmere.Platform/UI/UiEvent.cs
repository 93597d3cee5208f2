namespace Quillmere.Platform;

/// <summary>A list of listeners that a widget calls, such as a button's click.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    private Action[] _calling = [];
    private bool _invoking;

    public void Invoke()
    {
        int n = _listeners.Count;
        if (n == 0) return;
        // The listeners are called from a copy, so one that removes itself does not make the next
        // one skipped; one removed by an earlier listener (a panel closing itself) is not called.
        var list = _invoking ? _listeners.ToArray() : Snapshot(ref _calling, _listeners);
        bool outer = !_invoking;
        _invoking = true;
        try
        {
            for (int i = 0; i < n; i++)
                if (_listeners.Contains(list[i])) list[i]();
        }
        finally
        {
            if (outer) { _invoking = false; Array.Clear(list, 0, n); }
        }
    }

    internal static T[] Snapshot<T>(ref T[] buffer, List<T> from)
    {
        if (buffer.Length < from.Count) buffer = new T[Math.Max(from.Count, buffer.Length * 2)];
        from.CopyTo(buffer);
        return buffer;
    }
}

/// <summary>Listeners that receive a value, such as a slider's new value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    private Action<T>[] _calling = [];
    private bool _invoking;

    public void Invoke(T value)
    {
        int n = _listeners.Count;
        if (n == 0) return;
        var list = _invoking ? _listeners.ToArray() : UiEvent.Snapshot(ref _calling, _listeners);
        bool outer = !_invoking;
        _invoking = true;
        try
        {
            for (int i = 0; i < n; i++)
                if (_listeners.Contains(list[i])) list[i](value);
        }
        finally
        {
            if (outer) { _invoking = false; Array.Clear(list, 0, n); }
        }
    }
}
