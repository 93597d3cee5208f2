using Raylib_cs;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// The last frame drawn straight into the window, kept as its recording (see <see cref="Quads"/>).
/// The next frame is recorded first and drawn only when it would draw anything else: a window
/// whose picture holds still (the companion's dog between two poses) is neither drawn nor
/// swapped, and keeps the picture it shows. Unlike <see cref="RetainedFrame"/> there is no kept
/// texture: where the desktop can show part of the back buffer (see
/// <see cref="Services.IPartialPresent"/>), the back buffer itself is the kept picture and a frame
/// that changed is drawn only where it differs; elsewhere it is drawn whole, which for a small
/// see-through window costs less than drawing a patch into a texture and copying that to the window.
/// </summary>
internal sealed class PresentedFrame
{
    private DrawList _shown = new();
    private DrawList _next = new();
    private readonly DirtyRegion _changes = new();
    private bool _valid;
    private float _unchangedFor;

    /// <summary>
    /// However still the picture, it is drawn again after this many seconds: a desktop without a
    /// compositor does not keep a window's pixels while something covers it, and this puts them
    /// back soon after it moves away.
    /// </summary>
    public const float RefreshSeconds = 1f;

    /// <summary>The list the frame under way is recorded into.</summary>
    public DrawList Next => _next;

    /// <summary>Frames drawn into the window so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Window areas drawn, summed over the frames drawn (by <see cref="PresentChanges"/> only where they changed).</summary>
    public double RedrawnScreens { get; private set; }

    /// <summary>Counts the time the window's picture has been shown (once per game update).</summary>
    public void Tick(float dt) => _unchangedFor += dt;

    /// <summary>
    /// True when the recorded frame would draw other pixels than the window shows, the window
    /// shows nothing known, or the picture is due to be drawn again (<see cref="RefreshSeconds"/>).
    /// </summary>
    public bool Changed() => !_valid || _unchangedFor >= RefreshSeconds || !Same(_shown, _next);

    /// <summary>Whether two recordings draw the same: the same window and the same commands in the same order.</summary>
    public static bool Same(DrawList a, DrawList b)
    {
        if (a.WindowWidth != b.WindowWidth || a.WindowHeight != b.WindowHeight || a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
        {
            if (!a[i].SameAs(b[i])) return false;
        }
        return true;
    }

    /// <summary>
    /// Brings the back buffer, which holds the frame shown last when <paramref name="kept"/>, up to
    /// the recorded frame where the two differ (with <paramref name="kept"/> false: draws it whole,
    /// for a frame that is then swapped), keeps the recorded frame as the one shown, and
    /// returns the rectangles to copy to the window (see <see cref="FindChanges"/> and
    /// <see cref="ShowChanges"/>).
    /// </summary>
    public DirtyRegion PresentChanges(bool kept)
    {
        var changes = FindChanges(kept);
        if (!changes.IsEmpty)
        {
            SceneRenderer.BeginOverBlend();
            for (var i = 0; i < changes.Count; i++) Quads.Replay(_next, changes[i]);
            Raylib.EndBlendMode();
        }
        return ShowChanges();
    }

    /// <summary>
    /// Where the recorded frame must be drawn over the back buffer: where it differs from the
    /// frame shown last, or everywhere when the back buffer holds nothing known.
    /// </summary>
    public DirtyRegion FindChanges(bool kept)
    {
        int w = _next.WindowWidth, h = _next.WindowHeight;
        _changes.Clear(w, h);
        if (kept && _valid) RetainedFrame.Compare(_shown, _next, _changes);
        else _changes.AddEverything();
        RedrawnScreens += _changes.Area / Math.Max(1.0, (double)w * h);
        return _changes;
    }

    /// <summary>
    /// Keeps the frame drawn by <see cref="FindChanges"/> as the one shown and returns what to
    /// copy to the window: the changes, or the whole window when the picture is due to be shown
    /// again (<see cref="RefreshSeconds"/>); the back buffer holds all of it, so that costs a copy,
    /// not a redraw.
    /// </summary>
    public DirtyRegion ShowChanges()
    {
        if (_unchangedFor >= RefreshSeconds)
        {
            _changes.Clear(_next.WindowWidth, _next.WindowHeight);
            _changes.AddEverything();
        }
        Shown();
        return _changes;
    }

    /// <summary>Keeps the recorded frame as the one the window shows (after drawing it; <see cref="PresentChanges"/> does both).</summary>
    public void Shown()
    {
        (_shown, _next) = (_next, _shown);
        _valid = true;
        _unchangedFor = 0;
        Frames++;
    }

    /// <summary>Forgets what the window shows (it was drawn another way, or resized), so the next frame is drawn.</summary>
    public void Forget() => _valid = false;
}
