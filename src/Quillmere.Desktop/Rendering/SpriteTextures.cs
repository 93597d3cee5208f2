using System.Collections.Concurrent;
using Quillmere.Desktop.Pictures;
using Quillmere.Desktop.Window;
using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop.Rendering;

/// <summary>The GPU side of one picture, kept in the sprite's renderer slot.</summary>
internal sealed class SpriteTexture
{
    /// <summary>On a shared page or its own; see <see cref="PagedTexture.U"/> for its coordinates.</summary>
    public PagedTexture Gpu;
    /// <summary>Texture pixels per picture pixel.</summary>
    public float RasterScale;
    /// <summary>Parsed once, then only touched by the one job in flight for this picture.</summary>
    public SvgPicture? Svg;
    public bool Failed;
    /// <summary>The window scale the texture was made for; a resize lets it shrink again.</summary>
    public float ForWindowScale;
    public bool Pending;
    /// <summary>A picture of one colour, kept as a single pixel; any part of it gives that colour.</summary>
    public bool OnePixel;
    /// <summary>Of one colour also when drawn large, so it never needs drawing again at another size.</summary>
    public bool Uniform;
    /// <summary>No pixel of the picture lets what is under it show.</summary>
    public bool Opaque;
    /// <summary>The last frame that asked for this picture (see <see cref="SpriteTextures.EndFrame"/>).</summary>
    public int WantedIn;

    public bool HasTexture => Gpu.Exists;
    public uint TextureId => Gpu.Id;
    public int Stamp => Gpu.Stamp;
    public float U(float u) => Gpu.U(u);
    public float V(float v) => Gpu.V(v);
}

/// <summary>
/// Textures of pictures, shared by every user of a sprite. Vector pictures are rasterised at the
/// size they are shown at and again when they would otherwise blur (grown by a fifth) or, after
/// the window shrank, waste memory; bitmaps load once. Decoding and rasterising run on worker
/// threads so the first frame is not held up by them; textures are made and freed on the main
/// thread, in <see cref="Collect"/> and <see cref="Dispose"/>. Pictures share the pages of
/// <see cref="AtlasPages"/> where they fit, so a screen's pictures are drawn from few textures;
/// a picture drawn again gives its old rectangle back, and a picture of one colour (a tint
/// sheet) is kept as one pixel, whatever size it is shown at.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    private const int MaxSide = 4096;

    private sealed class Job(SpriteTextures owner, SpriteTexture target, Sprite sprite, float scale, float windowScale)
    {
        public SpriteTextures Owner { get; } = owner;
        public SpriteTexture Target { get; } = target;
        public Sprite Sprite { get; } = sprite;
        public float Scale { get; set; } = scale;
        public float WindowScale { get; } = windowScale;
        public PixelImage? Image { get; set; }
        /// <summary>The picture's own size, when <see cref="Image"/> is padded for a page.</summary>
        public int Width { get; set; }
        public int Height { get; set; }
        public bool Padded { get; set; }
        public bool OnePixel { get; set; }
        public bool Uniform { get; set; }
        public bool Opaque { get; set; }
        public string? Error { get; set; }
    }

    private readonly List<SpriteTexture> _all = [];
    private readonly AtlasPages _pages;
    private readonly ConcurrentQueue<Job> _done = new();

    /// <summary>
    /// One worker draws the pictures asked for, one after another. The SVG parser and rasteriser
    /// take turns anyway (see <see cref="SvgPicture"/>), so a worker per picture only made every
    /// picture of a screen hold its pixels at once while it waited, and started a thread each: a
    /// screen's load came out no faster and a megabyte or two larger.
    /// </summary>
    private readonly SerialQueue<Job> _drawing = new(Draw);
    private readonly Action<string> _log;
    private int _inFlight;
    private int _frame;
    private int _singleLoads = -1;

    public SpriteTextures(Action<string> log, AtlasPages pages)
    {
        _log = log;
        _pages = pages;
    }

    /// <summary>True while pictures are still being rasterised.</summary>
    public bool Busy => Volatile.Read(ref _inFlight) > 0;

    /// <summary>Uploads what the workers finished. Main thread, once per frame.</summary>
    public void Collect()
    {
        while (_done.TryDequeue(out var job))
        {
            Interlocked.Decrement(ref _inFlight);
            var st = job.Target;
            st.Pending = false;
            if (job.Image is null)
            {
                st.Failed = true;
                _log($"picture {job.Sprite.Path} cannot be drawn: {job.Error}");
                continue;
            }
            _pages.Release(ref st.Gpu);
            st.Gpu = _pages.Upload(job.Image, job.Width, job.Height, job.Padded);
            st.RasterScale = job.Scale;
            st.ForWindowScale = job.WindowScale;
            st.OnePixel = job.OnePixel;
            st.Uniform = job.Uniform;
            st.Opaque = job.Opaque;
        }
    }

    /// <summary>The sprite's texture as it is, without asking for one.</summary>
    public static SpriteTexture? Peek(Sprite sprite) => sprite.RendererData as SpriteTexture;

    /// <summary>
    /// The texture to show the sprite at <paramref name="needed"/> screen pixels per picture
    /// pixel, or null while none exists yet. A sharper one is asked for when this one would blur.
    /// </summary>
    public SpriteTexture? Get(Sprite sprite, float needed, float windowScale)
    {
        if (sprite.RendererData is not SpriteTexture st)
        {
            st = new SpriteTexture();
            sprite.RendererData = st;
            _all.Add(st);
        }
        st.WantedIn = _frame;
        if (st.Failed || st.Pending) return st.HasTexture ? st : null;
        var hasTexture = st.HasTexture;
        if (hasTexture && (!sprite.IsVector || st.Uniform)) return st;

        needed = Math.Clamp(needed, 0.02f, 8f);
        if (RasterPolicy.NeedsRaster(hasTexture, st.RasterScale, needed, st.ForWindowScale, windowScale))
        {
            var k = Math.Min(needed, MaxSide / (float)Math.Max(1, Math.Max(sprite.Width, sprite.Height)));
            Start(new Job(this, st, sprite, k, windowScale));
        }
        return st.HasTexture ? st : null;
    }

    private void Start(Job job)
    {
        job.Target.Pending = true;
        Interlocked.Increment(ref _inFlight);
        _drawing.Add(job);
    }

    private static void Draw(Job j)
    {
        try
        {
            var sprite = j.Sprite;
            if (sprite.IsVector)
            {
                j.Target.Svg ??= new SvgPicture(sprite.FilePath);
                var w = Math.Max(1, (int)MathF.Ceiling(sprite.Width * j.Scale));
                var h = Math.Max(1, (int)MathF.Ceiling(sprite.Height * j.Scale));
                j.Image = j.Target.Svg.Rasterize(w, h);
            }
            else
            {
                j.Image = PictureFiles.LoadPng(sprite.FilePath);
                j.Scale = sprite.Width > 0 ? j.Image.Width / (float)sprite.Width : 1f;
            }
            j.Opaque = AtlasPixels.IsOpaque(j.Image);
            (j.OnePixel, j.Uniform) = AtlasPixels.OneColour(j.Image);
            if (j.OnePixel) j.Image = AtlasPixels.FirstPixel(j.Image);
            j.Width = j.Image.Width;
            j.Height = j.Image.Height;
            if (AtlasPages.Takes(j.Width, j.Height))
            {
                j.Image = AtlasPixels.Pad(j.Image, AtlasPages.Pad);
                j.Padded = true;
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException)
        {
            j.Error = e.Message;
        }
        j.Owner._done.Enqueue(j);
    }

    /// <summary>
    /// Ends a drawn frame, given the engine's <see cref="Engine.SingleLoads"/>. The first frame
    /// drawn after a scene was loaded alone has asked for every picture the new scenes show; the
    /// pictures drawn before and not asked for now were shown only by the scenes that went (the
    /// loading screen's, 2 MiB for its full-window picture alone), so their textures and recorded
    /// drawings go. Should one be shown again, it is drawn again, as the first time. Returns how
    /// many went.
    /// </summary>
    public int EndFrame(int singleLoads)
    {
        var released = 0;
        if (singleLoads != _singleLoads)
        {
            if (_singleLoads >= 0) released = ReleaseNotWantedIn(_frame);
            if (released > 0) _log($"pictures: {released} shown only by the scenes replaced let their textures go");
            _singleLoads = singleLoads;
        }
        _frame++;
        return released;
    }

    private int ReleaseNotWantedIn(int frame)
    {
        var released = 0;
        for (var i = 0; i < _all.Count; i++)
        {
            var st = _all[i];
            // A picture being drawn on a worker is left to land; the next change can take it.
            if (st.WantedIn == frame || st.Pending || !st.HasTexture && st.Svg is null) continue;
            _pages.Release(ref st.Gpu);
            st.Svg?.Dispose();
            st.Svg = null;
            st.RasterScale = 0;
            st.ForWindowScale = 0;
            st.OnePixel = st.Uniform = st.Opaque = false;
            released++;
        }
        return released;
    }

    public void Dispose()
    {
        for (var i = 0; i < _all.Count; i++) _pages.Release(ref _all[i].Gpu);
        _all.Clear();
    }
}
