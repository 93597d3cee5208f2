using System.Numerics;

namespace Quillmere.Desktop.Rendering;

/// <summary>One cell of a sliced picture: where it goes (local units, y up) and which part of the texture it shows (v down).</summary>
internal readonly record struct SliceCell(float X, float Y, float W, float H, float U0, float V0, float U1, float V1);

internal static class NineSlice
{
    /// <summary>
    /// Corners keep their size (border pixels times the border scale), edges stretch one way and
    /// the middle both; when the rectangle is smaller than two borders, the borders shrink
    /// together. Cells of no area are left out. Returns the number of cells written.
    /// </summary>
    public static int Cells(float x, float y, float w, float h, Vector4 border, float borderScale, int spriteWidth, int spriteHeight,
        Span<SliceCell> cells)
    {
        float left = border.X * borderScale, bottom = border.Y * borderScale, right = border.Z * borderScale, top = border.W * borderScale;
        var fitX = left + right > w && left + right > 0 ? w / (left + right) : 1f;
        var fitY = bottom + top > h && bottom + top > 0 ? h / (bottom + top) : 1f;
        left *= fitX; right *= fitX; bottom *= fitY; top *= fitY;

        Span<float> xs = [x, x + left, x + w - right, x + w];
        Span<float> ys = [y, y + bottom, y + h - top, y + h];
        Span<float> us = [0, border.X / spriteWidth, 1 - border.Z / spriteWidth, 1];
        // Texture rows run top to bottom: the bottom border is at the end.
        Span<float> vs = [1, 1 - border.Y / spriteHeight, border.W / spriteHeight, 0];
        var n = 0;
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                var cw = xs[i + 1] - xs[i];
                var ch = ys[j + 1] - ys[j];
                if (cw <= 0 || ch <= 0) continue;
                cells[n++] = new SliceCell(xs[i], ys[j], cw, ch, us[i], vs[j + 1], us[i + 1], vs[j]);
            }
        }
        return n;
    }
}

internal static class RasterPolicy
{
    /// <summary>How much sharper than the texture a picture may be shown before it is drawn again.</summary>
    public const float GrowBy = 1.2f;

    /// <summary>
    /// Whether a vector picture needs a new texture: it has none, it would be shown blurred (more
    /// than a fifth larger than drawn), or the window changed size and it is now shown at less
    /// than half its size.
    /// </summary>
    public static bool NeedsRaster(bool hasTexture, float rasterScale, float needed, float madeForWindowScale, float windowScale) =>
        !hasTexture
        || needed > rasterScale * GrowBy
        || (madeForWindowScale != windowScale && needed < rasterScale / 2);
}
