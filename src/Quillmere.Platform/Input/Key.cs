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
}
