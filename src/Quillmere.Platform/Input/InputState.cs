using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// What the window (or a test) reports between frames: pointer moves and button changes in
/// order, wheel, typed text and keys. The engine reads it once, in the event phase of the frame.
/// </summary>
public sealed class InputState
{
    internal readonly List<PointerSample> Samples = new();
    internal readonly List<Key> KeysDown = new();
    private readonly List<Key> _keysThisFrame = new();
    internal float Wheel;
    internal readonly System.Text.StringBuilder Typed = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }

    /// <summary>Shift is held: Tab then goes backwards.</summary>
    public bool ShiftHeld { get; set; }

    /// <summary>
    /// The direction held on a gamepad's left stick or d-pad, x to the right and y downwards, each
    /// from -1 to 1; it stays as set until the next report, as a held stick does.
    /// </summary>
    public Vector2 PadDirection { get; set; }

    public void MovePointer(Vector2 position) => Samples.Add(new PointerSample(position, PointerHeld));

    public void PressPointer(Vector2 position)
    {
        PointerHeld = true;
        Samples.Add(new PointerSample(position, true));
    }

    public void ReleasePointer(Vector2 position)
    {
        PointerHeld = false;
        Samples.Add(new PointerSample(position, false));
    }

    public void Scroll(float wheel) => Wheel += wheel;
    public void TypeText(string text) => Typed.Append(text);
    public void PressKey(Key key) => KeysDown.Add(key);

    /// <summary>
    /// A gamepad button went down. The pad works the menus as the keys do: the d-pad as the
    /// arrows, A as Enter, B as Esc, the shoulders as Page Up and Page Down (the panel's tabs).
    /// </summary>
    public void PressPad(PadButton button) => KeysDown.Add(button switch
    {
        PadButton.Up => Key.Up,
        PadButton.Down => Key.Down,
        PadButton.Left => Key.Left,
        PadButton.Right => Key.Right,
        PadButton.A => Key.Enter,
        PadButton.B => Key.Escape,
        PadButton.LeftShoulder => Key.PageUp,
        PadButton.RightShoulder => Key.PageDown,
        _ => Key.None,
    });

    /// <summary>True when any key went down this frame.</summary>
    public bool AnyKeyDown => _keysThisFrame.Count > 0;

    /// <summary>The keys that went down this frame, in order.</summary>
    public IReadOnlyList<Key> KeysThisFrame => _keysThisFrame;

    /// <summary>True on the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => _keysThisFrame.Contains(key);

    internal void BeginFrame()
    {
        _keysThisFrame.Clear();
        _keysThisFrame.AddRange(KeysDown);
        KeysDown.Clear();
        if (Samples.Count > 0) PointerPosition = Samples[^1].Position;
    }

    internal void EndFrame()
    {
        Samples.Clear();
        Wheel = 0;
        Typed.Clear();
    }
}

internal readonly record struct PointerSample(Vector2 Position, bool Held);

/// <summary>The running engine's input, for game code.</summary>
public static class Input
{
    public static bool GetKeyDown(Key key) => Engine.Current?.Input.GetKeyDown(key) == true;
    public static Vector2 PointerPosition => Engine.Current?.Input.PointerPosition ?? Vector2.Zero;
}
