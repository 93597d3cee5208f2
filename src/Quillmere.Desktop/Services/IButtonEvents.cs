namespace Quillmere.Desktop.Services;

/// <summary>
/// The left button's presses and releases one by one, as the system delivered them, for the taps
/// that begin and end between two frames (the window library keeps only the button's state at
/// each frame). Main thread.
/// </summary>
internal interface IButtonEvents
{
    /// <summary>Presses and releases since the last call; (0, 0) where the system offers no such events.</summary>
    (int Presses, int Releases) Drain();
}
