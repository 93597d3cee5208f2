using System.Numerics;
using Quillmere.Desktop.Pictures;
using Quillmere.Desktop.Window;
using Quillmere.Platform;
using Raylib_cs;
using PColor = Quillmere.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// What the window shows around the play area when its shape is not a phone's: the current scene
/// scaled to cover the window, blurred and darkened, with a faint pattern of paw prints, and a
/// soft shadow along the play area's edges. Never black bars, never the game stretched. The
/// softened scene is a tiny raster made on a worker when the scene changes; drawing it scaled up
/// is the rest of the blur.
/// </summary>
internal sealed class Backdrop : IDisposable
{
    public const string PawTile = "UI/BackdropPaws";

    /// <summary>The long side of the softened scene, in pixels.</summary>
    public const int SoftSide = 64;

    /// <summary>The paw tile's side in virtual units, so the prints are as big as the game's own.</summary>
    public const float TileUnits = 400f;

    private const float PawAlpha = 0.13f;
    private const float ShadowPixels = 28f;

    private sealed class Job(Backdrop owner, string path, int width, int height, bool soften)
    {
        public Backdrop Owner { get; } = owner;
        public string Path { get; } = path;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public bool Soften { get; } = soften;
        public PixelImage? Image;
        public string? Error;
    }

    private readonly Action<string> _log;
    private Texture2D _soft;
    private float _softAspect = 1;
    private string? _softPath;
    private string? _softWanted;
    private Job? _softJob;
    private Texture2D _paws;
    private Job? _pawJob;
    private bool _pawTried;
    private volatile Job? _finished;
    private volatile Job? _finishedPaws;

    public Backdrop(Action<string> log) => _log = log;

    /// <summary>
    /// Draws the backdrop over the whole window but <paramref name="play"/>, the play area in
    /// window pixels, which the caller fills with <paramref name="fallback"/> (when that is opaque).
    /// <paramref name="scene"/> is the picture to soften (the world's background), or null for
    /// the plain colour.
    /// </summary>
    public void Draw(Engine engine, in ViewTransform view, Sprite? scene, PColor fallback, (int X, int Y, int W, int H) play)
    {
        Collect();
        var w = (float)view.WindowWidth;
        var h = (float)view.WindowHeight;

        var path = scene is { IsVector: true } ? scene.FilePath : null;
        if (path != _softWanted)
        {
            _softWanted = path;
            if (path is null) Release(ref _soft, ref _softPath);
        }
        if (_softWanted is not null && _softWanted != _softPath && _softJob is null) StartSoft(scene!);
        if (_soft.Id != 0)
        {
            // Cover: the picture fills the window in both directions and keeps its shape. It is
            // opaque, so no clear goes under it, and an opaque play area hides its middle: there
            // only the bands around the play area are drawn.
            var k = Math.Max(w / _softAspect, h);
            var pw = k * _softAspect;
            var ph = k;
            var x = (w - pw) * 0.5f;
            var y = (h - ph) * 0.5f;
            if (fallback.A >= 1) DrawSoftAround(play, view.WindowWidth, view.WindowHeight, x, y, pw, ph);
            else Quads.Draw(_soft.Id, new(x, y), new(x, y + ph), new(x + pw, y + ph), new(x + pw, y), 0, 0, 1, 1, RColor.White);
        }
        else
        {
            Quads.Clear(Shaded(fallback));
        }

        if (!_pawTried) StartPaws(engine);
        var area = view.Area;
        if (_paws.Id != 0) DrawPaws(area, w, h);
        DrawShadow(area);
    }

    /// <summary>The softened scene in the four bands around the play area, each showing its part of the covering picture.</summary>
    private void DrawSoftAround((int X, int Y, int W, int H) play, int w, int h, float x, float y, float pw, float ph)
    {
        int l = Math.Clamp(play.X, 0, w), t = Math.Clamp(play.Y, 0, h);
        int r = Math.Clamp(play.X + play.W, l, w), b = Math.Clamp(play.Y + play.H, t, h);
        SoftBand(0, 0, l, h, x, y, pw, ph);
        SoftBand(r, 0, w - r, h, x, y, pw, ph);
        SoftBand(l, 0, r - l, t, x, y, pw, ph);
        SoftBand(l, b, r - l, h - b, x, y, pw, ph);
    }

    private void SoftBand(int bx, int by, int bw, int bh, float x, float y, float pw, float ph)
    {
        if (bw <= 0 || bh <= 0) return;
        var u0 = (bx - x) / pw;
        var v0 = (by - y) / ph;
        var u1 = (bx + bw - x) / pw;
        var v1 = (by + bh - y) / ph;
        Quads.Draw(_soft.Id, new(bx, by), new(bx, by + bh), new(bx + bw, by + bh), new(bx + bw, by), u0, v0, u1, v1, RColor.White);
    }

    /// <summary>The paw tile repeated over the four bands around the play area, anchored to the play area so it never slides.</summary>
    private void DrawPaws(PlayArea area, float w, float h)
    {
        var tile = TileUnits * area.Scale;
        if (tile < 8) return;
        var tint = new RColor((byte)255, (byte)255, (byte)255, (byte)(PawAlpha * 255));
        float l = area.Left, t = area.Top, r = area.Left + area.PixelWidth, b = area.Top + area.PixelHeight;
        PawBand(0, 0, l, h, area, tile, tint);
        PawBand(r, 0, w - r, h, area, tile, tint);
        PawBand(l, 0, r - l, t, area, tile, tint);
        PawBand(l, b, r - l, h - b, area, tile, tint);
    }

    private void PawBand(float x, float y, float bw, float bh, PlayArea area, float tile, RColor tint)
    {
        if (bw < 1 || bh < 1) return;
        // Texture coordinates past 1 repeat the tile (the texture wraps).
        var u0 = (x - area.Left) / tile;
        var v0 = (y - area.Top) / tile;
        var u1 = u0 + bw / tile;
        var v1 = v0 + bh / tile;
        Quads.Draw(_paws.Id, new(x, y), new(x, y + bh), new(x + bw, y + bh), new(x + bw, y), u0, v0, u1, v1, tint);
    }

    /// <summary>A soft dark edge outside the play area, as if the game card lay on the table.</summary>
    private static void DrawShadow(PlayArea area)
    {
        var dark = new RColor((byte)20, (byte)12, (byte)6, (byte)110);
        var clear = new RColor((byte)20, (byte)12, (byte)6, (byte)0);
        var s = (int)MathF.Round(ShadowPixels);
        int l = (int)area.Left, t = (int)area.Top;
        int r = (int)MathF.Ceiling(area.Left + area.PixelWidth), b = (int)MathF.Ceiling(area.Top + area.PixelHeight);
        if (area.Left >= 1)
        {
            Quads.Gradient(l - s, t, s, b - t, clear, dark, true);
            Quads.Gradient(r, t, s, b - t, dark, clear, true);
        }
        if (area.Top >= 1)
        {
            Quads.Gradient(l, t - s, r - l, s, clear, dark, false);
            Quads.Gradient(l, b, r - l, s, dark, clear, false);
        }
    }

    private static RColor Shaded(PColor c)
    {
        static byte M(float v, byte shade) => (byte)Math.Clamp((v * 255f + (shade - v * 255f) * BackdropPixels.ShadeMix) + 0.5f, 0, 255);
        return new RColor(M(c.R, BackdropPixels.Shade.R), M(c.G, BackdropPixels.Shade.G), M(c.B, BackdropPixels.Shade.B), (byte)255);
    }

    private void StartSoft(Sprite scene)
    {
        var aspect = scene.Width > 0 && scene.Height > 0 ? scene.Width / (float)scene.Height : 1f;
        var sw = aspect >= 1 ? SoftSide : Math.Max(4, (int)MathF.Round(SoftSide * aspect));
        var sh = aspect >= 1 ? Math.Max(4, (int)MathF.Round(SoftSide / aspect)) : SoftSide;
        _softJob = new Job(this, scene.FilePath, sw, sh, soften: true);
        Run(_softJob);
    }

    private void StartPaws(Engine engine)
    {
        _pawTried = true;
        var sprite = engine.Resources.Load<Sprite>(PawTile);
        if (sprite is null || !sprite.IsVector) return;
        // A tile of 256 pixels is plenty for prints drawn this faintly.
        _pawJob = new Job(this, sprite.FilePath, 256, 256, soften: false);
        Run(_pawJob);
    }

    private static void Run(Job job)
    {
        ThreadPool.UnsafeQueueUserWorkItem(static j =>
        {
            try
            {
                using var svg = new SvgPicture(j.Path);
                var image = svg.Rasterize(j.Width, j.Height);
                if (j.Soften) BackdropPixels.Soften(image.Pixels, image.Width, image.Height);
                j.Image = image;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException)
            {
                j.Error = e.Message;
            }
            if (j.Soften) j.Owner._finished = j;
            else j.Owner._finishedPaws = j;
        }, job, preferLocal: false);
    }

    /// <summary>Uploads what the workers finished. Main thread.</summary>
    private void Collect()
    {
        if (_finished is { } job)
        {
            _finished = null;
            _softJob = null;
            if (job.Image is null)
            {
                _log($"backdrop: {job.Path} cannot be drawn: {job.Error}");
                _softPath = job.Path;
            }
            else if (job.Path == _softWanted)
            {
                if (_soft.Id != 0) Raylib.UnloadTexture(_soft);
                _soft = GpuTexture.Upload(job.Image);
                _softAspect = job.Image.Width / (float)job.Image.Height;
                _softPath = job.Path;
            }
        }
        if (_finishedPaws is { } p)
        {
            _finishedPaws = null;
            _pawJob = null;
            if (p.Image is null) _log($"backdrop: {p.Path} cannot be drawn: {p.Error}");
            else
            {
                _paws = GpuTexture.Upload(p.Image);
                Raylib.SetTextureWrap(_paws, TextureWrap.Repeat);
            }
        }
    }

    private static void Release(ref Texture2D texture, ref string? path)
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        texture = default;
        path = null;
    }

    public void Dispose()
    {
        Release(ref _soft, ref _softPath);
        if (_paws.Id != 0) Raylib.UnloadTexture(_paws);
        _paws = default;
    }
}
