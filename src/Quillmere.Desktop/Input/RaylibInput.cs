using System.Numerics;
using Quillmere.Desktop.Window;
using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop.Input;

/// <summary>Copies one frame of raylib's input into the engine's, in virtual-screen units.</summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey From, Key To)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.M, Key.M),
        (KeyboardKey.C, Key.C),
        (KeyboardKey.F9, Key.F9),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace),
    ];

    private Vector2 last = new(float.NaN);

    /// <param name="typing">An input field has the focus: letters are text then, not shortcuts.</param>
    /// <param name="pointer">The game takes the mouse; off while the companion handles it itself.</param>
    public void Feed(InputState input, in ViewTransform view, bool typing, bool pointer = true)
    {
        if (pointer) FeedPointer(input, view);
        FeedKeys(input, typing);
    }

    private void FeedPointer(InputState input, in ViewTransform view)
    {
        var p = view.ToVirtual(Raylib.GetMousePosition());
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            if (p != last) input.MovePointer(p);
            input.PressPointer(p);
        }
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            input.ReleasePointer(p);
        }
        else if (p != last)
        {
            input.MovePointer(p);
        }
        last = p;

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Scroll(wheel);
    }

    private void FeedKeys(InputState input, bool typing)
    {
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            if (c >= 0x20 && c != 0x7F && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) input.TypeText(char.ConvertFromUtf32(c));
        }

        // raylib's queue of pressed keys keeps a tap whose press and release fall in one frame,
        // which the key-state test (IsKeyPressed) would miss.
        FullScreenPressed = false;
        ScreenshotPressed = false;
        int k;
        while ((k = Raylib.GetKeyPressed()) != 0)
        {
            var key = (KeyboardKey)k;
            if (key == KeyboardKey.F11) FullScreenPressed = true;
            else if (key == KeyboardKey.F12) ScreenshotPressed = true;
            else if (Map(key) is var to && to != Key.None && !(typing && to is Key.M or Key.C)) input.PressKey(to);
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.PressKey(Key.Backspace);
    }

    /// <summary>F11 went down this frame: the window's own full-screen switch.</summary>
    public bool FullScreenPressed { get; private set; }

    /// <summary>F12 went down this frame: the window's own screenshot.</summary>
    public bool ScreenshotPressed { get; private set; }

    private static Key Map(KeyboardKey key)
    {
        for (var i = 0; i < Keys.Length; i++)
        {
            if (Keys[i].From == key) return Keys[i].To;
        }
        return Key.None;
    }
}
