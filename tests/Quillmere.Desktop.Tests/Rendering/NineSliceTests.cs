/*
 * Checks how NineSlice.Cells cuts a bordered picture into placed cells, and when
 * RasterPolicy.NeedsRaster asks for a new raster. The Cells helper puts the rectangle at (10, 20),
 * offers room for nine cells and keeps as many as the returned count. Borders are given as left,
 * bottom, right, top in picture pixels, and V runs down from the picture's top while Y runs up.
 */
using System.Numerics;
using Quillmere.Desktop.Rendering;

namespace Quillmere.Desktop.Tests.Rendering;

public class NineSliceTests
{
    private static SliceCell[] Cells(float w, float h, Vector4 border, float scale = 1, int sw = 100, int sh = 50)
    {
        var cells = new SliceCell[9];
        var n = NineSlice.Cells(10, 20, w, h, border, scale, sw, sh, cells);
        return cells[..n];
    }

    [Fact]
    public void Corners_keep_their_size_and_the_middle_stretches()
    {
        var cells = Cells(300, 120, new Vector4(10, 5, 20, 15));
        Assert.Equal(9, cells.Length);
        // Bottom-left corner first, top-right last, in local units with y up.
        Assert.Equal(new SliceCell(10, 20, 10, 5, 0, 0.9f, 0.1f, 1f), cells[0]);
        // X is 10 + 300 - 20 = 290 and Y is 20 + 120 - 15 = 125; the top border covers 15 / 50 =
        // 0.3 of the picture's height.
        Assert.Equal(new SliceCell(290, 125, 20, 15, 0.8f, 0f, 1f, 0.3f), cells[8]);
        var middle = cells[4];
        Assert.Equal((20f, 25f, 270f, 100f), (middle.X, middle.Y, middle.W, middle.H));
        Assert.Equal(300f * 120f, cells.Sum(c => c.W * c.H), 2);
    }

    [Theory]
    // rectangle, border scale, expected width of the left and right columns
    [InlineData(300f, 1f, 10f, 20f)]
    [InlineData(300f, 2f, 20f, 40f)]
    [InlineData(15f, 1f, 5f, 10f)]
    [InlineData(30f, 1f, 10f, 20f)]
    public void Borders_scale_and_shrink_together_when_the_rectangle_is_too_small(float width, float scale, float left, float right)
    {
        // The side borders take 10 + 20 = 30 units at scale 1, so a width of 15 halves both to 5
        // and 10.
        var cells = Cells(width, 200, new Vector4(10, 5, 20, 15), scale);
        Assert.Equal(left, cells[0].W, 3);
        Assert.Equal(right, cells.Last().W, 3);
        Assert.Equal(width, cells.Where(c => c.Y == cells[0].Y).Sum(c => c.W), 3);
    }

    [Fact]
    public void A_border_on_one_side_only_leaves_out_the_empty_cells()
    {
        // With no left, right or bottom border those cells have no area, which leaves the body, 40
        // - 10 = 30 high, and the top row.
        var cells = Cells(100, 40, new Vector4(0, 0, 0, 10));
        Assert.Equal(2, cells.Length);
        // The stretched body shows the picture below its top border, the top row the border itself.
        Assert.Equal((30f, 0.2f, 1f), (cells[0].H, cells[0].V0, cells[0].V1));
        Assert.Equal((10f, 0f, 0.2f), (cells[1].H, cells[1].V0, cells[1].V1));
    }
}

public class RasterPolicyTests
{
    /// <summary>
    /// Growth to 1.19 keeps the texture and 1.25 does not. A need of 0.1 keeps it while the window
    /// scale is unchanged; once the window shrinks too, 0.4 replaces it and 0.6 does not.
    /// </summary>
    [Theory]
    // has texture, drawn at, needed, made for window scale, window scale, draw again?
    [InlineData(false, 0f, 1f, 0f, 1f, true)]
    [InlineData(true, 1f, 1f, 1f, 1f, false)]
    [InlineData(true, 1f, 1.19f, 1f, 1f, false)]
    [InlineData(true, 1f, 1.25f, 1f, 1f, true)]
    [InlineData(true, 1f, 0.1f, 1f, 1f, false)]
    [InlineData(true, 1f, 0.4f, 1f, 0.4f, true)]
    [InlineData(true, 1f, 0.6f, 1f, 0.6f, false)]
    public void Pictures_are_drawn_again_only_when_they_would_blur_or_waste_memory(
        bool hasTexture, float rasterScale, float needed, float madeFor, float window, bool expected)
    {
        Assert.Equal(expected, RasterPolicy.NeedsRaster(hasTexture, rasterScale, needed, madeFor, window));
    }
}
