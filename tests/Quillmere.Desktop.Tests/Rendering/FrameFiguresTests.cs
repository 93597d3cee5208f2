using System.Numerics;
using Quillmere.Desktop.Rendering;
using Raylib_cs;

namespace Quillmere.Desktop.Tests.Rendering;

/// <summary>
/// The counting and recording of a frame, run dry (nothing reaches the GPU): the window redraws
/// only where a frame differs from the one it shows, so any visible change must be found, and the
/// bench's draw calls and filled area come from the same counts.
/// </summary>
[Collection("frame recorder")]
public sealed class FrameFiguresTests
{
    private static readonly Vector2 A = new(0, 0), B = new(0, 100), C = new(200, 100), D = new(200, 0);

    private static FrameFigures Frame(Action draw, int width = 400, int height = 200)
    {
        Quads.BeginFrame(true, width, height);
        draw();
        Quads.Flush();
        return Quads.EndFrame();
    }

    private static void Quad(uint texture, Vector2 offset = default, byte alpha = 255, float u1 = 1) =>
        Quads.Draw(texture, A + offset, B + offset, C + offset, D + offset, 0, 0, u1, 1, new Color((byte)255, (byte)255, (byte)255, alpha));

    [Fact]
    public void Consecutive_quads_of_one_texture_share_a_draw_call_and_each_change_of_texture_adds_one()
    {
        var f = Frame(() => { Quad(1); Quad(1); Quad(2); Quad(1); Quad(1); });
        Assert.Equal((5, 3), (f.Quads, f.DrawCalls));
        Assert.Equal(0, Frame(() => { }).DrawCalls);
        // A scissor change flushes what is batched, but an empty batch draws nothing.
        Assert.Equal(3, Frame(() => { Quads.BeginScissor(0, 0, 10, 10); Quad(1); Quads.BeginScissor(0, 0, 20, 20); Quad(1); Quads.EndScissor(); Quad(1); }).DrawCalls);
    }

    [Fact]
    public void Filled_area_counts_the_clear_and_each_quad_in_window_areas_turned_or_not()
    {
        Assert.Equal(1.25, Frame(() => { Quads.Clear(Color.Black); Quad(1); }).FilledScreens, 6);
        // A quad turned by 45 degrees keeps its area.
        var turned = Frame(() => Quads.Draw(1, new(100, 0), new(0, 100), new(100, 200), new(200, 100), 0, 0, 1, 1, Color.White));
        Assert.Equal(20000.0 / 80000, turned.FilledScreens, 6);
        // Nothing is drawn for a fully transparent quad.
        Assert.Equal((0, 0.0), (Frame(() => Quad(1, alpha: 0)).Quads, Frame(() => Quad(1, alpha: 0)).FilledArea));
    }

    public static TheoryData<string, Action> Changes => new()
    {
        { "moved by a pixel", () => Quad(1, new Vector2(1, 0)) },
        { "another texture", () => Quad(2) },
        { "another tint", () => Quad(1, alpha: 254) },
        { "other texture coordinates", () => Quad(1, u1: 0.5f) },
        { "one more quad", () => { Quad(1); Quad(1); } },
        { "another clear colour", () => { Quads.Clear(Color.White); Quad(1); } },
        { "a scissor rectangle", () => { Quads.BeginScissor(0, 0, 10, 10); Quad(1); Quads.EndScissor(); } },
        { "a rectangle", () => { Quad(1); Quads.Rectangle(0, 0, 5, 5, Color.Red); } },
    };

    private static DrawList Record(Action draw, int width = 400, int height = 200) => RecordedFrames.Record(draw, width, height);

    private static bool Differs(DrawList shown, DrawList next) => !RecordedFrames.Changes(shown, next).IsEmpty;

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_visible_change_is_found_and_the_same_frame_is_not(string change, Action draw)
    {
        static void Same() { Quads.Clear(Color.Black); Quad(1); }
        Assert.False(Differs(Record(Same), Record(Same)));
        Assert.True(Differs(Record(Same), Record(() => { if (!change.Contains("clear", StringComparison.Ordinal)) Quads.Clear(Color.Black); draw(); })), change);
    }

    [Fact]
    public void A_new_window_size_redraws_the_whole_window()
    {
        static void Same() => Quad(1);
        Assert.True(Differs(Record(Same, 400, 200), Record(Same, 401, 200)));
    }
}
