using System.Numerics;
using Quillmere.Desktop.Rendering;
using Raylib_cs;

namespace Quillmere.Desktop.Tests.Rendering;

/// <summary>
/// Where the window redraws: frames recorded dry (nothing reaches the GPU) are compared command
/// by command, and the rectangles found must cover every pixel that would come out different,
/// while a frame that changes a little redraws a little.
/// </summary>
// Quads keeps the frame under way in static state, so the tests that record frames take turns.
[Collection("frame recorder")]
public sealed class PartialRedrawTests
{
    private const int Width = 400, Height = 300;

    private static DrawList Record(Action draw, int width = Width, int height = Height) => RecordedFrames.Record(draw, width, height);

    private static DirtyRegion Changes(DrawList shown, DrawList next) => RecordedFrames.Changes(shown, next);

    private static void Picture(uint texture, float x, float y, float w = 40, float h = 30, byte alpha = 255, float u1 = 1) =>
        Quads.Draw(texture, new(x, y), new(x, y + h), new(x + w, y + h), new(x + w, y), 0, 0, u1, 1, new Color((byte)255, (byte)255, (byte)255, alpha));

    // A screen: a clear, a background, a dog, a bar with a button under its own scissor.
    private static void Screen(float dogX = 100, Action? extra = null)
    {
        Quads.Clear(Color.Beige);
        Picture(1, 0, 0, Width, 250);
        Picture(2, dogX, 150);
        extra?.Invoke();
        Quads.BeginScissor(0, 250, Width, 50);
        Picture(3, 0, 250, Width, 50);
        Picture(4, 350, 260, 30, 30);
        Quads.EndScissor();
    }

    private static bool Covers(DirtyRegion d, PixelRect r)
    {
        // Every pixel of r lies in some rectangle of d.
        for (var y = r.Y; y < r.Bottom; y++)
        {
            for (var x = r.X; x < r.Right; x++)
            {
                var inside = false;
                for (var i = 0; i < d.Count && !inside; i++) inside = d[i].Overlaps(new PixelRect(x, y, 1, 1));
                if (!inside) return false;
            }
        }
        return true;
    }

    [Fact]
    public void The_same_frame_redraws_nothing_and_a_walking_dog_redraws_only_around_its_old_and_new_place()
    {
        Assert.True(Changes(Record(() => Screen()), Record(() => Screen())).IsEmpty);

        var moved = Changes(Record(() => Screen(100)), Record(() => Screen(104)));
        Assert.True(Covers(moved, new PixelRect(100, 150, 44, 30)), "the dog's old and new place");
        // A patch around the dog, not the background under it: at most its box and a pixel's margin.
        Assert.InRange(moved.Area, 44 * 30, 48 * 34);
    }

    public static TheoryData<string, Action> Edits => new()
    {
        { "another texture", () => Screen(extra: () => Picture(9, 200, 100)) },
        { "another tint", () => Screen(extra: () => Picture(5, 200, 100, alpha: 200)) },
        { "other texture coordinates", () => Screen(extra: () => Picture(5, 200, 100, u1: 0.5f)) },
        { "moved by half a pixel", () => Screen(extra: () => Picture(5, 200.5f, 100)) },
        { "under a scissor", () => Screen(extra: () => { Quads.BeginScissor(200, 100, 20, 30); Picture(5, 200, 100); Quads.EndScissor(); }) },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_changed_drawing_redraws_where_it_was_and_nothing_past_its_scissor(string edit, Action draw)
    {
        var shown = Record(() => Screen(extra: () => Picture(5, 200, 100)));
        var dirty = Changes(shown, Record(draw));
        Assert.False(dirty.IsEmpty, edit);
        Assert.True(Covers(dirty, new PixelRect(200, 100, edit.Contains("scissor") ? 20 : 40, 30)), edit);
        Assert.True(dirty.Area < Width * Height / 10, edit + ": the patch is small");
    }

    [Fact]
    public void New_pixels_in_a_texture_redraw_its_quads_though_nothing_else_about_them_changed()
    {
        var shown = Record(() => Screen());
        var next = new DrawList();
        next.Begin(Width, Height);
        for (var i = 0; i < shown.Count; i++)
        {
            var c = shown[i];
            if (c.Texture == 2) c.TextureStamp++;
            next.Add(c);
        }
        Assert.True(Covers(Changes(shown, next), new PixelRect(100, 150, 40, 30)));
    }

    [Fact]
    public void A_drawing_added_below_others_redraws_those_above_it_and_a_big_change_redraws_the_whole_window()
    {
        // A drop appears behind the bar: everything drawn after it moved one place in the list.
        var dirty = Changes(Record(() => Screen()), Record(() => Screen(extra: () => Picture(6, 10, 10, 10, 10))));
        Assert.True(Covers(dirty, new PixelRect(0, 250, Width, 50)), "the bar after it");
        Assert.True(Covers(dirty, new PixelRect(10, 10, 10, 10)), "the drop");
        Assert.False(Covers(dirty, new PixelRect(200, 50, 1, 1)), "the sky away from both");

        var whole = Changes(Record(() => Screen()), Record(() => { Quads.Clear(Color.Black); Screen(); }));
        Assert.Equal(1, whole.Count);
        Assert.Equal(new PixelRect(0, 0, Width, Height), whole[0]);
    }

    public static TheoryData<string, int[][], int> Regions => new()
    {
        { "overlapping become one", [[0, 0, 10, 10], [5, 5, 10, 10]], 1 },
        { "apart stay apart", [[0, 0, 10, 10], [100, 100, 10, 10]], 2 },
        { "a bridge joins two", [[0, 0, 10, 10], [30, 0, 10, 10], [5, 0, 30, 5]], 1 },
        { "outside the window is nothing", [[-50, -50, 10, 10], [Width, 0, 5, 5]], 0 },
        { "many become at most four", [[0, 0, 5, 5], [100, 0, 5, 5], [200, 0, 5, 5], [0, 200, 5, 5], [300, 200, 5, 5], [8, 0, 5, 5]], DirtyRegion.MaxRects },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void Dirty_rectangles_merge_where_they_touch_cover_all_that_was_added_and_never_overlap(string name, int[][] rects, int count)
    {
        var added = rects.Select(r => new PixelRect(r[0], r[1], r[2], r[3])).ToArray();
        var d = new DirtyRegion();
        d.Clear(Width, Height);
        foreach (var r in added) d.Add(r);
        Assert.True(d.Count == count, name);
        foreach (var r in added) Assert.True(Covers(d, r.Intersect(new PixelRect(0, 0, Width, Height))), name);
        for (var i = 0; i < d.Count; i++)
            for (var j = i + 1; j < d.Count; j++)
                Assert.False(d[i].Overlaps(d[j]), name);
    }

    /// <summary>
    /// Frames of random rectangles, painted in order on a small grid where each pixel keeps the
    /// last drawing over it. Repainting only the dirty rectangles of each new frame onto the kept
    /// grid must give the grid a whole repaint gives, whatever was moved, added, removed or clipped.
    /// </summary>
    [Fact]
    public void Repainting_only_the_dirty_rectangles_always_gives_the_whole_repaint()
    {
        const int w = 48, h = 32;
        var random = new Random(2024);
        var frame = new List<(uint Tex, int X, int Y, int W, int H, PixelRect? Clip)>();
        for (var i = 0; i < 12; i++) frame.Add(RandomItem(random, w, h));
        var kept = new uint[w * h];
        DrawList? shown = null;
        for (var round = 0; round < 400; round++)
        {
            var next = RecordItems(frame, w, h);
            var dirty = new DirtyRegion();
            dirty.Clear(w, h);
            if (shown is null) dirty.AddEverything();
            else RetainedFrame.Compare(shown, next, dirty);
            for (var i = 0; i < dirty.Count; i++) Paint(next, kept, w, dirty[i]);
            var whole = new uint[w * h];
            Paint(next, whole, w, new PixelRect(0, 0, w, h));
            Assert.True(whole.AsSpan().SequenceEqual(kept), $"round {round}: the kept grid differs from a whole repaint");
            shown = next;
            Mutate(random, frame, w, h);
        }
    }

    private static (uint, int, int, int, int, PixelRect?) RandomItem(Random r, int w, int h) =>
        ((uint)r.Next(1, 6), r.Next(-5, w), r.Next(-5, h), r.Next(1, 20), r.Next(1, 20), r.Next(4) == 0 ? new PixelRect(r.Next(w), r.Next(h), r.Next(1, w), r.Next(1, h)) : null);

    private static void Mutate(Random r, List<(uint Tex, int X, int Y, int W, int H, PixelRect? Clip)> frame, int w, int h)
    {
        switch (r.Next(6))
        {
            case 0 when frame.Count < 30: frame.Insert(r.Next(frame.Count + 1), RandomItem(r, w, h)); break;
            case 1 when frame.Count > 1: frame.RemoveAt(r.Next(frame.Count)); break;
            case 2: { var i = r.Next(frame.Count); var it = frame[i]; frame[i] = it with { X = it.X + r.Next(-3, 4), Y = it.Y + r.Next(-3, 4) }; break; }
            case 3: { var i = r.Next(frame.Count); frame[i] = frame[i] with { Tex = (uint)r.Next(1, 6) }; break; }
            case 4: { var i = r.Next(frame.Count); frame[i] = frame[i] with { Clip = r.Next(2) == 0 ? null : new PixelRect(r.Next(w), r.Next(h), r.Next(1, w), r.Next(1, h)) }; break; }
            default: break; // a frame where nothing changed
        }
    }

    private static DrawList RecordItems(List<(uint Tex, int X, int Y, int W, int H, PixelRect? Clip)> frame, int w, int h) => Record(() =>
    {
        Quads.Clear(Color.Black);
        foreach (var (tex, x, y, iw, ih, clip) in frame)
        {
            if (clip is { } c) Quads.BeginScissor(c.X, c.Y, c.W, c.H);
            Quads.Draw(tex, new(x, y), new(x, y + ih), new(x + iw, y + ih), new(x + iw, y), 0, 0, 1, 1, Color.White);
            if (clip is not null) Quads.EndScissor();
        }
    }, w, h);

    // Each command paints its texture number over the pixels of its extent within its scissor:
    // the pixels a real quad fills lie inside that extent, and its colour depends on the same fields.
    private static void Paint(DrawList list, uint[] grid, int w, PixelRect within)
    {
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            var area = c.Kind == DrawKind.Clear ? c.Clip : Exact(c).Intersect(c.Clip);
            area = area.Intersect(within);
            for (var y = area.Y; y < area.Bottom; y++)
                for (var x = area.X; x < area.Right; x++)
                    grid[y * w + x] = c.Kind == DrawKind.Clear ? 0 : c.Texture * 1000 + (uint)i % 7;
        }
    }

    private static PixelRect Exact(in DrawCommand c) => new((int)c.A.X, (int)c.A.Y, (int)(c.C.X - c.A.X), (int)(c.C.Y - c.A.Y));
}
