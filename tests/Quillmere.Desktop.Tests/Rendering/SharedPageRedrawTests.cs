using Quillmere.Desktop.Rendering;
using Raylib_cs;

namespace Quillmere.Desktop.Tests.Rendering;

/// <summary>
/// Pictures on a shared page are told apart by the stamp of their own upload, not the page's: a
/// picture put into the rectangle another left (a counter drawn again at the same size) must be
/// redrawn though its quad is the same, and new pixels elsewhere on the page redraw nothing else.
/// </summary>
[Collection("frame recorder")]
public sealed class SharedPageRedrawTests
{
    private const uint Page = 7;

    private static DrawList Record(int counterStamp, int iconStamp)
    {
        var list = new DrawList();
        Quads.BeginFrame(list, 400, 300);
        Quads.Draw(Page, new(10, 10), new(10, 40), new(90, 40), new(90, 10), 0.1f, 0.1f, 0.2f, 0.15f, Color.White, counterStamp);
        Quads.Draw(Page, new(200, 10), new(200, 50), new(240, 50), new(240, 10), 0.3f, 0.1f, 0.35f, 0.15f, Color.White, iconStamp);
        Quads.Flush();
        Quads.EndFrame();
        return list;
    }

    [Fact]
    public void A_picture_put_where_another_was_redraws_its_quad_and_only_that()
    {
        var dirty = new DirtyRegion();
        dirty.Clear(400, 300);
        RetainedFrame.Compare(Record(counterStamp: 5, iconStamp: 3), Record(counterStamp: 9, iconStamp: 3), dirty);
        Assert.True(dirty.Count > 0);
        for (var i = 0; i < dirty.Count; i++)
        {
            Assert.True(dirty[i].Overlaps(new PixelRect(10, 10, 80, 30)), $"redraws {dirty[i]}, away from the counter");
            Assert.False(dirty[i].Overlaps(new PixelRect(200, 10, 40, 40)), "the icon, untouched on the same page, is redrawn");
        }

        dirty.Clear(400, 300);
        RetainedFrame.Compare(Record(5, 3), Record(5, 3), dirty);
        Assert.Equal(0, dirty.Count);
    }
}
