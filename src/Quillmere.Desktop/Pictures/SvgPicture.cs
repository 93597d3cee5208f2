using SkiaSharp;
using Svg.Skia;

namespace Quillmere.Desktop.Pictures;

/// <summary>
/// One SVG file, parsed once and rasterised at whatever pixel size the window needs, so art stays
/// sharp when the window grows.
/// </summary>
internal sealed class SvgPicture : IDisposable
{
    // The SVG parser keeps shared caches that are not safe for concurrent use; pictures are
    // parsed and drawn off the main thread, so all of them take turns.
    private static readonly Lock Gate = new();

    // Only the recorded drawing is kept: the parser's document and drawable tree behind it are
    // several times its size in managed objects and are not needed to draw it again.
    private readonly SKPicture _picture;

    public SvgPicture(string path)
    {
        lock (Gate)
        {
            using var svg = new SKSvg();
            var parsed = svg.Load(path) ?? throw new InvalidDataException($"cannot read SVG {path}");
            var cull = parsed.CullRect;
            if (!(cull.Width > 0) || !(cull.Height > 0)) throw new InvalidDataException($"SVG without a size: {path}");
            using var recorder = new SKPictureRecorder();
            recorder.BeginRecording(cull).DrawPicture(parsed);
            _picture = recorder.EndRecording();
            Bounds = cull;
        }
        Path = path;
    }

    public string Path { get; }

    /// <summary>The drawing's own size and origin, in SVG user units.</summary>
    public SKRect Bounds { get; }

    public float Width => Bounds.Width;
    public float Height => Bounds.Height;

    /// <summary>The whole drawing stretched to exactly width × height pixels.</summary>
    public PixelImage Rasterize(int width, int height)
    {
        using var bitmap = Draw(width, height);
        return PixelImage.From(bitmap);
    }

    /// <summary>The same pixels as <see cref="Rasterize"/>, kept in native memory (see <see cref="NativePixels"/>).</summary>
    public NativePixels RasterizeNative(int width, int height)
    {
        var bitmap = Draw(width, height);
        try
        {
            return NativePixels.Unpremultiplied(bitmap);
        }
        catch
        {
            bitmap.Dispose();
            throw;
        }
    }

    private SKBitmap Draw(int width, int height)
    {
        width = Math.Clamp(width, 1, 8192);
        height = Math.Clamp(height, 1, 8192);
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        lock (Gate)
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / Bounds.Width, height / Bounds.Height);
            canvas.Translate(-Bounds.Left, -Bounds.Top);
            canvas.DrawPicture(_picture);
        }
        return bitmap;
    }

    public void Dispose()
    {
        _picture.Dispose();
    }
}
