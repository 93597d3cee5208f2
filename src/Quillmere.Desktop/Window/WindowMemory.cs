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

    private readonly string path;
    private readonly WindowState state;
    private readonly Action<string> log;
    private (int W, int H, int X, int Y, bool Full) seen;
    private double changedAt = -1;
    private bool dirty;

    public WindowMemory(string path, WindowState state, Action<string> log)
    {
        this.path = path;
        this.state = state;
        this.log = log;
    }

    /// <summary>Once a frame, main thread; allocates nothing unless it writes.</summary>
    public void Watch(double now)
    {
        if (Raylib.IsWindowMinimized()) return;
        var full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        var pos = Raylib.GetWindowPosition();
        var current = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)pos.X, (int)pos.Y, full);
        if (current != seen)
        {
            seen = current;
            changedAt = now;
            dirty = true;
            return;
        }
        if (dirty && now - changedAt >= SettleSeconds) Save();
    }

    /// <summary>
    /// Sets a field of the file that is not the window's size or place (the companion's mode) and
    /// writes it now, through the same state, so a later write of the size keeps it.
    /// </summary>
    public void SetField(string name, JsonNode? value)
    {
        state.SetOther(name, value);
        state.Save(path, log);
    }

    /// <summary>Writes what the window last showed, if it changed.</summary>
    public void Save()
    {
        if (!dirty) return;
        dirty = false;
        var (w, h, x, y, full) = seen;
        var before = (state.Size, state.Position, state.Fullscreen);
        state.Fullscreen = full;
        if (!full && !Raylib.IsWindowMaximized() && w >= WindowState.MinSide && h >= WindowState.MinSide)
        {
            state.Size = (w, h);
            state.Position = (x, y);
        }
        if ((state.Size, state.Position, state.Fullscreen) != before) state.Save(path, log);
    }
}
