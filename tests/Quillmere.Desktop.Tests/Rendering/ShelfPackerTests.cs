using Quillmere.Desktop.Rendering;

namespace Quillmere.Desktop.Tests.Rendering;

/// <summary>
/// The placing of pictures on a shared page: no two live rectangles may overlap or leave the page
/// (a picture would show part of its neighbour), and the room of pictures that left must come back.
/// </summary>
public sealed class ShelfPackerTests
{
    private static void AssertNoOverlap(ShelfPacker packer, List<(int X, int Y, int W, int H)> live)
    {
        var owner = new int[packer.Side * packer.Rows];
        var id = 0;
        foreach (var (x, y, w, h) in live)
        {
            id++;
            Assert.True(x >= 0 && y >= 0 && x + w <= packer.Side && y + h <= packer.Rows, $"{x},{y} {w}x{h} leaves the page");
            for (var j = y; j < y + h; j++)
            {
                for (var i = x; i < x + w; i++)
                {
                    Assert.True(owner[j * packer.Side + i] == 0, $"{x},{y} {w}x{h} overlaps another rectangle at {i},{j}");
                    owner[j * packer.Side + i] = id;
                }
            }
        }
        Assert.Equal(live.Sum(r => (long)r.W * r.H), packer.UsedArea);
        Assert.Equal(live.Count, packer.Count);
    }

    [Theory]
    [InlineData(256, 256)]
    // Wider than tall, as the game's pages are: shelves stop at the last row, not at the width.
    [InlineData(256, 128)]
    public void Pictures_coming_and_going_never_overlap_and_the_used_area_adds_up(int width, int height)
    {
        var packer = new ShelfPacker(width, height);
        var random = new Random(7);
        var live = new List<(int X, int Y, int W, int H)>();
        for (var round = 0; round < 400; round++)
        {
            if (live.Count > 0 && random.Next(3) == 0)
            {
                var gone = live[random.Next(live.Count)];
                live.Remove(gone);
                packer.Free(gone.X, gone.Y, gone.W, gone.H);
            }
            else
            {
                int w = random.Next(1, 90), h = random.Next(1, 60);
                if (packer.TryPlace(w, h, out var x, out var y)) live.Add((x, y, w, h));
            }
            if (round % 20 == 0) AssertNoOverlap(packer, live);
        }
        AssertNoOverlap(packer, live);
        foreach (var r in live) packer.Free(r.X, r.Y, r.W, r.H);
        Assert.True(packer.IsEmpty);
        // With every picture gone, the whole page is one free area again, and no more than it.
        Assert.False(packer.TryPlace(width, height + 1, out _, out _));
        Assert.True(packer.TryPlace(width, height, out _, out _));
    }

    [Fact]
    public void A_freed_rectangle_is_taken_again_and_emptied_bottom_rows_take_a_shelf_of_another_height()
    {
        var packer = new ShelfPacker(100);
        Assert.True(packer.TryPlace(60, 40, out var ax, out var ay));
        Assert.True(packer.TryPlace(40, 40, out var bx, out _));
        Assert.True(packer.TryPlace(100, 50, out _, out var cy));
        Assert.Equal((0, 0, 60, 40), (ax, ay, bx, cy));
        // Full: 10 rows are left, too few for 20.
        Assert.False(packer.TryPlace(10, 20, out _, out _));

        packer.Free(0, 0, 60, 40);
        Assert.True(packer.TryPlace(50, 30, out var dx, out var dy));
        Assert.Equal((0, 0), (dx, dy));

        // The bottom shelf emptied gives its rows back, so a taller picture fits there.
        packer.Free(0, 40, 100, 50);
        Assert.Equal(40, packer.Top);
        Assert.True(packer.TryPlace(30, 60, out _, out var ey));
        Assert.Equal(40, ey);
    }

    [Fact]
    public void Empty_rows_between_shelves_join_and_take_shelves_of_other_heights()
    {
        var packer = new ShelfPacker(100);
        Assert.True(packer.TryPlace(100, 20, out _, out var a));
        Assert.True(packer.TryPlace(100, 20, out _, out var b));
        Assert.True(packer.TryPlace(100, 20, out _, out var c));
        Assert.True(packer.TryPlace(100, 40, out _, out var d));
        Assert.Equal((0, 20, 40, 60), (a, b, c, d));
        packer.Free(0, 20, 100, 20);
        packer.Free(0, 40, 100, 20);
        // Rows 20 to 60 are one empty run now: a 35-row picture fits, and what is left takes another.
        Assert.True(packer.TryPlace(80, 35, out _, out var e));
        Assert.Equal(20, e);
        Assert.True(packer.TryPlace(100, 5, out _, out var f));
        Assert.Equal(55, f);
    }

    [Fact]
    public void A_full_page_still_fits_a_low_picture_into_a_tall_shelf()
    {
        var packer = new ShelfPacker(100);
        Assert.True(packer.TryPlace(50, 100, out _, out _));
        Assert.True(packer.TryPlace(10, 5, out var x, out var y));
        Assert.Equal((50, 0), (x, y));
    }

    [Theory]
    // a sliver does not take a shelf more than twice its height while the shelf has pictures
    [InlineData(50, 10, 40)]
    // a picture close to the shelf's height shares it
    [InlineData(50, 30, 0)]
    public void A_low_picture_opens_its_own_shelf_instead_of_wasting_a_tall_one(int w, int h, int expectedY)
    {
        var packer = new ShelfPacker(100);
        Assert.True(packer.TryPlace(40, 40, out _, out _));
        Assert.True(packer.TryPlace(w, h, out _, out var y));
        Assert.Equal(expectedY, y);
    }

    [Fact]
    public void Freeing_a_rectangle_that_was_never_placed_is_a_fault()
    {
        var packer = new ShelfPacker(64);
        Assert.True(packer.TryPlace(10, 10, out _, out _));
        Assert.Throws<InvalidOperationException>(() => packer.Free(20, 0, 10, 10));
        Assert.False(packer.TryPlace(65, 1, out _, out _));
        Assert.False(packer.TryPlace(0, 5, out _, out _));
    }
}
