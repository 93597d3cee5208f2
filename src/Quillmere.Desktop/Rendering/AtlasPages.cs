using Quillmere.Desktop.Pictures;
using Quillmere.Desktop.Window;
using Raylib_cs;

namespace Quillmere.Desktop.Rendering;

/// <summary>Where a picture lies on a shared page: the page and the padded rectangle it holds.</summary>
internal readonly record struct AtlasSlot(int Page, int X, int Y, int W, int H);

/// <summary>
/// A picture's texture: a rectangle of a shared page, or a texture of its own. Drawers map the
/// picture's texture coordinates (0..1) through <see cref="U"/> and <see cref="V"/> to the part
/// of the texture that holds it.
/// </summary>
internal struct PagedTexture
{
    /// <summary>The texture to draw from, 0 while there is none.</summary>
    public uint Id;
    public Texture2D Own;
    public AtlasSlot Slot;
    public bool OnPage;
    public float U0, V0, U1, V1;
    /// <summary>When the picture's pixels were uploaded: a picture put where another was on a page is told apart from it.</summary>
    public int Stamp;
    /// <summary>For a picture that could share a page but has a texture of its own, its padded pixels; else 0.</summary>
    public int OwnSmall;

    public readonly bool Exists => Id != 0;

    /// <summary>The texture coordinates of a picture of the given size in a padded rectangle of a page.</summary>
    public static PagedTexture At(AtlasSlot slot, int width, int height)
    {
        const float side = AtlasPages.Side, rows = AtlasPages.Rows;
        return new PagedTexture
        {
            Slot = slot,
            OnPage = true,
            U0 = (slot.X + AtlasPages.Pad) / side,
            V0 = (slot.Y + AtlasPages.Pad) / rows,
            U1 = (slot.X + AtlasPages.Pad + width) / side,
            V1 = (slot.Y + AtlasPages.Pad + height) / rows,
        };
    }

    /// <summary>Where the picture's horizontal texture coordinate lies on the texture drawn from.</summary>
    public readonly float U(float u) => U0 + u * (U1 - U0);

    /// <summary>Where the picture's vertical texture coordinate lies on the texture drawn from.</summary>
    public readonly float V(float v) => V0 + v * (V1 - V0);
}

/// <summary>
/// Shared textures the pictures of a screen are copied into, so that one picture after another
/// is drawn from the same texture and raylib sends them in one draw call. Pages are made when
/// pictures find no room (the first few get textures of their own, see
/// <see cref="OverflowBeforeNewPage"/>) and given back as soon as their last picture leaves, so the textures
/// never hold more than a page of empty rows beyond what is shown. A picture larger than a
/// sixteenth of a page keeps a texture of its own: in a shelf it leaves the rest of its rows
/// mostly unused while it stays and a large hole when it goes, and the few such pictures of a
/// screen (its wide bars) cost a draw call each where they would cost a second page. Main thread
/// only, like every texture.
/// </summary>
internal sealed class AtlasPages : IDisposable
{
    /// <summary>The width of a page in pixels.</summary>
    public const int Side = 1024;

    /// <summary>
    /// The height of a page in pixels: 2 MiB of texture, room for the small pictures and texts of a
    /// screen and the next. The software renderer keeps every texture in the process's memory and
    /// clears it whole when it is made, so the rows a page never uses cost as much as the used
    /// ones; a square page of 1024 was a third used on the main screen. Both sides are powers of
    /// two, so a picture's texture coordinates are exact binary fractions whatever page holds it.
    /// </summary>
    public const int Rows = 512;

    /// <summary>The most padded pixels a picture may have and still share a page: a sixteenth of one.</summary>
    public const int MaxShared = Side * Rows / 16;

    /// <summary>
    /// How many padded pixels of pictures that could share a page may have textures of their own
    /// (no page had room) before another page is made: an eighth of one. A screen that outgrows its
    /// page by a picture or two (the dog's head, 107 by 130, on the main screen) gives those few a
    /// texture each, 60 KiB and a draw call, rather than a 2 MiB page for them.
    /// </summary>
    public const long OverflowBeforeNewPage = (long)Side * Rows / 8;

    // Padded pixels of the pictures that could share a page and have textures of their own.
    private long _ownSmall;

    /// <summary>The copied edge around each picture, enough for linear filtering at any scale without mipmaps.</summary>
    public const int Pad = 2;

    private sealed class Page(Texture2D texture)
    {
        public Texture2D Texture { get; } = texture;
        public ShelfPacker Packer { get; } = new(Side, Rows);
    }

    private readonly List<Page?> _pages = [];

    /// <summary>
    /// While false, a picture that finds no room on a page gets a texture of its own rather than a
    /// new page. The renderer holds pages back for the first frame: making one (then a 4 MiB texture)
    /// took about 2.5 ms there on a software renderer, more than the first screen's texts need,
    /// and the pictures that fill pages come from the workers a frame or more later anyway.
    /// </summary>
    public bool MayOpenPages { get; set; } = true;

    /// <summary>Pages in use now, for tests and the bench.</summary>
    public int PageCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _pages.Count; i++) n += _pages[i] is null ? 0 : 1;
            return n;
        }
    }

    /// <summary>Whether a picture of this size (before padding) goes on a page rather than into a texture of its own.</summary>
    public static bool Takes(int width, int height)
    {
        int w = width + 2 * Pad, h = height + 2 * Pad;
        return w <= Side && h <= Rows && (long)w * h <= MaxShared;
    }

    /// <summary>Copies an already padded picture onto a page with room, making a page when none has; false when no page can be made or may be.</summary>
    private bool TryPlace(PixelImage padded, out AtlasSlot slot)
    {
        slot = default;
        int w = padded.Width, h = padded.Height;
        // The fullest page first, so the emptier pages drain as their pictures are drawn again and can go.
        var tried = new bool[_pages.Count];
        var placed = -1;
        while (placed < 0)
        {
            var best = -1;
            for (var i = 0; i < _pages.Count; i++)
            {
                if (_pages[i] is null || tried[i]) continue;
                if (best < 0 || _pages[i]!.Packer.UsedArea > _pages[best]!.Packer.UsedArea) best = i;
            }
            if (best < 0) break;
            tried[best] = true;
            if (_pages[best]!.Packer.TryPlace(w, h, out var px, out var py))
            {
                placed = best;
                slot = new AtlasSlot(best, px, py, w, h);
            }
        }
        if (placed < 0)
        {
            if (!MayOpenPages || PageCount > 0 && _ownSmall + (long)w * h <= OverflowBeforeNewPage) return false;
            var texture = GpuTexture.Blank(Side, Rows);
            if (texture.Id == 0) return false;
            var page = new Page(texture);
            var free = _pages.IndexOf(null);
            if (free < 0)
            {
                free = _pages.Count;
                _pages.Add(page);
            }
            else _pages[free] = page;
            page.Packer.TryPlace(w, h, out var px, out var py);
            slot = new AtlasSlot(free, px, py, w, h);
        }
        GpuTexture.UpdateRegion(_pages[slot.Page]!.Texture, slot.X, slot.Y, padded);
        return true;
    }

    /// <summary>
    /// Makes the texture of a picture of <paramref name="width"/> by <paramref name="height"/>:
    /// on a page when it fits one (<paramref name="image"/> already padded by <see cref="Pad"/>
    /// when <paramref name="padded"/>, padded here otherwise), else a texture of its own.
    /// </summary>
    public PagedTexture Upload(PixelImage image, int width, int height, bool padded)
    {
        if (Takes(width, height))
        {
            var onPage = padded ? image : AtlasPixels.Pad(image, Pad);
            if (TryPlace(onPage, out var slot))
            {
                var t = PagedTexture.At(slot, width, height);
                t.Id = _pages[slot.Page]!.Texture.Id;
                t.Stamp = GpuTexture.Uploads;
                return t;
            }
        }
        // Too large for a page, or no page had room (or could or may be made): the picture without a copied edge, on its own.
        var own = GpuTexture.Upload(padded ? Crop(image, Pad, width, height) : image);
        var small = Takes(width, height) ? (width + 2 * Pad) * (height + 2 * Pad) : 0;
        _ownSmall += small;
        return new PagedTexture { Id = own.Id, Own = own, OwnSmall = small, U0 = 0, V0 = 0, U1 = 1, V1 = 1, Stamp = GpuTexture.StampOf(own.Id) };
    }

    /// <summary>Gives back what a picture's texture holds: its rectangle of a page, or its own texture.</summary>
    public void Release(ref PagedTexture texture)
    {
        if (texture.OnPage) Free(texture.Slot);
        else if (texture.Own.Id != 0) Raylib.UnloadTexture(texture.Own);
        _ownSmall -= texture.OwnSmall;
        texture = default;
    }

    private static PixelImage Crop(PixelImage padded, int pad, int w, int h)
    {
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++) Buffer.BlockCopy(padded.Pixels, ((y + pad) * padded.Width + pad) * 4, pixels, y * w * 4, w * 4);
        return new PixelImage(pixels, w, h);
    }

    /// <summary>Gives back a picture's rectangle; a page left empty is freed at once.</summary>
    private void Free(in AtlasSlot slot)
    {
        var page = _pages[slot.Page]!;
        page.Packer.Free(slot.X, slot.Y, slot.W, slot.H);
        if (!page.Packer.IsEmpty) return;
        Raylib.UnloadTexture(page.Texture);
        _pages[slot.Page] = null;
    }

    public void Dispose()
    {
        for (var i = 0; i < _pages.Count; i++)
        {
            if (_pages[i] is { } p) Raylib.UnloadTexture(p.Texture);
        }
        _pages.Clear();
        _ownSmall = 0;
    }
}
