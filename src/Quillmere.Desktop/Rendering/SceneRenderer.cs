using System.Numerics;
using Quillmere.Desktop.Rendering.Widgets;
using Quillmere.Desktop.Text;
using Quillmere.Desktop.Window;
using Quillmere.Platform;
using Raylib_cs;
using PColor = Quillmere.Platform.Color;
using PImage = Quillmere.Platform.Image;
using RColor = Raylib_cs.Color;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// Draws the engine's object tree: the world camera's sprites in sorting order, then every root
/// canvas by sort order, depth first in sibling order, with masks as scissor rectangles. It
/// keeps its lists between frames and builds textures only when something changed, so a steady
/// frame allocates nothing. Each widget kind draws through its own drawer (see
/// <see cref="WidgetDrawers"/>), so a new widget adds a drawer rather than a case here.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private static readonly PColor DefaultBackground = new(0.97f, 0.92f, 0.84f, 1);

    private readonly List<SpriteRenderer> _sprites = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<Component> _components = [];
    private readonly AtlasPages _pages = new();
    private readonly SpriteTextures _spriteTextures;
    private readonly TextTextures _textTextures;
    private readonly Backdrop _backdrop;
    private readonly WidgetDrawers _drawers;
    private readonly WidgetQueue _pending = new();
    private readonly ScissorStack _scissors = new();
    private (int X, int Y, int W, int H) _scissorNow;
    private bool _scissorOn;
    /// <summary>Whether plain sheets are cut to the play area (not for the companion, drawn moved and unclipped).</summary>
    private bool _clipPlain;
    private bool _prepared;
    private long _sweptAt = -1;
    private long _pictureAt = -1;
    private PImage? _screenPicture;
    private ViewTransform _view;
    private Engine _engine = null!;

    public SceneRenderer(TextRasterizer text, Action<string> log, WidgetDrawers? drawers = null)
    {
        _drawers = drawers ?? WidgetDrawers.Window();
        _spriteTextures = new SpriteTextures(log, _pages);
        _textTextures = new TextTextures(text, _pages);
        _backdrop = new Backdrop(log);
    }

    public TextTextures Texts => _textTextures;

    internal SpriteTextures Sprites => _spriteTextures;

    /// <summary>The shared texture pages of pictures and texts.</summary>
    internal AtlasPages Pages => _pages;

    /// <summary>The window's scale and offset of the frame being drawn.</summary>
    internal ViewTransform View => _view;

    internal Engine Engine => _engine;

    /// <summary>The language texts are shaped in when they name none of their own: the engine's.</summary>
    internal string CurrentLanguage => _engine.Language;

    /// <summary>True while pictures are still being rasterised off the main thread.</summary>
    public bool Busy => _spriteTextures.Busy;

    public void Draw(Engine engine, in ViewTransform view)
    {
        Prepare(engine, view);
        var camera = Camera.Main;
        var world = camera is not null && camera.IsActiveAndEnabled;
        if (world) engine.CollectSprites(_sprites);
        else _sprites.Clear();
        var background = camera?.Background ?? DefaultBackground;
        engine.CollectCanvases(_canvases);
        BeginOverBlend();
        if (view.Area.HasBackdrop)
        {
            var (x, y, w, h) = view.ToWindowRect(0, 0, PlayArea.Width, view.Area.Height);
            var play = ((int)MathF.Round(x), (int)MathF.Round(y), (int)MathF.Round(w), (int)MathF.Round(h));
            // The lowest sprite of the world is its background picture.
            _backdrop.Draw(engine, view, FirstPicture(), background, play);
            FillAround(play, world ? OpaqueCover(camera!) : null, ToRaylib(background));
        }
        else
        {
            Quads.Clear(ToRaylib(background));
        }

        // Everything of the game stays inside the play area: a drop falling in from above the
        // screen or a panel sliding in never shows over the backdrop.
        _scissorOn = false;
        _clipPlain = true;
        SetBaseScissor();
        if (world)
        {
            var first = true;
            for (var i = 0; i < _sprites.Count; i++)
            {
                var sr = _sprites[i];
                if (!sr.IsActiveAndEnabled) continue;
                DrawSprite(sr, camera!);
                if (first) DrawBackgroundEdges(sr, camera!);
                first = false;
            }
        }

        for (var i = 0; i < _canvases.Count; i++)
        {
            DrawTree(_canvases[i].GameObject);
            SetBaseScissor();
        }
        Quads.Flush();
        Quads.EndScissor();
        _scissorOn = false;
        Raylib.EndBlendMode();
        _spriteTextures.EndFrame(engine.SingleLoads);
    }

    /// <summary>
    /// The window pixels the world's lowest sprite (its background picture) covers with nothing
    /// showing through, when it is drawn opaque and upright; null when it is not.
    /// </summary>
    private (float X0, float Y0, float X1, float Y1)? OpaqueCover(Camera camera)
    {
        for (var i = 0; i < _sprites.Count; i++)
        {
            var sr = _sprites[i];
            if (!sr.IsActiveAndEnabled) continue;
            if (sr.Color.A < 1 || sr.Sprite is null) return null;
            var st = SpriteTextures.Peek(sr.Sprite);
            if (st is not { Opaque: true } || !st.HasTexture) return null;
            Corners(sr, camera, out var tl, out var bl, out var br, out var tr);
            if (!Upright(tl, bl, br, tr)) return null;
            return (MathF.Min(tl.X, tr.X), MathF.Min(tl.Y, bl.Y), MathF.Max(tl.X, tr.X), MathF.Max(tl.Y, bl.Y));
        }
        return null;
    }

    /// <summary>
    /// The play area's colour where the world's background picture will not cover it: bands above,
    /// below and beside it rather than a rectangle drawn whole and then hidden. The picture's edge
    /// pixels get the colour too, so a pixel the picture only half covers is as before.
    /// </summary>
    private static void FillAround((int X, int Y, int W, int H) play, (float X0, float Y0, float X1, float Y1)? cover, RColor color)
    {
        if (cover is null || color.A < 255)
        {
            Quads.Rectangle(play.X, play.Y, play.W, play.H, color);
            return;
        }
        Span<(int X, int Y, int W, int H)> bands = stackalloc (int, int, int, int)[4];
        var n = Around(play, cover.Value, bands);
        for (var i = 0; i < n; i++) Quads.Rectangle(bands[i].X, bands[i].Y, bands[i].W, bands[i].H, color);
    }

    /// <summary>
    /// The parts of <paramref name="play"/> outside the pixels a picture covering <paramref name="cover"/>
    /// (window pixels) certainly fills: those whose centres lie inside it, less one on every side.
    /// </summary>
    internal static int Around((int X, int Y, int W, int H) play, (float X0, float Y0, float X1, float Y1) cover, Span<(int X, int Y, int W, int H)> bands)
    {
        var (px, py, pw, ph) = play;
        var c = cover;
        int l = Math.Clamp((int)MathF.Ceiling(c.X0 - 0.5f) + 1, px, px + pw), r = Math.Clamp((int)MathF.Ceiling(c.X1 - 0.5f) - 1, l, px + pw);
        int t = Math.Clamp((int)MathF.Ceiling(c.Y0 - 0.5f) + 1, py, py + ph), b = Math.Clamp((int)MathF.Ceiling(c.Y1 - 0.5f) - 1, t, py + ph);
        var n = 0;
        if (t > py) bands[n++] = (px, py, pw, t - py);
        if (py + ph > b) bands[n++] = (px, b, pw, py + ph - b);
        if (l > px && b > t) bands[n++] = (px, t, l - px, b - t);
        if (px + pw > r && b > t) bands[n++] = (r, t, px + pw - r, b - t);
        return n;
    }

    private static bool Upright(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr) =>
        tl.X == bl.X && tr.X == br.X && tl.Y == tr.Y && bl.Y == br.Y;

    private void Prepare(Engine engine, in ViewTransform view)
    {
        _engine = engine;
        _view = view;
        // The first frame opens no texture page (see AtlasPages.MayOpenPages); every later one may.
        _pages.MayOpenPages = _prepared;
        _prepared = true;
        _spriteTextures.Collect();
        if (engine.HierarchyVersion != _sweptAt)
        {
            _sweptAt = engine.HierarchyVersion;
            _textTextures.Sweep();
        }
    }

    /// <summary>The picture the backdrop softens: the world's background, else a full-screen picture of the lowest canvas (the loading screen's).</summary>
    private Sprite? FirstPicture()
    {
        for (var i = 0; i < _sprites.Count; i++)
        {
            var sr = _sprites[i];
            if (sr.IsActiveAndEnabled && sr.Sprite is { IsVector: true } s) return s;
        }
        if (_engine.HierarchyVersion != _pictureAt)
        {
            _pictureAt = _engine.HierarchyVersion;
            _screenPicture = _canvases.Count > 0 ? FullScreenPicture(_canvases[0].Transform, 0) : null;
        }
        return _screenPicture is { IsActiveAndEnabled: true, Sprite: { IsVector: true } p } ? p : null;
    }

    private PImage? FullScreenPicture(Platform.Transform t, int depth)
    {
        for (var i = 0; i < t.ChildCount && depth < 2; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            if (child is RectTransform rt && Enabled<PImage>(child.GameObject) is { Sprite: { IsVector: true } } img)
            {
                var r = rt.ScreenRect;
                if (r.Width >= _engine.ScreenWidth * 0.9f && r.Height >= _engine.ScreenHeight * 0.9f) return img;
            }
            if (FullScreenPicture(child, depth + 1) is { } found) return found;
        }
        return null;
    }

    /// <summary>The play area as the outermost scissor rectangle, which masks narrow further.</summary>
    private void SetBaseScissor()
    {
        var a = _view.Area;
        var x0 = (int)MathF.Round(a.Left);
        var y0 = (int)MathF.Round(a.Top);
        var x1 = (int)MathF.Round(a.Left + a.PixelWidth);
        var y1 = (int)MathF.Round(a.Top + a.PixelHeight);
        _scissors.Reset((x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
        ApplyScissor(_scissors.Top);
    }

    private void ApplyScissor((int X, int Y, int W, int H) r)
    {
        // Setting the rectangle already set would only cut the batch in two.
        if (_scissorOn && r == _scissorNow) return;
        _scissorOn = true;
        _scissorNow = r;
        Quads.BeginScissor(r.X, r.Y, r.W, r.H);
    }

    private void Corners(SpriteRenderer sr, Camera camera, out Vector2 tl, out Vector2 bl, out Vector2 br, out Vector2 tr)
    {
        var sprite = sr.Sprite!;
        var w = sprite.Width / Sprite.PixelsPerUnit;
        var h = sprite.Height / Sprite.PixelsPerUnit;
        var m = sr.Transform.LocalToWorld;
        var x0 = -sr.Pivot.X * w;
        var y0 = -sr.Pivot.Y * h;

        bl = WorldToWindow(camera, Vector2.Transform(new Vector2(x0, y0), m));
        tl = WorldToWindow(camera, Vector2.Transform(new Vector2(x0, y0 + h), m));
        tr = WorldToWindow(camera, Vector2.Transform(new Vector2(x0 + w, y0 + h), m));
        br = WorldToWindow(camera, Vector2.Transform(new Vector2(x0 + w, y0), m));
    }

    private void DrawSprite(SpriteRenderer sr, Camera camera)
    {
        var sprite = sr.Sprite!;
        Corners(sr, camera, out var tl, out var bl, out var br, out var tr);

        var shownWidth = Vector2.Distance(tl, tr);
        var shownHeight = Vector2.Distance(tl, bl);
        var (u0, v0, u1, v1) = sr.Cover ? CoverCrop.Of(shownWidth, shownHeight, sprite.Width, sprite.Height) : (0f, 0f, 1f, 1f);
        var shownOfPicture = Math.Max(shownWidth / Math.Max(1, sprite.Width * (u1 - u0)), shownHeight / Math.Max(1, sprite.Height * (v1 - v0)));
        var st = _spriteTextures.Get(sprite, _view.PixelScale * shownOfPicture, _view.RasterScale);
        if (st is null) return;
        if (sr.FlipX) (u0, u1) = (u1, u0);
        var tint = ToRaylib(sr.Color);
        if (st.OnePixel && _clipPlain && _scissorOn && Upright(tl, bl, br, tr))
        {
            // A sheet of one colour (the evening tint) made larger than the view: only the part
            // inside the play area shows, and any part of its texture gives the same colour.
            var (sx, sy, sw, sh) = _scissorNow;
            var x0 = MathF.Max(MathF.Min(tl.X, tr.X), sx);
            var x1 = MathF.Min(MathF.Max(tl.X, tr.X), sx + sw);
            var y0 = MathF.Max(MathF.Min(tl.Y, bl.Y), sy);
            var y1 = MathF.Min(MathF.Max(tl.Y, bl.Y), sy + sh);
            if (x1 <= x0 || y1 <= y0) return;
            float u = st.U(0.5f), v = st.V(0.5f);
            Quads.Draw(st.TextureId, new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0), u, v, u, v, tint, st.Stamp);
            return;
        }
        Quads.Draw(st.TextureId, tl, bl, br, tr, st.U(u0), st.V(v0), st.U(u1), st.V(v1), tint, st.Stamp);
    }

    /// <summary>
    /// The scene goes on under the HUD's bars: the background picture is fitted between them, and
    /// above and below it the rows of its top and bottom edge are drawn stretched to the play
    /// area's edges, so the bars' rounded corners and any rounding seam show the scene's own
    /// sky and ground, not the play area's cream.
    /// </summary>
    private void DrawBackgroundEdges(SpriteRenderer sr, Camera camera)
    {
        var sprite = sr.Sprite;
        if (sprite is null || !sr.Cover || sr.Color.A < 1 || !_scissorOn || !_clipPlain) return;
        Corners(sr, camera, out var tl, out var bl, out var br, out var tr);
        if (!Upright(tl, bl, br, tr)) return;
        var st = SpriteTextures.Peek(sprite);
        if (st is not { Opaque: true } || !st.HasTexture) return;
        var shownWidth = Vector2.Distance(tl, tr);
        var shownHeight = Vector2.Distance(tl, bl);
        var (u0, v0, u1, v1) = CoverCrop.Of(shownWidth, shownHeight, sprite.Width, sprite.Height);
        if (sr.FlipX) (u0, u1) = (u1, u0);
        var (_, sy, _, sh) = _scissorNow;
        float x0 = MathF.Min(tl.X, tr.X), x1 = MathF.Max(tl.X, tr.X);
        float top = MathF.Min(tl.Y, bl.Y), bottom = MathF.Max(tl.Y, bl.Y);
        float row = 1f / Math.Max(1, sprite.Height);
        var tint = ToRaylib(sr.Color);
        // One pixel into the picture on each side, so no hairline shows where the two meet.
        if (top > sy)
            Quads.Draw(st.TextureId, new(x0, sy), new(x0, top + 1), new(x1, top + 1), new(x1, sy), st.U(u0), st.V(v0), st.U(u1), st.V(v0 + row), tint, st.Stamp);
        if (bottom < sy + sh)
            Quads.Draw(st.TextureId, new(x0, bottom - 1), new(x0, sy + sh), new(x1, sy + sh), new(x1, bottom - 1), st.U(u0), st.V(v1 - row), st.U(u1), st.V(v1), tint, st.Stamp);
    }

    private Vector2 WorldToWindow(Camera camera, Vector2 world)
    {
        var s = camera.WorldToScreenPoint(new Vector3(world, 0));
        return _view.ToWindow(new Vector2(s.X, s.Y));
    }

    private void DrawTree(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var rt = go.RectTransform;
        if (rt is not null) DrawWidgets(go, rt);

        var pushed = false;
        if (rt is not null && Enabled<Mask>(go) is not null)
        {
            PushScissor(rt.ScreenRect);
            pushed = true;
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) DrawTree(t.GetChild(i).GameObject);
        if (pushed) PopScissor();
    }

    /// <summary>Every widget of one object, each by its kind's drawer, lower layers first.</summary>
    private void DrawWidgets(GameObject go, RectTransform rt)
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            var drawer = _drawers.Find(c);
            if (drawer is not null) _pending.Add(c, drawer);
        }
        for (var i = 0; i < _pending.Count; i++)
        {
            var (widget, drawer) = _pending[i];
            drawer.Draw(widget, rt, this);
        }
        _pending.Clear();
    }

    /// <summary>The object's first enabled component of a kind, for drawers that read their neighbours.</summary>
    internal static T? Enabled<T>(GameObject go) where T : Component
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && t.Enabled && !t.IsDestroyed) return t;
        }
        return null;
    }

    /// <summary>The four offset copies of an outline effect, behind the graphic.</summary>
    internal void DrawOutlined(uint id, in Matrix3x2 m, float x, float y, float w, float h, float u0, float v0, float u1, float v1,
        Outline outline, float graphicAlpha, int stamp = 0)
    {
        var c = outline.EffectColor;
        var tint = ToRaylib(new PColor(c.R, c.G, c.B, c.A * graphicAlpha));
        var d = outline.EffectDistance;
        // The distance is in screen units; undo the object's own scale so it stays that size.
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var dx = sx > 0 ? d.X / sx : d.X;
        var dy = sy > 0 ? d.Y / sy : d.Y;
        DrawLocalQuad(id, m, x + dx, y + dy, w, h, u0, v0, u1, v1, tint, stamp);
        DrawLocalQuad(id, m, x + dx, y - dy, w, h, u0, v0, u1, v1, tint, stamp);
        DrawLocalQuad(id, m, x - dx, y + dy, w, h, u0, v0, u1, v1, tint, stamp);
        DrawLocalQuad(id, m, x - dx, y - dy, w, h, u0, v0, u1, v1, tint, stamp);
    }

    /// <summary>A rectangle in the object's local space (y up); u0,v0 is the texture's top-left.</summary>
    internal void DrawLocalQuad(uint id, in Matrix3x2 m, float x, float y, float w, float h, float u0, float v0, float u1, float v1, RColor tint,
        int stamp = 0)
    {
        var tl = _view.ToWindow(Vector2.Transform(new Vector2(x, y + h), m));
        var bl = _view.ToWindow(Vector2.Transform(new Vector2(x, y), m));
        var br = _view.ToWindow(Vector2.Transform(new Vector2(x + w, y), m));
        var tr = _view.ToWindow(Vector2.Transform(new Vector2(x + w, y + h), m));
        Quads.Draw(id, tl, bl, br, tr, u0, v0, u1, v1, tint, stamp);
    }

    private void PushScissor(Platform.Rect screen)
    {
        var (wx, wy, ww, wh) = _view.ToWindowRect(screen.X, screen.Y, screen.Width, screen.Height);
        var x0 = (int)MathF.Floor(wx);
        var y0 = (int)MathF.Floor(wy);
        var x1 = (int)MathF.Ceiling(wx + ww);
        var y1 = (int)MathF.Ceiling(wy + wh);
        ApplyScissor(_scissors.Push(x0, y0, x1, y1));
    }

    private void PopScissor()
    {
        if (_scissors.Pop(out var parent))
        {
            ApplyScissor(parent);
            return;
        }
        _scissorOn = false;
        Quads.EndScissor();
    }

    internal static RColor ToRaylib(PColor c) =>
        new(TextTextures.ToByte(c.R), TextTextures.ToByte(c.G), TextTextures.ToByte(c.B), TextTextures.ToByte(c.A));

    public void Dispose()
    {
        _spriteTextures.Dispose();
        _textTextures.Dispose();
        _backdrop.Dispose();
        _pages.Dispose();
    }
}
