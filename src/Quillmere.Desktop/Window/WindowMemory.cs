using System.Text.Json.Nodes;
using Raylib_cs;

namespace Quillmere.Desktop.Window;

/// <summary>
/// Keeps the window state file up to date: it notes the size and place of the plain window (not
/// the full-screen or maximised one, which the next run gets back through the switch) and writes
/// them once they have stayed put for a moment, and at closing.
/// </summary>
internal sealed class WindowMemory
{
    /// <summary>Seconds a new size or place must hold before it is written, so a drag writes once.</summary>
    public const double SettleSeconds = 1.0;

    private readonly string _path;
    private readonly WindowState _state;
    private readonly Action<string> _log;
    private (int W, int H, int X, int Y, bool Full) _seen;
    private double _changedAt = -1;
    private bool _dirty;

    public WindowMemory(string path, WindowState state, Action<string> log)
    {
        _path = path;
        _state = state;
        _log = log;
    }

    /// <summary>Once a frame, main thread; allocates nothing unless it writes.</summary>
    public void Watch(double now)
    {
        if (Raylib.IsWindowMinimized()) return;
        var full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        var pos = Raylib.GetWindowPosition();
        var current = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)pos.X, (int)pos.Y, full);
        if (current != _seen)
        {
            _seen = current;
            _changedAt = now;
            _dirty = true;
            return;
        }
        if (_dirty && now - _changedAt >= SettleSeconds) Save();
    }

    /// <summary>
    /// Sets a field of the file that is not the window's size or place (the companion's mode) and
    /// writes it now, through the same state, so a later write of the size keeps it.
    /// </summary>
    public void SetField(string name, JsonNode? value)
    {
        _state.SetOther(name, value);
        _state.Save(_path, _log);
    }

    /// <summary>Writes what the window last showed, if it changed.</summary>
    public void Save()
    {
        if (!_dirty) return;
        _dirty = false;
        var (w, h, x, y, full) = _seen;
        var before = (_state.Size, _state.Position, _state.Fullscreen);
        _state.Fullscreen = full;
        if (!full && !Raylib.IsWindowMaximized() && w >= WindowState.MinSide && h >= WindowState.MinSide)
        {
            _state.Size = (w, h);
            _state.Position = (x, y);
        }
        if ((_state.Size, _state.Position, _state.Fullscreen) != before) _state.Save(_path, _log);
    }
}
