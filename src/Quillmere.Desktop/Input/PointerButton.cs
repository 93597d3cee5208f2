namespace Quillmere.Desktop.Input;

/// <summary>
/// Turns one frame of the left button, as raylib and the X server's raw events saw it, into the
/// presses and releases the game hears, in order. raylib compares the button's state between
/// frames, so a press and release that both fall between two frames show there as nothing; the
/// raw counts then still make them a click. Presses outside the window are not the game's and
/// are left out. The raw counts are used one frame late: the watch's connection can hear a
/// button before raylib has read the pointer's move that came just before it (a zero-hold click
/// right after a move onto a button), so the next frame, with the pointer where the click was
/// and raylib's own view of the same events, decides.
/// </summary>
internal sealed class PointerButton
{
    /// <summary>More than this many taps in one frame are not a person's; the rest are dropped.</summary>
    public const int MaxTapsPerFrame = 4;

    private readonly bool[] _steps = new bool[2 * MaxTapsPerFrame + 2];
    private int _lastPresses, _lastReleases;

    /// <summary>Drops what the watch heard in the last frame, for a frame the full window does not read the pointer.</summary>
    public void ForgetHeard() => (_lastPresses, _lastReleases) = (0, 0);

    /// <summary>The game was last told the button is down.</summary>
    public bool Held { get; private set; }

    /// <summary>
    /// The steps of this frame: true a press, false a release. raylib's flags come first; raw
    /// counts only add the taps raylib could not see.
    /// </summary>
    public ReadOnlySpan<bool> Frame(bool pressed, bool released, bool down, int rawPresses, int rawReleases, bool overWindow)
    {
        // What the watch heard during the last frame; raylib has read the same events by now. A
        // frame in which raylib itself saw the button move accounts for what the watch heard,
        // then and a frame before.
        if (pressed || released) (rawPresses, rawReleases, _lastPresses, _lastReleases) = (0, 0, 0, 0);
        else
        {
            (rawPresses, _lastPresses) = (_lastPresses, rawPresses);
            (rawReleases, _lastReleases) = (_lastReleases, rawReleases);
        }
        int n = 0;
        if (pressed)
        {
            if (Held) _steps[n++] = false;
            _steps[n++] = true;
        }
        else if (released)
        {
            if (!Held) _steps[n++] = true;
            _steps[n++] = false;
        }
        else
        {
            if (Held != down) _steps[n++] = down;
            int taps = overWindow ? Math.Min(Math.Min(rawPresses, rawReleases), MaxTapsPerFrame) : 0;
            // Up all frame long: each pair was a whole tap. Down all frame long: a release and a
            // new press (a double click's second press) came between the frames.
            for (int i = 0; i < taps; i++)
            {
                _steps[n++] = !down;
                _steps[n++] = down;
            }
        }
        if (n > 0) Held = _steps[n - 1];
        return _steps.AsSpan(0, n);
    }
}
