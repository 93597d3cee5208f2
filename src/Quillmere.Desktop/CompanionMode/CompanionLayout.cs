using Quillmere.Desktop.Window;

namespace Quillmere.Desktop.CompanionMode;

/// <summary>
/// The numbers of the companion window: its size around the dog, where the dog's walk puts it
/// on the work area, the little fall after a drag, and how often it draws. Pure arithmetic, so
/// the rules can be checked without a window.
/// </summary>
public static class CompanionLayout
{
    /// <summary>Window pixels per virtual-screen unit: a dog about 150 pixels long on a desktop of ordinary density.</summary>
    public const float Scale = 0.4f;

    /// <summary>
    /// Room around the dog's root, in virtual-screen units: the speech bubble reaches about 420
    /// units to one side of the dog and 610 above it (the HUD lifts it 200 units, its picture
    /// sits 170 higher and is 220 tall) and the emote, risen to its highest, about 700; the feet stand on
    /// the root, with a little room below.
    /// </summary>
    public const float HalfWidth = 440f;
    public const float Above = 720f;
    public const float Below = 40f;

    /// <summary>Frames per second while something moves (the dog walks, is held or falls), and while it stands still.</summary>
    public const int MovingFps = 30;
    public const int StillFps = 10;

    /// <summary>Pixels per second squared of the fall after a drag, and the share of speed kept by the one small bounce.</summary>
    public const float Gravity = 3200f;
    public const float Bounce = 0.25f;

    /// <summary>A press that moves less than this many pixels before its release is a click, not a drag.</summary>
    public const int DragThreshold = 5;

    /// <summary>Seconds a second click may follow the first and make a double-click (a pet, not a return to the game).</summary>
    public const float DoubleClickSeconds = 0.35f;

    /// <summary>How near the dog (window pixels around its drawn bounds) a resting pointer is noticed, and how long it must rest.</summary>
    public const int NoticeDistance = 90;
    public const float NoticeRest = 0.4f;

    /// <summary>Pixels a pointer may drift and still count as resting.</summary>
    public const int RestWobble = 3;

    /// <summary>
    /// A resting pointer near the dog: within <see cref="NoticeDistance"/> of its bounds (over it
    /// counts too), still for <see cref="NoticeRest"/> seconds. True with the side it is on.
    /// </summary>
    public static bool Noticed(Quillmere.Platform.Rect dog, System.Numerics.Vector2 at, float restedFor, out bool left)
    {
        left = at.X < dog.X + dog.Width / 2;
        if (restedFor < NoticeRest) return false;
        float dx = MathF.Max(0, MathF.Max(dog.X - at.X, at.X - (dog.X + dog.Width)));
        float dy = MathF.Max(0, MathF.Max(dog.Y - at.Y, at.Y - (dog.Y + dog.Height)));
        return dx * dx + dy * dy <= NoticeDistance * NoticeDistance;
    }

    /// <summary>The companion window's size in pixels for a display scale (1 on ordinary screens).</summary>
    public static (int Width, int Height) WindowSize(float dpiScale)
    {
        var k = Scale * Math.Max(1f, dpiScale);
        return ((int)MathF.Ceiling(2 * HalfWidth * k), (int)MathF.Ceiling((Above + Below) * k));
    }

    /// <summary>Window pixels per virtual unit at a display scale.</summary>
    public static float PixelScale(float dpiScale) => Scale * Math.Max(1f, dpiScale);

    /// <summary>
    /// The window's left edge for the dog at a fraction of its walking area (0 its left edge, 1
    /// its right): the whole walking area spans the work area, so the window never leaves it and
    /// the dog turns where the strip ends.
    /// </summary>
    public static int WindowX(float fraction, in ScreenRect area, int windowWidth)
    {
        var room = Math.Max(0, area.Width - windowWidth);
        return area.X + (int)MathF.Round(Math.Clamp(fraction, 0f, 1f) * room);
    }

    /// <summary>The inverse of <see cref="WindowX"/>: where a window dropped at x puts the dog in its walking area.</summary>
    public static float Fraction(int windowX, in ScreenRect area, int windowWidth)
    {
        var room = area.Width - windowWidth;
        if (room <= 0) return 0.5f;
        return Math.Clamp((windowX - area.X) / (float)room, 0f, 1f);
    }

    /// <summary>The window's top edge when it stands on the bottom edge of the work area.</summary>
    public static int RestingY(in ScreenRect area, int windowHeight) => area.Bottom - windowHeight;

    /// <summary>Keeps a dragged window's top-left corner inside the work area.</summary>
    public static (int X, int Y) Clamp(int x, int y, in ScreenRect area, int windowWidth, int windowHeight) =>
        (Math.Clamp(x, area.X, Math.Max(area.X, area.Right - windowWidth)), Math.Clamp(y, area.Y, Math.Max(area.Y, area.Bottom - windowHeight)));

    /// <summary>
    /// One step of the fall after a drag: gravity pulls the window down to the resting line, where
    /// it bounces once, a little, and stops. Returns the new top edge and speed; landed when both settle.
    /// </summary>
    public static (float Y, float Speed, bool Landed) Fall(float y, float speed, float restingY, float dt, ref bool bounced)
    {
        speed += Gravity * dt;
        y += speed * dt;
        if (y < restingY) return (y, speed, false);
        if (!bounced && speed > 200f)
        {
            bounced = true;
            return (restingY, -speed * Bounce, false);
        }
        return (restingY, 0f, true);
    }

    /// <summary>How often the companion draws: only as fast as its motion needs, so a companion left running all day costs little.</summary>
    public static int FramesPerSecond(bool walking, bool held, bool falling) => walking || held || falling ? MovingFps : StillFps;
}
