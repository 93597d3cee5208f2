/*
 * Draws an image widget as textured quads in its own local space, which the renderer places
 * through the widget's matrix. Draw settles which picture applies, fits the rectangle, works out
 * the resolution needed and asks the shared sprite textures for it, then emits one quad or up to
 * nine. The drawer holds no state between frames; the texture request is repeated on each draw
 * that gets that far, which also marks the picture as still wanted.
 */
using System.Numerics;
using Quillmere.Platform;
using PImage = Quillmere.Platform.Image;

namespace Quillmere.Desktop.Rendering.Widgets;

/// <summary>
/// An image: plain, aspect-kept or nine-sliced, tinted by its colour, behind its outline's
/// copies; a button on the same object swaps in its pressed or disabled picture, and a mask
/// that hides its graphic leaves only its clipping.
/// </summary>
internal sealed class ImageDrawer : WidgetDrawer<PImage>
{
    public override int Layer => 0;

    protected override void Draw(PImage image, RectTransform rt, SceneRenderer renderer)
    {
        var go = image.GameObject;
        var mask = SceneRenderer.Enabled<Mask>(go);
        if (mask is not null && !mask.ShowGraphic) return;
        var outline = SceneRenderer.Enabled<Outline>(go);
        var sprite = SpriteOf(image, SceneRenderer.Enabled<Button>(go));

        var r = rt.rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var m = rt.LocalToWorld;
        var tint = SceneRenderer.ToRaylib(image.Color);

        // Without a usable picture the whole rectangle is filled with the tint. Returning here
        // also keeps zero sizes out of the divisions below.
        if (sprite is null || sprite.Width <= 0 || sprite.Height <= 0)
        {
            var white = Raylib_cs.Rlgl.GetTextureIdDefault();
            if (outline is not null) renderer.DrawOutlined(white, m, r.X, r.Y, r.Width, r.Height, 0, 0, 1, 1, outline, image.Color.A);
            renderer.DrawLocalQuad(white, m, r.X, r.Y, r.Width, r.Height, 0, 0, 1, 1, tint);
            return;
        }

        float x = r.X, y = r.Y, w = r.Width, h = r.Height;
        if (image.PreserveAspect)
        {
            // The smaller ratio fits both sides: a 200 by 100 picture in a 300 by 300 box gets k =
            // 1.5, becomes 300 by 150 and moves 75 along y.
            var k = Math.Min(w / sprite.Width, h / sprite.Height);
            var fw = sprite.Width * k;
            var fh = sprite.Height * k;
            x += (w - fw) / 2;
            y += (h - fh) / 2;
            w = fw;
            h = fh;
        }

        var view = renderer.View;
        var lossy = rt.LossyScale;
        // Floored at 1, so a widget scaled down asks for the same resolution as at full size.
        var scaleUp = Math.Max(1f, Math.Max(MathF.Abs(lossy.X), MathF.Abs(lossy.Y)));
        var sliced = image.Border != Vector4.Zero;
        // A sliced picture is sized by its border scale, not by how far the box stretches it;
        // otherwise the more stretched axis decides.
        var needed = view.RasterScale * scaleUp * (sliced ? image.BorderScale : Math.Max(w / sprite.Width, h / sprite.Height));
        var st = renderer.Sprites.Get(sprite, needed, view.RasterScale);
        // Null until a first texture has been uploaded, or if the picture failed; nothing is drawn
        // then, not even the outline.
        if (st is null) return;
        var id = st.TextureId;

        if (!sliced)
        {
            float pu0 = st.U(0), pv0 = st.V(0), pu1 = st.U(1), pv1 = st.V(1);
            if (outline is not null) renderer.DrawOutlined(id, m, x, y, w, h, pu0, pv0, pu1, pv1, outline, image.Color.A, st.Stamp);
            renderer.DrawLocalQuad(id, m, x, y, w, h, pu0, pv0, pu1, pv1, tint, st.Stamp);
            return;
        }

        Span<SliceCell> cells = stackalloc SliceCell[9];
        var n = NineSlice.Cells(x, y, w, h, image.Border, image.BorderScale, sprite.Width, sprite.Height, cells);
        // Cells name parts of the picture; on a shared page the picture is a part of the texture.
        for (var i = 0; i < n; i++)
        {
            var c = cells[i];
            cells[i] = c with { U0 = st.U(c.U0), V0 = st.V(c.V0), U1 = st.U(c.U1), V1 = st.V(c.V1) };
        }
        // Outlines of all cells go first, so no cell's outline copies cover a neighbour's fill.
        if (outline is not null)
        {
            for (var i = 0; i < n; i++)
            {
                var c = cells[i];
                renderer.DrawOutlined(id, m, c.X, c.Y, c.W, c.H, c.U0, c.V0, c.U1, c.V1, outline, image.Color.A, st.Stamp);
            }
        }
        for (var i = 0; i < n; i++)
        {
            var c = cells[i];
            renderer.DrawLocalQuad(id, m, c.X, c.Y, c.W, c.H, c.U0, c.V0, c.U1, c.V1, tint, st.Stamp);
        }
    }

    /// <summary>A button shows its pressed or disabled picture in place of its image's own.</summary>
    private static Sprite? SpriteOf(PImage image, Button? button)
    {
        if (button is null) return image.Sprite;
        // Disabled is tested before pressed; a state without its own picture falls through to the
        // next test.
        if (!button.Interactable && button.DisabledSprite is not null) return button.DisabledSprite;
        if (button.IsPressed && button.PressedSprite is not null) return button.PressedSprite;
        return image.Sprite;
    }
}
