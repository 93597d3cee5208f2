using System.Numerics;
using Quillmere.Desktop.Text;
using Quillmere.Desktop.Window;
using Quillmere.Platform;
using Raylib_cs;
using PColor = Quillmere.Platform.Color;
using PImage = Quillmere.Platform.Image;
using PText = Quillmere.Platform.Text;
using RColor = Raylib_cs.Color;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// Draws the engine's object tree: the world camera's sprites in sorting order, then every root
/// canvas by sort order, depth first in sibling order, with masks as scissor rectangles. It
/// keeps its lists between frames and builds textures only when something changed, so a steady
/// frame allocates nothing.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly PColor DefaultBackground = new(0.97f, 0.92f, 0.84f, 1);

    private readonly List<SpriteRenderer> sprites = [];
    private readonly List<Canvas> canvases = [];
    private readonly List<Component> components = [];
    private readonly Func<string> currentLanguage;
    private readonly SpriteTextures spriteTextures;
    private readonly TextTextures textTextures;
    private readonly (int X, int Y, int W, int H)[] scissors = new (int, int, int, int)[32];
    private int scissorDepth;
    private long sweptAt = -1;
    private ViewTransform view;
    private Engine engine = null!;

    public SceneRenderer(TextRasterizer text, Func<string> currentLanguage, Action<string> log)
    {
        this.currentLanguage = currentLanguage;
        spriteTextures = new SpriteTextures(log);
        textTextures = new TextTextures(text);
    }

    public TextTextures Texts => textTextures;

    /// <summary>True while pictures are still being rasterised off the main thread.</summary>
    public bool Busy => spriteTextures.Busy;

    public void Draw(Engine engine, in ViewTransform view)
    {
        this.engine = engine;
        this.view = view;
        spriteTextures.Collect();
        if (engine.HierarchyVersion != sweptAt)
        {
            sweptAt = engine.HierarchyVersion;
            textTextures.Sweep();
        }

        var camera = Camera.Main;
        Quads.Clear(ToRaylib(camera?.Background ?? DefaultBackground));
        if (camera is not null && camera.IsActiveAndEnabled)
        {
            engine.CollectSprites(sprites);
            for (var i = 0; i < sprites.Count; i++)
            {
                var sr = sprites[i];
                if (sr.IsActiveAndEnabled) DrawSprite(sr, camera);
            }
        }

        engine.CollectCanvases(canvases);
        for (var i = 0; i < canvases.Count; i++)
        {
            scissorDepth = 0;
            DrawTree(canvases[i].GameObject);
            if (scissorDepth > 0) Quads.EndScissor();
            scissorDepth = 0;
        }
        Quads.Flush();
    }

    private void DrawSprite(SpriteRenderer sr, Camera camera)
    {
        var sprite = sr.Sprite!;
        var w = sprite.Width / Sprite.PixelsPerUnit;
        var h = sprite.Height / Sprite.PixelsPerUnit;
        var m = sr.Transform.LocalToWorld;
        var x0 = -sr.Pivot.X * w;
        var y0 = -sr.Pivot.Y * h;

        var bl = WorldToWindow(camera, Vector2.Transform(new Vector2(x0, y0), m));
        var tl = WorldToWindow(camera, Vector2.Transform(new Vector2(x0, y0 + h), m));
        var tr = WorldToWindow(camera, Vector2.Transform(new Vector2(x0 + w, y0 + h), m));
        var br = WorldToWindow(camera, Vector2.Transform(new Vector2(x0 + w, y0), m));

        var shownWidth = Vector2.Distance(tl, tr);
        var shownHeight = Vector2.Distance(tl, bl);
        var needed = Math.Max(shownWidth / Math.Max(1, sprite.Width), shownHeight / Math.Max(1, sprite.Height));
        var st = spriteTextures.Get(sprite, needed, view.Scale);
        if (st is null) return;
        float u0 = 0, u1 = 1;
        if (sr.FlipX) (u0, u1) = (1, 0);
        Quads.Draw(st.Texture.Id, tl, bl, br, tr, u0, 0, u1, 1, ToRaylib(sr.Color));
    }

    private Vector2 WorldToWindow(Camera camera, Vector2 world)
    {
        var s = camera.WorldToScreenPoint(new Vector3(world, 0));
        return view.ToWindow(new Vector2(s.X, s.Y));
    }

    private void DrawTree(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var rt = go.RectTransform;
        Mask? mask = null;
        Outline? outline = null;
        PImage? image = null;
        PText? text = null;
        Button? button = null;
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case PImage img: image = img; break;
                case PText tx: text = tx; break;
                case Outline o: outline = o; break;
                case Mask mk: mask = mk; break;
                case Button bt: button = bt; break;
            }
        }

        if (rt is not null)
        {
            if (image is not null && (mask is null || mask.ShowGraphic)) DrawImage(image, SpriteOf(image, button), rt, outline);
            if (text is not null) DrawText(text, rt, outline);
        }

        var pushed = false;
        if (mask is not null && rt is not null)
        {
            PushScissor(rt.ScreenRect);
            pushed = true;
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) DrawTree(t.GetChild(i).GameObject);
        if (pushed) PopScissor();
    }

    /// <summary>A button shows its pressed or disabled picture in place of its image's own.</summary>
    private static Sprite? SpriteOf(PImage image, Button? button)
    {
        if (button is null) return image.Sprite;
        if (!button.Interactable && button.DisabledSprite is not null) return button.DisabledSprite;
        if (button.IsPressed && button.PressedSprite is not null) return button.PressedSprite;
        return image.Sprite;
    }

    private void DrawImage(PImage image, Sprite? sprite, RectTransform rt, Outline? outline)
    {
        var r = rt.rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var m = rt.LocalToWorld;
        var tint = ToRaylib(image.Color);

        if (sprite is null || sprite.Width <= 0 || sprite.Height <= 0)
        {
            var white = Rlgl.GetTextureIdDefault();
            if (outline is not null) DrawOutlined(white, m, r.X, r.Y, r.Width, r.Height, 0, 0, 1, 1, outline, image.Color.A);
            DrawLocalQuad(white, m, r.X, r.Y, r.Width, r.Height, 0, 0, 1, 1, tint);
            return;
        }

        float x = r.X, y = r.Y, w = r.Width, h = r.Height;
        if (image.PreserveAspect)
        {
            var k = Math.Min(w / sprite.Width, h / sprite.Height);
            var fw = sprite.Width * k;
            var fh = sprite.Height * k;
            x += (w - fw) / 2;
            y += (h - fh) / 2;
            w = fw;
            h = fh;
        }

        var lossy = rt.LossyScale;
        var scaleUp = Math.Max(1f, Math.Max(MathF.Abs(lossy.X), MathF.Abs(lossy.Y)));
        var sliced = image.Border != Vector4.Zero;
        var needed = view.Scale * scaleUp * (sliced ? image.BorderScale : Math.Max(w / sprite.Width, h / sprite.Height));
        var st = spriteTextures.Get(sprite, needed, view.Scale);
        if (st is null) return;
        var id = st.Texture.Id;

        if (!sliced)
        {
            if (outline is not null) DrawOutlined(id, m, x, y, w, h, 0, 0, 1, 1, outline, image.Color.A);
            DrawLocalQuad(id, m, x, y, w, h, 0, 0, 1, 1, tint);
            return;
        }

        Span<SliceCell> cells = stackalloc SliceCell[9];
        var n = NineSlice.Cells(x, y, w, h, image.Border, image.BorderScale, sprite.Width, sprite.Height, cells);
        if (outline is not null)
        {
            for (var i = 0; i < n; i++)
            {
                var c = cells[i];
                DrawOutlined(id, m, c.X, c.Y, c.W, c.H, c.U0, c.V0, c.U1, c.V1, outline, image.Color.A);
            }
        }
        for (var i = 0; i < n; i++)
        {
            var c = cells[i];
            DrawLocalQuad(id, m, c.X, c.Y, c.W, c.H, c.U0, c.V0, c.U1, c.V1, tint);
        }
    }

    private void DrawText(PText text, RectTransform rt, Outline? outline)
    {
        var focused = engine?.Events.Focused;
        bool caret = focused is not null && ReferenceEquals(focused.TextComponent, text) && ((long)(Raylib.GetTime() * 2) & 1) == 0;
        if (string.IsNullOrEmpty(text.text))
        {
            // An empty field still shows where typing will go.
            if (caret) DrawCaret(text, rt.LocalToWorld, rt.rect.X + 6, rt.rect.Center.Y + text.FontSize * 0.6f, text.FontSize * 1.2f);
            return;
        }
        if (text.Color.A <= 0) return;
        var r = rt.rect;
        var language = text.Language ?? currentLanguage();
        var entry = textTextures.Get(text, r.Width, r.Height, view.Scale, language, outline is not null);
        if (!entry.HasTexture) return;
        var img = entry.Image;
        var s = view.Scale;
        // The image is placed relative to the box's top-left corner, in pixels of the rasteriser.
        var x = r.X + img.OffsetX / s;
        var w = img.Width / s;
        var h = img.Height / s;
        var yTop = r.YMax - img.OffsetY / s;
        var m = rt.LocalToWorld;
        if (outline is not null && entry.Mask.Id != 0)
        {
            DrawOutlined(entry.Mask.Id, m, x, yTop - h, w, h, 0, 0, 1, 1, outline, text.Color.A);
        }
        DrawLocalQuad(entry.Texture.Id, m, x, yTop - h, w, h, 0, 0, 1, 1, new RColor((byte)255, (byte)255, (byte)255, TextTextures.ToByte(text.Color.A)));
        if (caret)
        {
            var lines = img.Layout?.Lines;
            if (lines is { Count: > 0 })
            {
                var last = lines[^1];
                DrawCaret(text, m, r.X + (last.X + last.Width) / s + 2, r.YMax - last.Top / s, last.Height / s);
            }
            else
            {
                DrawCaret(text, m, x + w + 2, yTop, h);
            }
        }
    }

    /// <summary>The blinking bar after the typed text of the focused input field.</summary>
    private void DrawCaret(PText text, in Matrix3x2 m, float x, float yTop, float height)
    {
        var c = text.Color;
        var tint = new RColor(TextTextures.ToByte(c.R), TextTextures.ToByte(c.G), TextTextures.ToByte(c.B), (byte)255);
        DrawLocalQuad(Rlgl.GetTextureIdDefault(), m, x, yTop - height, 4, height, 0, 0, 1, 1, tint);
    }

    /// <summary>The four offset copies of an outline effect, behind the graphic.</summary>
    private void DrawOutlined(uint id, in Matrix3x2 m, float x, float y, float w, float h, float u0, float v0, float u1, float v1,
        Outline outline, float graphicAlpha)
    {
        var c = outline.EffectColor;
        var tint = ToRaylib(new PColor(c.R, c.G, c.B, c.A * graphicAlpha));
        var d = outline.EffectDistance;
        // The distance is in screen units; undo the object's own scale so it stays that size.
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var dx = sx > 0 ? d.X / sx : d.X;
        var dy = sy > 0 ? d.Y / sy : d.Y;
        DrawLocalQuad(id, m, x + dx, y + dy, w, h, u0, v0, u1, v1, tint);
        DrawLocalQuad(id, m, x + dx, y - dy, w, h, u0, v0, u1, v1, tint);
        DrawLocalQuad(id, m, x - dx, y + dy, w, h, u0, v0, u1, v1, tint);
        DrawLocalQuad(id, m, x - dx, y - dy, w, h, u0, v0, u1, v1, tint);
    }

    /// <summary>A rectangle in the object's local space (y up); u0,v0 is the texture's top-left.</summary>
    private void DrawLocalQuad(uint id, in Matrix3x2 m, float x, float y, float w, float h, float u0, float v0, float u1, float v1, RColor tint)
    {
        var tl = view.ToWindow(Vector2.Transform(new Vector2(x, y + h), m));
        var bl = view.ToWindow(Vector2.Transform(new Vector2(x, y), m));
        var br = view.ToWindow(Vector2.Transform(new Vector2(x + w, y), m));
        var tr = view.ToWindow(Vector2.Transform(new Vector2(x + w, y + h), m));
        Quads.Draw(id, tl, bl, br, tr, u0, v0, u1, v1, tint);
    }

    private void PushScissor(Platform.Rect screen)
    {
        var (wx, wy, ww, wh) = view.ToWindowRect(screen.X, screen.Y, screen.Width, screen.Height);
        var x0 = (int)MathF.Floor(wx);
        var y0 = (int)MathF.Floor(wy);
        var x1 = (int)MathF.Ceiling(wx + ww);
        var y1 = (int)MathF.Ceiling(wy + wh);
        if (scissorDepth > 0)
        {
            var p = scissors[scissorDepth - 1];
            x0 = Math.Max(x0, p.X);
            y0 = Math.Max(y0, p.Y);
            x1 = Math.Min(x1, p.X + p.W);
            y1 = Math.Min(y1, p.Y + p.H);
        }
        var rect = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        if (scissorDepth < scissors.Length) scissors[scissorDepth] = rect;
        scissorDepth++;
        Quads.BeginScissor(rect.x0, rect.y0, rect.Item3, rect.Item4);
    }

    private void PopScissor()
    {
        scissorDepth--;
        if (scissorDepth <= 0)
        {
            scissorDepth = 0;
            Quads.EndScissor();
            return;
        }
        var p = scissors[Math.Min(scissorDepth, scissors.Length) - 1];
        Quads.BeginScissor(p.X, p.Y, p.W, p.H);
    }

    private static RColor ToRaylib(PColor c) =>
        new(TextTextures.ToByte(c.R), TextTextures.ToByte(c.G), TextTextures.ToByte(c.B), TextTextures.ToByte(c.A));

    public void Dispose()
    {
        spriteTextures.Dispose();
        textTextures.Dispose();
    }
}
