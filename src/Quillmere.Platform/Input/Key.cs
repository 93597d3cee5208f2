namespace Quillmere.Platform;

public enum Key
{
    None,
    Escape,
    Enter,
    Backspace,
    M,
    F9,
    F11,
    F12,
}
