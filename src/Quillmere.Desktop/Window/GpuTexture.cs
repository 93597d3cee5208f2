using Quillmere.Desktop.Pictures;
using Raylib_cs;

namespace Quillmere.Desktop.Window;

/// <summary>Uploads straight-alpha pixels as raylib textures. Main thread only, like all of raylib.</summary>
internal static unsafe class GpuTexture
{
    /// <summary>Counts every upload of pixels; each texture's stamp is this count at its last upload.</summary>
    public static int Uploads { get; private set; }

    // Upload stamps by texture id (GL names are small numbers handed out in order). Every upload
    // of pixels goes through this class, so a quad whose texture got new pixels, or a new texture
    // under a freed id, is told apart from the same quad on screen (see Rendering/RetainedFrame).
    private static int[] _stamps = new int[256];

    /// <summary>The upload count when this texture last received pixels; 0 for textures made elsewhere (raylib's white one).</summary>
    public static int StampOf(uint textureId) => textureId < (uint)_stamps.Length ? _stamps[textureId] : textureId > 1 << 20 ? Uploads : 0;

    private static void Stamp(uint textureId)
    {
        Uploads++;
        if (textureId >= (uint)_stamps.Length)
        {
            if (textureId > 1 << 20) return;
            Array.Resize(ref _stamps, (int)Math.Max(textureId + 1, (uint)_stamps.Length * 2));
        }
        _stamps[textureId] = Uploads;
    }

    public static Texture2D Upload(byte[] pixels, int width, int height)
    {
        fixed (byte* data = pixels) return Upload(data, width, height);
    }

    public static Texture2D Upload(PixelImage image) => Upload(image.Pixels, image.Width, image.Height);

    public static Texture2D Upload(NativePixels image) => Upload((byte*)image.Address, image.Width, image.Height);

    private static Texture2D Upload(byte* data, int width, int height)
    {
        var image = new Image
        {
            Data = data,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        Stamp(texture.Id);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>
    /// A texture of the given size whose pixels are not set yet (a page that pictures are copied
    /// into later), filtered and clamped like every uploaded picture.
    /// </summary>
    public static Texture2D Blank(int width, int height)
    {
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        if (texture.Id == 0) return default;
        // A new texture may take a freed texture's id: its quads must not pass for the old ones.
        Stamp(texture.Id);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>
    /// Copies pixels into a rectangle of a texture. The texture's stamp moves on; a drawer that
    /// knows which rectangle it reads passes that rectangle's own stamp to the quad instead, so
    /// the other pictures of a shared page are not taken as changed.
    /// </summary>
    public static void UpdateRegion(Texture2D texture, int x, int y, PixelImage image)
    {
        fixed (byte* data = image.Pixels)
        {
            Raylib.UpdateTextureRec(texture, new Rectangle(x, y, image.Width, image.Height), data);
            Stamp(texture.Id);
        }
    }

    /// <summary>Replaces the pixels of a texture of the same size without a new allocation on the GPU.</summary>
    public static void Update(Texture2D texture, byte[] pixels)
    {
        fixed (byte* data = pixels)
        {
            Raylib.UpdateTexture(texture, data);
            Stamp(texture.Id);
        }
    }

    /// <summary>Sets the window icon; GLFW copies the pixels, so the buffer may go afterwards.</summary>
    public static void SetWindowIcon(PixelImage icon)
    {
        fixed (byte* data = icon.Pixels)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = data,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
