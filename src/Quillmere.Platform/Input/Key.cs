namespace Quillmere.Platform;

public enum Key
{
    None,
    Escape,
    Enter,
    Backspace,
    M,
    C,
    F9,
    F11,
    F12,
    // Moving between controls without a mouse.
    Tab,
    Space,
    Up,
    Down,
    Left,
    Right,
    PageUp,
    PageDown,
    // Playing with the pet without a mouse.
    P,
    F,
    T,
}
