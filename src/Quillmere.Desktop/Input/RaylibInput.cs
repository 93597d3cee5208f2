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
        (KeyboardKey.F9, Key.F9),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace),
    ];

    private Vector2 last = new(float.NaN);

    public void Feed(InputState input, in ViewTransform view)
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

        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            if (c >= 0x20 && c != 0x7F && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) input.TypeText(char.ConvertFromUtf32(c));
        }

        for (var i = 0; i < Keys.Length; i++)
        {
            var (from, to) = Keys[i];
            if (Raylib.IsKeyPressed(from) || (to == Key.Backspace && Raylib.IsKeyPressedRepeat(from))) input.PressKey(to);
        }
    }
}
