namespace Quillmere.Platform;

/// <summary>A list of listeners that a widget calls, such as a button's click.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private readonly Component? _owner;
    private readonly string _name = "listener";

    public UiEvent() { }

    /// <summary>An event of a widget, named in the error line when one of its listeners throws.</summary>
    public UiEvent(Component owner, string name)
    {
        _owner = owner;
        _name = name;
    }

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
            {
                if (!_listeners.Contains(list[i])) continue;
                // A listener that throws is one error line; the listeners after it still hear the event.
                try { list[i](); } catch (Exception ex) { UiEvent.Failed(_owner, _name, ex); }
            }
        }
        finally
        {
            if (outer) { _invoking = false; Array.Clear(list, 0, n); }
        }
    }

    internal static void Failed(Component? owner, string name, Exception ex)
    {
        if (owner is null) CallbackFailure.Report(nameof(UiEvent), name, null, ex);
        else CallbackFailure.Report(owner, name, ex);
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
    private readonly Component? _owner;
    private readonly string _name = "listener";

    public UiEvent() { }

    /// <summary>An event of a widget, named in the error line when one of its listeners throws.</summary>
    public UiEvent(Component owner, string name)
    {
        _owner = owner;
        _name = name;
    }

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
            {
                if (!_listeners.Contains(list[i])) continue;
                try { list[i](value); } catch (Exception ex) { UiEvent.Failed(_owner, _name, ex); }
            }
        }
        finally
        {
            if (outer) { _invoking = false; Array.Clear(list, 0, n); }
        }
    }
}
