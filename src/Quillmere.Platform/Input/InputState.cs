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
