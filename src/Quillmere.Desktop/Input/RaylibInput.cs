using System.Numerics;
using Quillmere.Desktop.Services;
using Quillmere.Desktop.Window;
using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop.Input;

/// <summary>Copies one frame of raylib's input into the engine's, in virtual-screen units.</summary>
internal sealed class RaylibInput : IDisposable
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
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.PageUp, Key.PageUp),
        (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.P, Key.P),
        (KeyboardKey.T, Key.T),
        (KeyboardKey.F, Key.F),
    ];

    // Held keys that repeat, as they do in any list a player scrolls through.
    private static readonly (KeyboardKey From, Key To)[] Repeating =
    [
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
    ];

    private static readonly (GamepadButton From, PadButton To)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
    ];

    /// <summary>raylib numbers the pads it knows from 0; a pad plugged in later takes a free number.</summary>
    private const int PadSlots = 4;

    private Vector2 _last = new(float.NaN);
    private readonly PointerButton _button = new();
    private readonly IButtonEvents? _buttons;
    private int _pointerFrames;
    private bool _shiftLastFrame;

    /// <param name="buttons">The system's own button events, which still show a tap that began and ended between two frames.</param>
    public RaylibInput(IButtonEvents? buttons = null) => _buttons = buttons;

    /// <param name="typing">An input field has the focus: letters are text then, not shortcuts.</param>
    /// <param name="pointer">
    /// The game takes the mouse and every key; off while the dog is on the desktop, where the
    /// companion handles the mouse itself and the game hears only C (back) and M (sound): the
    /// panels and buttons are hidden then, so typing, Tab, Enter and the pad must not work them.
    /// </param>
    public void Feed(InputState input, in ViewTransform view, bool typing, bool pointer = true)
    {
        // Without the pointer the companion reads the button's events itself.
        if (pointer) FeedPointer(input, view);
        // Taps heard before the companion took the pointer are not the full window's to replay later.
        else _button.ForgetHeard();
        FeedKeys(input, typing, all: pointer);
    }

    /// <summary>
    /// The left button this frame for the companion, which handles the mouse itself on the
    /// desktop: raylib's flags and the system's own button events (which still show a tap that
    /// began and ended between two frames), read here as for the full window.
    /// </summary>
    public CompanionPointer CompanionPointer()
    {
        var (presses, releases) = _buttons?.Drain() ?? (0, 0);
        return new CompanionPointer(Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left), Math.Min(presses, releases));
    }

    private void FeedPointer(InputState input, in ViewTransform view)
    {
        var p = view.ToVirtual(Raylib.GetMousePosition());
        // Asked from the second frame on: the first round trip to the display server (1-2 ms)
        // would only hold up the first frame, and nobody can have clicked a window not yet shown.
        var (rawPresses, rawReleases) = _pointerFrames++ > 0 ? _buttons?.Drain() ?? (0, 0) : (0, 0);
        var steps = _button.Frame(Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left), rawPresses, rawReleases, Raylib.IsCursorOnScreen());
        if (p != _last && (steps.Length == 0 || !steps[0])) input.MovePointer(p);
        for (var i = 0; i < steps.Length; i++)
        {
            if (steps[i]) input.PressPointer(p);
            else input.ReleasePointer(p);
        }
        _last = p;

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Scroll(wheel);
    }

    private void FeedKeys(InputState input, bool typing, bool all)
    {
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            if (all && c >= 0x20 && c != 0x7F && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) input.TypeText(char.ConvertFromUtf32(c));
        }

        // raylib's queue of pressed keys keeps a tap whose press and release fall in one frame,
        // which the key-state test (IsKeyPressed) would miss.
        FullScreenPressed = false;
        ScreenshotPressed = false;
        int k;
        var shiftPressed = false;
        while ((k = Raylib.GetKeyPressed()) != 0)
        {
            var key = (KeyboardKey)k;
            // A quick Shift+Tab can be pressed and let go between two frames, even with Shift in
            // one frame and Tab in the next; the queue still shows Shift going down first.
            if (key is KeyboardKey.LeftShift or KeyboardKey.RightShift) shiftPressed = true;
            if (key == KeyboardKey.F11) FullScreenPressed = true;
            else if (key == KeyboardKey.F12) ScreenshotPressed = true;
            else if (Map(key) is var to && to != Key.None && !(typing && to is Key.M or Key.C or Key.Space) && (all || to is Key.M or Key.C))
                input.PressKey(to);
        }
        if (!all) return;
        for (var i = 0; i < Repeating.Length; i++)
        {
            if (Raylib.IsKeyPressedRepeat(Repeating[i].From)) input.PressKey(Repeating[i].To);
        }
        input.ShiftHeld = shiftPressed || _shiftLastFrame || Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        _shiftLastFrame = shiftPressed;
        FeedPad(input);
    }

    // The first pad raylib has; one plugged in while the game runs is found on the next frame.
    private static void FeedPad(InputState input)
    {
        var pad = -1;
        for (var i = 0; i < PadSlots && pad < 0; i++)
        {
            if (Raylib.IsGamepadAvailable(i)) pad = i;
        }
        if (pad < 0)
        {
            input.PadDirection = Vector2.Zero;
            return;
        }
        for (var i = 0; i < PadButtons.Length; i++)
        {
            if (Raylib.IsGamepadButtonPressed(pad, PadButtons[i].From)) input.PressPad(PadButtons[i].To);
        }
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        // The d-pad is held like the stick, so both repeat the same way.
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp)) stick = new Vector2(0, -1);
        else if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown)) stick = new Vector2(0, 1);
        else if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft)) stick = new Vector2(-1, 0);
        else if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight)) stick = new Vector2(1, 0);
        input.PadDirection = stick;
    }

    public void Dispose()
    {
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
