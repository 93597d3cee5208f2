using System.Numerics;
using Quillmere.Desktop.Text;
using Quillmere.Platform;
using Raylib_cs;
using PText = Quillmere.Platform.Text;
using RColor = Raylib_cs.Color;

namespace Quillmere.Desktop.Rendering.Widgets;

/// <summary>
/// A text: its cached texture (rasterised again only when it changed), behind it the outline's
/// copies of its mask, and the blinking caret when its input field has the focus.
/// </summary>
internal sealed class TextDrawer : WidgetDrawer<PText>
{
    public override int Layer => 1;

    protected override void Draw(PText text, RectTransform rt, SceneRenderer renderer)
    {
        var outline = SceneRenderer.Enabled<Outline>(text.GameObject);
        var focused = renderer.Engine.Events.Focused;
        bool caret = focused is not null && ReferenceEquals(focused.TextComponent, text) && ((long)(Raylib.GetTime() * 2) & 1) == 0;
        if (string.IsNullOrEmpty(text.text))
        {
            // An empty field still shows where typing will go.
            if (caret)
            {
                var box = rt.rect;
                var (cx, top, height) = CaretPlace.Empty(Math.Max(text.FontSize, Quillmere.Desktop.Text.TextLayout.FloorSize) * 1.2f, box.Width, box.Height, 6);
                DrawCaret(renderer, text, rt.LocalToWorld, box.X + cx, box.YMax - top, height);
            }
            return;
        }
        if (text.Color.A <= 0) return;
        var r = rt.rect;
        var view = renderer.View;
        var language = text.Language ?? renderer.CurrentLanguage;
        var entry = renderer.Texts.Get(text, r.Width, r.Height, view.RasterScale, language, outline is not null);
        if (!entry.HasTexture) return;
        var img = entry.Image;
        // Rasterised at the framebuffer's density, so a 200% display gets twice the pixels.
        var s = view.RasterScale;
        // The image is placed relative to the box's top-left corner, in pixels of the rasteriser.
        var x = r.X + img.OffsetX / s;
        var w = img.Width / s;
        var h = img.Height / s;
        var yTop = r.YMax - img.OffsetY / s;
        var m = rt.LocalToWorld;
        if (outline is not null && entry.Mask.Exists)
        {
            var k = entry.Mask;
            renderer.DrawOutlined(k.Id, m, x, yTop - h, w, h, k.U(0), k.V(0), k.U(1), k.V(1), outline, text.Color.A, k.Stamp);
        }
        var t = entry.Texture;
        renderer.DrawLocalQuad(t.Id, m, x, yTop - h, w, h, t.U(0), t.V(0), t.U(1), t.V(1), new RColor((byte)255, (byte)255, (byte)255, TextTextures.ToByte(text.Color.A)), t.Stamp);
        if (caret)
        {
            if (img.Layout is { Lines.Count: > 0 } laid)
            {
                var (cx, top, height) = CaretPlace.After(laid, TextTextures.Align(text.Alignment).Item2, r.Width * s, r.Height * s);
                DrawCaret(renderer, text, m, r.X + cx / s, r.YMax - top / s, height / s);
            }
            else
            {
                DrawCaret(renderer, text, m, x + w + 2, yTop, h);
            }
        }
    }

    /// <summary>The blinking bar after the typed text of the focused input field.</summary>
    private static void DrawCaret(SceneRenderer renderer, PText text, in Matrix3x2 m, float x, float yTop, float height)
    {
        var c = text.Color;
        var tint = new RColor(TextTextures.ToByte(c.R), TextTextures.ToByte(c.G), TextTextures.ToByte(c.B), (byte)255);
        renderer.DrawLocalQuad(Rlgl.GetTextureIdDefault(), m, x, yTop - height, CaretPlace.Width, height, 0, 0, 1, 1, tint);
    }
}
