using Quillmere.Desktop.Pictures;
using Quillmere.Desktop.Window;
using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop.Rendering;

/// <summary>The GPU side of one picture, kept in the sprite's renderer slot.</summary>
internal sealed class SpriteTexture
{
    public Texture2D Texture;
    /// <summary>Texture pixels per picture pixel.</summary>
    public float RasterScale;
    public SvgPicture? Svg;
    public bool Failed;
    /// <summary>The window scale the texture was made for; a resize lets it shrink again.</summary>
    public float ForWindowScale;
}

/// <summary>
/// Textures of pictures, shared by every user of a sprite. Vector pictures are rasterised at the
/// size they are shown at and again when they would otherwise blur (grown by a fifth) or, after
/// the window shrank, waste memory; bitmaps load once. Main thread only.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    private const float GrowBy = 1.2f;
    private const int MaxSide = 4096;

    private readonly List<SpriteTexture> all = [];
    private readonly Action<string> log;

    public SpriteTextures(Action<string> log) => this.log = log;

    /// <summary>A texture good for showing the sprite at <paramref name="needed"/> screen pixels per picture pixel.</summary>
    public SpriteTexture? Get(Sprite sprite, float needed, float windowScale)
    {
        if (sprite.RendererData is not SpriteTexture st)
        {
            st = new SpriteTexture();
            sprite.RendererData = st;
            all.Add(st);
        }
        if (st.Failed) return null;
        if (st.Texture.Id != 0 && !sprite.IsVector) return st;

        needed = Math.Clamp(needed, 0.02f, 8f);
        var fresh = st.Texture.Id == 0;
        var blurry = needed > st.RasterScale * GrowBy;
        var oversized = st.ForWindowScale != windowScale && needed < st.RasterScale / 2;
        if (!fresh && !blurry && !oversized) return st;

        try
        {
            PixelImage image;
            if (sprite.IsVector)
            {
                st.Svg ??= new SvgPicture(sprite.FilePath);
                var k = Math.Min(needed, MaxSide / Math.Max(st.Svg.Width, st.Svg.Height));
                var w = Math.Max(1, (int)MathF.Ceiling(sprite.Width * k));
                var h = Math.Max(1, (int)MathF.Ceiling(sprite.Height * k));
                image = st.Svg.Rasterize(w, h);
                st.RasterScale = k;
            }
            else
            {
                image = PictureFiles.LoadPng(sprite.FilePath);
                st.RasterScale = sprite.Width > 0 ? image.Width / (float)sprite.Width : 1f;
            }
            if (st.Texture.Id != 0) Raylib.UnloadTexture(st.Texture);
            st.Texture = GpuTexture.Upload(image);
            st.ForWindowScale = windowScale;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            st.Failed = true;
            log($"picture {sprite.Path} cannot be drawn: {e.Message}");
            return null;
        }
        return st;
    }

    public void Dispose()
    {
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].Texture.Id != 0) Raylib.UnloadTexture(all[i].Texture);
            all[i].Texture = default;
            all[i].Svg?.Dispose();
            all[i].Svg = null;
        }
        all.Clear();
    }
}
