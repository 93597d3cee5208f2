using Quillmere.Desktop.Window;
using Quillmere.Platform;
using Raylib_cs;
using PRect = Quillmere.Platform.Rect;
using RColor = Raylib_cs.Color;

namespace Quillmere.Desktop.Rendering.Widgets;

/// <summary>
/// The ring around the control the keyboard or pad would press: a rounded band of warm gold
/// edged in the dark brown of the game's lettering, standing a little off the control so it reads
/// on the wooden bars, the cream panels and the dimmed world alike.
/// </summary>
internal sealed class FocusRingDrawer : WidgetDrawer<Selectable>
{
    /// <summary>Above the control's own picture and label; its children (a price, a coin) sit inside the ring.</summary>
    public override int Layer => 10;
    /// <summary>Gap between the control and the ring, in virtual units.</summary>
    public const float Gap = 8f;
    public const float Band = 7f;
    public const float Edge = 3f;
    public const float Corner = 30f;

    private static readonly RColor Gold = new(255, 196, 64, 255);
    private static readonly RColor Brown = new(90, 58, 34, 255);

    protected override void Draw(Selectable control, RectTransform rect, SceneRenderer renderer)
    {
        var nav = renderer.Engine.Events.Navigator;
        if (!nav.RingVisible || !ReferenceEquals(nav.Focused, control)) return;
        Draw(renderer.View, rect.ScreenRect);
    }

    public static void Draw(in ViewTransform view, PRect control)
    {
        var r = new PRect(control.X - Gap, control.Y - Gap, control.Width + 2 * Gap, control.Height + 2 * Gap);
        var (x, y, w, h) = view.ToWindowRect(r.X, r.Y, r.Width, r.Height);
        var s = view.Scale;
        var shorter = MathF.Max(1, MathF.Min(w, h));
        var roundness = Math.Clamp(2 * Corner * s / shorter, 0, 1);
        var band = MathF.Max(2, Band * s);
        var edge = MathF.Max(1, Edge * s);
        // The dark edge outside and inside the gold band, so it shows on light and dark alike.
        Quads.RoundedOutline(new Rectangle(x - edge, y - edge, w + 2 * edge, h + 2 * edge), roundness, band + 2 * edge, Brown);
        Quads.RoundedOutline(new Rectangle(x, y, w, h), roundness, band, Gold);
    }
}
