using System.Numerics;
using Quillmere.Desktop.Rendering;
using Quillmere.Desktop.Window;
using Raylib_cs;

namespace Quillmere.Desktop.Tests.Rendering;

/// <summary>
/// The companion's window is drawn only when its picture changed: frames recorded dry (nothing
/// reaches the GPU) are compared with the one the window shows, and the window loop draws and
/// swaps only those that differ.
/// </summary>
// Quads keeps the frame under way in static state, so the tests that record frames take turns.
[Collection("frame recorder")]
public sealed class PresentedFrameTests
{
    private const int Width = 352, Height = 304;

    private static readonly Vector2 Anchor = new(176, 288);

    // The dog on the see-through window: a clear, then its body and a leg turned by some degrees,
    // moved onto the anchor, and maybe a bubble.
    private static void Dog(float legDegrees = 0, Vector2? shift = null, bool bubble = false, byte alpha = 255)
    {
        Quads.Clear(new Color((byte)0, (byte)0, (byte)0, (byte)0));
        Quads.BeginShift(shift ?? Anchor);
        Picture(1, -60, -100, 120, 80, alpha);
        var a = legDegrees * MathF.PI / 180;
        var (c, s) = (MathF.Cos(a), MathF.Sin(a));
        Vector2 Turn(float x, float y) => new(x * c - y * s + 30, x * s + y * c - 20);
        Quads.Draw(2, Turn(0, 0), Turn(0, 30), Turn(10, 30), Turn(10, 0), 0, 0, 1, 1, Color.White);
        if (bubble) Picture(3, -150, -280, 200, 90);
        Quads.EndShift();
    }

    private static void Picture(uint texture, float x, float y, float w, float h, byte alpha = 255) =>
        Quads.Draw(texture, new(x, y), new(x, y + h), new(x + w, y + h), new(x + w, y), 0, 0, 1, 1, new Color((byte)255, (byte)255, (byte)255, alpha));

    private static void RecordInto(PresentedFrame frame, Action draw, int width = Width, int height = Height)
    {
        Quads.BeginFrame(frame.Next, width, height);
        draw();
        Quads.Flush();
        Quads.EndFrame();
    }

    // The window loop's part: draw (here: keep as shown) only what changed; the count drawn.
    private static int Run(PresentedFrame frame, IEnumerable<Action> frames, float dt = 1 / 30f)
    {
        var presented = 0;
        foreach (var draw in frames)
        {
            frame.Tick(dt);
            RecordInto(frame, draw);
            if (!frame.Changed()) continue;
            frame.Shown();
            presented++;
        }
        return presented;
    }

    [Fact]
    public void A_dog_holding_still_presents_nothing_after_its_first_frame_and_each_change_presents_exactly_one()
    {
        var frame = new PresentedFrame();
        // Nothing is known of the window at first: its first frame is drawn (two thirds of a
        // second in all, before the once-a-second redraw).
        Assert.Equal(1, Run(frame, Enumerable.Repeat<Action>(() => Dog(), 10)));
        Assert.Equal(0, Run(frame, Enumerable.Repeat<Action>(() => Dog(), 10)));
        // One step of the leg, then the same pose again: one frame.
        Assert.Equal(1, Run(frame, [() => Dog(5), () => Dog(5), () => Dog(5)]));
        // A walk: every step a new pose, every frame drawn.
        Assert.Equal(10, Run(frame, Enumerable.Range(1, 10).Select<int, Action>(i => () => Dog(5 + i * 2.5f))));
    }

    public static TheoryData<string, Action> Changes => new()
    {
        { "a leg turned by a tenth of a degree", () => Dog(0.1f) },
        { "moved onto another anchor by a hundredth of a pixel", () => Dog(shift: Anchor + new Vector2(0.01f, 0)) },
        { "the speech bubble shown", () => Dog(bubble: true) },
        { "fading", () => Dog(alpha: 250) },
        { "drawn unmoved", () => { Quads.Clear(new Color((byte)0, (byte)0, (byte)0, (byte)0)); Picture(1, -60, -100, 120, 80); } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_of_the_picture_is_drawn(string change, Action draw)
    {
        var frame = new PresentedFrame();
        RecordInto(frame, () => Dog());
        frame.Shown();
        RecordInto(frame, draw);
        Assert.True(frame.Changed(), change);
    }

    [Fact]
    public void A_window_of_another_size_or_forgotten_is_drawn_again()
    {
        var frame = new PresentedFrame();
        RecordInto(frame, () => Dog());
        frame.Shown();
        RecordInto(frame, () => Dog(), Width + 1, Height);
        Assert.True(frame.Changed(), "resized");
        frame.Shown();
        RecordInto(frame, () => Dog(), Width + 1, Height);
        Assert.False(frame.Changed());
        frame.Forget();
        Assert.True(frame.Changed(), "forgotten (the window changed mode)");
    }

    [Fact]
    public void A_still_picture_is_drawn_again_once_a_second_so_a_desktop_that_lost_its_pixels_gets_them_back()
    {
        var frame = new PresentedFrame();
        // Ten still seconds at the standing dog's 10 frames a second: the first frame and one a second.
        var presented = Run(frame, Enumerable.Repeat<Action>(() => Dog(), 100), dt: 0.1f);
        Assert.InRange(presented, 10, 11);
    }

    [Fact]
    public void A_moved_drawing_keeps_what_it_covers_once_moved_and_a_replay_moves_it_alike()
    {
        var list = RecordedFrames.Record(() =>
        {
            Quads.Clear(Color.Blank);
            // Outside the window where it is given, inside once moved onto the anchor.
            Quads.BeginShift(new Vector2(100, 100));
            Picture(1, -60, -60, 20, 20);
            Quads.EndShift();
            Picture(2, -60, -60, 20, 20);
        }, Width, Height);
        // The clear ignores the shift; the moved picture is kept with its shift and covers
        // where it lands; the unmoved one lies outside the window and is dropped.
        Assert.Equal(2, list.Count);
        Assert.Equal(DrawKind.Clear, list[0].Kind);
        Assert.Equal(Vector2.Zero, list[0].Shift);
        Assert.Equal(new Vector2(100, 100), list[1].Shift);
        Assert.True(list[1].Bounds.Intersect(new PixelRect(40, 40, 20, 20)) == new PixelRect(40, 40, 20, 20), list[1].Bounds.ToString());
        Assert.InRange(list[1].Bounds.X, 38, 40);
    }

    private sealed class Handler(bool changed, bool onlyChanges) : IFrameHandler
    {
        public int Asked;
        public bool Update(float dt, in ViewTransform view) => true;
        public void Draw(in ViewTransform view) { }
        public bool Changed(in ViewTransform view)
        {
            Asked++;
            return changed;
        }
        public bool DrawsOnlyChanges => onlyChanges;
    }

    public static TheoryData<string, bool, bool, bool, bool, bool, bool> Rules => new()
    {
        // what, changed, draws only changes, last, focused, minimised, drawn
        { "focused game window", false, false, false, true, false, true },
        { "unfocused game window, same picture", false, false, false, false, false, false },
        { "unfocused game window, new picture", true, false, false, false, false, true },
        { "minimised", true, false, false, false, true, false },
        { "focused companion, same picture", false, true, false, true, false, false },
        { "focused companion, new picture", true, true, false, true, false, true },
        { "unfocused companion, same picture", false, true, false, false, false, false },
        { "the last frame", false, true, true, true, false, true },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_window_draws_and_swaps_a_frame_only_when_it_shows_something_new(string what, bool changed, bool onlyChanges,
        bool last, bool focused, bool minimised, bool drawn)
    {
        var handler = new Handler(changed, onlyChanges);
        Assert.True(drawn == GameWindow.DrawsFrame(handler, new ViewTransform(Width, Height), last, focused, minimised), what);
    }

    private static bool Covers(DirtyRegion region, int x, int y)
    {
        for (var i = 0; i < region.Count; i++)
        {
            var r = region[i];
            if (x >= r.X && x < r.X + r.W && y >= r.Y && y < r.Y + r.H) return true;
        }
        return false;
    }

    [Fact]
    public void Drawn_by_its_changes_a_frame_redraws_only_around_what_moved_and_everything_when_the_back_buffer_holds_nothing_known()
    {
        var frame = new PresentedFrame();
        RecordInto(frame, () => Dog());
        // The first frame: the back buffer holds nothing known.
        Assert.Equal(Width * Height, frame.FindChanges(kept: true).Area);
        frame.ShowChanges();

        // The leg turns: around the leg (below the body's right half), not the body's far side.
        RecordInto(frame, () => Dog(5));
        var changes = frame.FindChanges(kept: true);
        Assert.InRange(changes.Area, 1, Width * Height / 10);
        Assert.True(Covers(changes, 210, 280), "the leg's place is not redrawn");
        Assert.False(Covers(changes, 120, 192), "the body's far corner is redrawn");
        Assert.Same(changes, frame.ShowChanges());

        // The same pose again shows nothing; after a swap (kept false) the same frame is drawn whole.
        RecordInto(frame, () => Dog(5));
        Assert.True(frame.FindChanges(kept: true).IsEmpty);
        Assert.Equal(Width * Height, frame.FindChanges(kept: false).Area);
        frame.ShowChanges();

        // Forgotten (the window changed mode) or resized: whole.
        frame.Forget();
        RecordInto(frame, () => Dog(5));
        Assert.Equal(Width * Height, frame.FindChanges(kept: true).Area);
        frame.ShowChanges();
        RecordInto(frame, () => Dog(5), Width + 10, Height);
        Assert.Equal((Width + 10) * Height, frame.FindChanges(kept: true).Area);
    }

    [Fact]
    public void A_still_picture_shown_by_its_changes_is_copied_whole_once_a_second_without_being_drawn_again()
    {
        var frame = new PresentedFrame();
        RecordInto(frame, () => Dog());
        frame.FindChanges(kept: true);
        frame.ShowChanges();
        for (var i = 0; i < 10; i++) frame.Tick(0.1f);
        RecordInto(frame, () => Dog());
        Assert.True(frame.Changed(), "a still picture is not due to be shown again after a second");
        Assert.True(frame.FindChanges(kept: true).IsEmpty, "nothing changed, yet something is to be drawn");
        Assert.Equal(Width * Height, frame.ShowChanges().Area);
        // And the second after that starts again from nothing.
        frame.Tick(0.1f);
        RecordInto(frame, () => Dog());
        Assert.False(frame.Changed());
    }

    private static readonly (int, int) Small = (352, 304), Unknown = (-1, -1);

    public static TheoryData<string, bool, (int, int), (int, int), (int, int), bool, (int, int), (int, int), bool, bool> PresentRules => new()
    {
        // what, copying parts available, framebuffer, window (view), server's size now, last frame swapped, server's size at that swap, size last shown by parts, by parts, back buffer kept
        { "no way to copy parts: swapped whole", false, Small, Small, Small, true, Small, Unknown, false, false },
        { "after a swap of the full game, whose size was not asked: swapped", true, Small, Small, Small, true, Unknown, Unknown, false, false },
        { "right after a swap at this size: by parts, drawn whole", true, Small, Small, Small, true, Small, Unknown, true, false },
        { "after parts at the same size: only the changes", true, Small, Small, Small, false, Unknown, Small, true, true },
        { "the server already has another size (being resized): swapped", true, Small, Small, (1280, 720), false, Unknown, Small, false, false },
        { "the window took another size since the last parts: swapped", true, (400, 304), (400, 304), (400, 304), false, Unknown, Small, false, false },
        { "the swap before was at another size on the server: swapped again", true, Small, Small, Small, true, (1280, 720), Unknown, false, false },
        { "a framebuffer scaled for a dense display: swapped", true, (704, 608), Small, Small, true, Small, Unknown, false, false },
    };

    [Theory]
    [MemberData(nameof(PresentRules))]
    public void The_window_shows_a_frame_by_parts_only_where_the_back_buffer_is_known_to_hold_the_last_one(string what, bool available,
        (int, int) framebuffer, (int, int) view, (int, int) server, bool lastSwapped, (int, int) swappedAt, (int, int) partsAt, bool parts, bool kept)
    {
        Assert.True((parts, kept) == FramePresenter.Choose(available, framebuffer, view, server, lastSwapped, swappedAt, partsAt), what);
    }

    [Theory]
    [InlineData("GLX_ARB_create_context GLX_MESA_copy_sub_buffer GLX_OML_swap_method", true)]
    [InlineData("  GLX_MESA_copy_sub_buffer  ", true)]
    [InlineData("GLX_ARB_create_context GLX_MESA_copy_sub_buffer_more", false)]
    [InlineData("XGLX_MESA_copy_sub_buffer", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Copying_parts_is_used_only_where_the_display_lists_the_extension_by_its_whole_name(string? list, bool listed)
    {
        Assert.Equal(listed, Quillmere.Desktop.Native.Glx.ExtensionListed(list, Quillmere.Desktop.Native.Glx.CopySubBufferExtension));
    }
}
