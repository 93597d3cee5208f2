using Quillmere.Desktop.Native;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// The game's one connection of its own to the X server (the window library keeps another that
/// it does not share), made the first time a service needs it and shared by all of them: the work
/// area, the pointer, the window's hints and the raw button events. Main thread only. Where there
/// is no X display, or no libX11, there is no connection and every service answers "unknown".
/// </summary>
internal sealed unsafe class X11Connection : IDisposable
{
    private const int LeftButton = 1;

    private readonly Func<string, string?> _env;
    private XDisplay? _display;
    private bool _tried;
    private ulong _ownWindow;
    private int _inputOpcode = -1;
    private int _presses;
    private int _releases;

    public X11Connection(Func<string, string?> env) => _env = env;

    public ulong Root { get; private set; }
    public int Screen { get; private set; }

    /// <summary>The open connection, or null where there is none.</summary>
    public XDisplay? Display
    {
        get
        {
            if (!_tried) Open();
            return _display;
        }
    }

    private void Open()
    {
        _tried = true;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(_env("DISPLAY"))) return;
        try
        {
            var d = X11.OpenDisplay(0);
            if (d.IsInvalid)
            {
                d.Dispose();
                return;
            }
            _display = d;
            Screen = X11.DefaultScreen(d);
            Root = X11.DefaultRootWindow(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _display = null;
        }
    }

    /// <summary>An atom's number; 0 when it does not exist yet and onlyIfExists is set, or without a connection.</summary>
    public ulong Atom(string name, bool onlyIfExists = false) =>
        Display is { } d ? X11.InternAtom(d, name, onlyIfExists ? 1 : 0) : 0;

    /// <summary>Up to count values of a 32-bit CARDINAL property of a window, or null when it has none.</summary>
    public long[]? Cardinals(ulong window, string name, int count)
    {
        if (Display is not { } d) return null;
        var atom = Atom(name, onlyIfExists: true);
        if (atom == 0) return null;
        if (X11.GetWindowProperty(d, window, atom, 0, count, 0, X11.XaCardinal, out var type, out var format, out var items, out _, out var data) != X11.Success) return null;
        try
        {
            if (type != X11.XaCardinal || format != 32 || data == 0 || items == 0) return null;
            // Format-32 properties come back as one C long per item.
            var values = new long[(int)Math.Min(items, (ulong)count)];
            for (var i = 0; i < values.Length; i++) values[i] = ((long*)data)[i];
            return values;
        }
        finally
        {
            if (data != 0) _ = X11.Free(data);
        }
    }

    /// <summary>This process's mapped top-level window (the window library sets _NET_WM_PID on it), or 0 before it is shown.</summary>
    public ulong OwnWindow()
    {
        if (_ownWindow == 0 && Display is not null) _ownWindow = Search(Root, Environment.ProcessId, 0);
        return _ownWindow;
    }

    private ulong Search(ulong w, int pid, int depth)
    {
        var d = _display!;
        if (Cardinals(w, "_NET_WM_PID", 1) is [var found] && found == pid && IsViewable(w)) return w;
        if (depth >= 3) return 0;
        if (X11.QueryTree(d, w, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            var list = (ulong*)children;
            for (uint i = 0; i < count; i++)
            {
                var hit = Search(list[i], pid, depth + 1);
                if (hit != 0) return hit;
            }
            return 0;
        }
        finally
        {
            if (children != 0) _ = X11.Free(children);
        }
    }

    private bool IsViewable(ulong w)
    {
        var attributes = stackalloc byte[256];
        if (X11.GetWindowAttributes(_display!, w, attributes) == 0) return false;
        return *(int*)(attributes + X11.MapStateOffset) == X11.IsViewable;
    }

    /// <summary>
    /// Asks the server for the raw left-button events of every window. False where the server
    /// lacks the input extension (version 2.2) or its library is missing.
    /// </summary>
    public bool WatchButtons()
    {
        if (_inputOpcode >= 0) return true;
        if (Display is not { } d) return false;
        try
        {
            if (X11.QueryExtension(d, "XInputExtension", out var opcode, out _, out _) == 0) return false;
            int major = 2, minor = 2;
            if (XInput.QueryVersion(d, ref major, ref minor) != X11.Success) return false;
            var bits = stackalloc byte[4];
            for (var i = 0; i < 4; i++) bits[i] = 0;
            bits[XInput.RawButtonPress >> 3] |= (byte)(1 << (XInput.RawButtonPress & 7));
            bits[XInput.RawButtonRelease >> 3] |= (byte)(1 << (XInput.RawButtonRelease & 7));
            var mask = new XInput.EventMask { DeviceId = XInput.AllMasterDevices, MaskLen = 4, Mask = bits };
            if (XInput.SelectEvents(d, Root, &mask, 1) != X11.Success) return false;
            X11.Flush(d);
            _inputOpcode = opcode;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// Reads every event that has arrived, counting the raw left-button presses and releases.
    /// Every service that talks to the server calls it first, so the connection's queue never
    /// grows while nobody asks for the buttons (in companion mode, say).
    /// </summary>
    public void Pump()
    {
        if (_display is null || _display.IsClosed) return;
        var ev = stackalloc byte[X11.EventBytes];
        while (X11.Pending(_display) > 0)
        {
            X11.NextEvent(_display, ev);
            var cookie = (X11.GenericEventCookie*)ev;
            if (cookie->Type != X11.GenericEvent || cookie->Extension != _inputOpcode || _inputOpcode < 0) continue;
            if (X11.GetEventData(_display, cookie) == 0) continue;
            try
            {
                var raw = (XInput.RawEvent*)cookie->Data;
                if (raw->Detail != LeftButton) continue;
                if (cookie->EvType == XInput.RawButtonPress) _presses++;
                else if (cookie->EvType == XInput.RawButtonRelease) _releases++;
            }
            finally
            {
                X11.FreeEventData(_display, cookie);
            }
        }
    }

    /// <summary>The raw presses and releases counted since the last call.</summary>
    public (int Presses, int Releases) TakeButtons()
    {
        Pump();
        var taken = (_presses, _releases);
        _presses = _releases = 0;
        return taken;
    }

    public void Dispose()
    {
        _display?.Dispose();
        _display = null;
    }
}
