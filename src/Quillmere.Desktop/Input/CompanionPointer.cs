namespace Quillmere.Desktop.Input;

/// <summary>
/// The left button in one frame of companion mode, as <see cref="RaylibInput"/> read it.
/// </summary>
/// <param name="Pressed">It went down this frame (raylib saw it).</param>
/// <param name="Down">It is down now.</param>
/// <param name="Taps">Whole taps the system reported since the last frame, each down and up again
/// between two frames, which raylib's flags cannot show.</param>
internal readonly record struct CompanionPointer(bool Pressed, bool Down, int Taps);
