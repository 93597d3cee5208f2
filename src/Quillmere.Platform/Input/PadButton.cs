namespace Quillmere.Platform;

/// <summary>
/// The gamepad buttons the game listens to, named by place rather than by label so every make of
/// pad reads the same: A is the lower face button, B the right one.
/// </summary>
public enum PadButton
{
    Up,
    Down,
    Left,
    Right,
    A,
    B,
    LeftShoulder,
    RightShoulder,
}
