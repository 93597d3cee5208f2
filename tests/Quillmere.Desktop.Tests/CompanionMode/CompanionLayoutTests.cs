/*
 * Checks the numbers behind the companion window: its place along the work area, its drag, fall
 * and frame rate, whether it holds the drawn dog, when a pointer counts as near, and how the
 * chosen mode survives in the window state file. Two tests play the game headless through
 * Returning and compare what the dog does with what CompanionLayout computes; the others pass
 * plain values or small files. That game has static state, so CompanionLayoutTests holds the turn
 * from InProcessGame between construction and Dispose.
 */
using System.Numerics;
using Quillmere.Desktop.CompanionMode;
using Quillmere.Desktop.Window;
using Quillmere.Platform;
using Quillmere.World;

namespace Quillmere.Desktop.Tests.CompanionMode;

/// <summary>The companion window's arithmetic, checked against the dog's own wandering played headless.</summary>
public sealed class CompanionLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory row, so the turn is taken before the row's body
    /// runs. It blocks while another test holds the gate, and the pure arithmetic rows wait for it
    /// as well.
    /// </summary>
    private readonly IDisposable _turn = InProcessGame.Turn();

    public void Dispose() => _turn.Dispose();

    private static HeadlessHost Returning(int seed, string dir)
    {
        // Written before the host is built, so the game finds a save in its data folder when it
        // starts.
        File.WriteAllText(Path.Combine(dir, PreferencesStore.FileName),
            """{"FirstEnter":1,"DOG":2,"Name":2,"Lan":"en"}""");
        var host = new HeadlessHost(new QuillmereGame(), new HostOptions { DataDirectory = dir, Seed = seed, ScreenWidth = 540, ScreenHeight = 960 });
        host.StepSeconds(3);
        return host;
    }

    /// <summary>
    /// The rows put the work area at the origin, to the right of it with an offset top, and wholly
    /// left of it (x from -1280 to 0), so a formula that left out area.X would fail.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0, 1280, 1024)]
    [InlineData(8, 1920, 32, 2560, 1408)]
    [InlineData(15, -1280, 0, 1280, 990)]
    public void The_walk_keeps_the_window_on_the_work_area_and_the_dog_faces_the_way_the_window_moves(int seed, int ax, int ay, int aw, int ah)
    {
        var area = new ScreenRect(ax, ay, aw, ah);
        var (w, _) = CompanionLayout.WindowSize(1);
        var dir = Directory.CreateTempSubdirectory("quillmere-companion-").FullName;
        try
        {
            using var host = Returning(seed, dir);
            Assert.True(Companion.Enter(), "the returning player's dog could not go on the desktop");
            var dog = Companion.Dog!;
            // The window's present place seeds last, so the first frame is not taken for a move,
            // and heading stays 0 until a direction is seen, so the first move is no turn. lo and
            // hi start at opposite extremes and both take the first x.
            int lo = int.MaxValue, hi = int.MinValue, turns = 0, last = CompanionLayout.WindowX(Companion.WalkFraction(dog), area, w), heading = 0;
            // Twenty minutes of wandering, one frame at a time, as the window follows it.
            for (int frame = 0; frame < 20 * 60 * 30; frame++)
            {
                host.StepFrame(1f / 30);
                dog = Companion.Dog!;
                var x = CompanionLayout.WindowX(Companion.WalkFraction(dog), area, w);
                Assert.InRange(x, area.X, area.Right - w);
                lo = Math.Min(lo, x);
                hi = Math.Max(hi, x);
                // Places are whole pixels, so a standing dog, or a step too small to shift the
                // window, leaves x unchanged and its facing unchecked.
                if (x != last)
                {
                    var now = Math.Sign(x - last);
                    // Mirrored (facing left) exactly while the window moves left.
                    Assert.True(dog.isFlipX == (now < 0), $"frame {frame}: the window moves {(now < 0 ? "left" : "right")} but the dog faces the other way");
                    if (heading != 0 && now != heading) turns++;
                    heading = now;
                    last = x;
                }
            }
            Assert.True(Companion.Active, "the companion switched itself off");
            Assert.True(turns >= 3, $"the dog turned only {turns} times in twenty minutes");
            // The walk spans the screen: both ends of the work area are reached within a fifth of its room.
            var room = area.Width - w;
            Assert.True(lo - area.X < room / 5 && area.Right - w - hi < room / 5, $"the window only went from {lo} to {hi} on {area}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(0f, 0, 928)]
    [InlineData(1f, 928, 928)]
    [InlineData(0.5f, 464, 928)]
    [InlineData(-3f, 0, 928)]
    [InlineData(7f, 928, 928)]
    public void A_fraction_of_the_walk_maps_to_a_window_place_and_back(float fraction, int expectedOffset, int room)
    {
        var (w, h) = CompanionLayout.WindowSize(1);
        // The area is made exactly room pixels wider than the window, so room is the whole
        // distance its left edge can travel. At 0.5 that is 464 of 928, giving x = 564 from a left
        // edge at 100.
        var area = new ScreenRect(100, 40, room + w, 900);
        var x = CompanionLayout.WindowX(fraction, area, w);
        Assert.Equal(area.X + expectedOffset, x);
        Assert.Equal(Math.Clamp(fraction, 0, 1), CompanionLayout.Fraction(x, area, w), 3);
        Assert.Equal(area.Bottom - h, CompanionLayout.RestingY(area, h));
    }

    [Fact]
    public void A_work_area_narrower_than_the_window_pins_it_to_the_left_edge_and_the_dog_to_the_middle()
    {
        var (w, _) = CompanionLayout.WindowSize(1);
        // Ten pixels too narrow leaves a room of -10, so there is no travel to scale or divide by.
        // Fixed answers are expected instead, even though a fraction of 0.9 is asked for.
        var area = new ScreenRect(50, 0, w - 10, 600);
        Assert.Equal(50, CompanionLayout.WindowX(0.9f, area, w));
        Assert.Equal(0.5f, CompanionLayout.Fraction(50, area, w));
    }

    [Theory]
    [InlineData(-500, -500, 0, 0)]
    [InlineData(5000, 5000, 1280, 1024)]
    [InlineData(300, 200, 300, 200)]
    public void A_dragged_window_stays_on_the_work_area(int x, int y, int expectX, int expectY)
    {
        var (w, h) = CompanionLayout.WindowSize(1);
        var area = new ScreenRect(0, 0, 1280, 1024);
        var (cx, cy) = CompanionLayout.Clamp(x, y, area, w, h);
        // The rows name the area's corner without the window's size, and Math.Min takes that off
        // here: 5000 becomes 1280 - w. The row (300, 200) stays untouched while the window is at
        // most 980 by 824.
        Assert.Equal((Math.Min(expectX, area.Right - w), Math.Min(expectY, area.Bottom - h)), (cx, cy));
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(690f)]
    [InlineData(700f)]
    public void A_dropped_dog_falls_to_the_bottom_edge_bounces_once_and_stays(float from)
    {
        const float rest = 700f;
        float y = from, speed = 0;
        bool bounced = false, landed = false;
        int bounces = 0;
        var seconds = 0f;
        // Position and speed are fed back in each frame and bounced is carried by reference, so
        // the loop holds the state of the fall. The five-second cap turns a fall that never lands
        // into a failure instead of a hang.
        while (!landed && seconds < 5)
        {
            var wasBounced = bounced;
            (y, speed, landed) = CompanionLayout.Fall(y, speed, rest, 1f / 30, ref bounced);
            if (bounced && !wasBounced) bounces++;
            Assert.True(y <= rest, $"the window went {y - rest} pixels below the bottom edge");
            seconds += 1f / 30;
        }
        Assert.True(landed, "the fall never ended");
        Assert.Equal(rest, y);
        // Only the 600-pixel fall must bounce; from 10 pixels up or already at rest, no bounce or
        // one is accepted.
        Assert.InRange(bounces, from < 600 ? 1 : 0, 1);
        // A fall from most of the screen's height is over in about a second: "a little fall".
        Assert.True(seconds < 1.5f, $"the fall took {seconds} s");
    }

    [Theory]
    [InlineData(false, false, false, 10)]
    [InlineData(true, false, false, 30)]
    [InlineData(false, true, false, 30)]
    [InlineData(false, false, true, 30)]
    [InlineData(true, true, true, 30)]
    public void The_companion_draws_only_as_fast_as_its_motion_needs(bool walking, bool held, bool falling, int fps)
    {
        Assert.Equal(fps, CompanionLayout.FramesPerSecond(walking, held, falling));
        Assert.True(fps <= 30);
    }

    [Fact]
    public void The_window_holds_the_dog_its_emote_its_bubble_and_its_need_cue_on_either_side()
    {
        var dir = Directory.CreateTempSubdirectory("quillmere-companion-").FullName;
        try
        {
            using var host = Returning(5, dir);
            var (w, h) = CompanionLayout.WindowSize(1);
            var k = CompanionLayout.PixelScale(1);
            var camera = Camera.Main!;
            var world = GameManager.Instance!;
            var hud = Quillmere.UI.BasicUIManager.Instance!;
            var cueSeen = false;
            // Needed for the thought bubble required at the end. It is set through the type and
            // not the host, so the held turn keeps other headless games away from it.
            Quillmere.Data.PUB.JiE = 5;
            foreach (var x in new[] { -2f, 2f })
            {
                var dog = Companion.Dog!;
                // Standing, as it does when it talks; a walking dog takes its bubble away.
                dog.IsMove = false;
                dog.Show = true;
                dog.waitTime = 1000;
                dog.Transform.LocalPosition = new Vector3(x, dog.Transform.LocalPosition.Y, 0);
                // The second round still has the first round's bubble, so it is closed and a step
                // played before a new one opens at the moved dog.
                hud.StopDialog();
                host.Step();
                hud.ShowDialog();
                world.ShowEmo("Love");
                // Through the emote's whole animation and the bubble's typing.
                for (int t = 0; t < 60; t++)
                {
                    host.StepFrame(0.05f);
                    var root = camera.WorldToScreenPoint(dog.Transform.Position);
                    // Every drawn thing's bounds, relative to the dog's root, in companion pixels (y down).
                    var boxes = new List<(string What, Rect R)>();
                    var hit = dog.Transform.Find("Hit")!.GameObject.GetComponent<SpriteRenderer>()!.Bounds;
                    boxes.Add(("dog", ScreenBox(camera.WorldToScreenPoint(new Vector3(hit.Min, 0)), camera.WorldToScreenPoint(new Vector3(hit.Max, 0)))));
                    var icon = world.Emo!.Transform.Find("Icon")!.GameObject.GetComponent<SpriteRenderer>()!.Bounds;
                    boxes.Add(("emote", ScreenBox(camera.WorldToScreenPoint(new Vector3(icon.Min, 0)), camera.WorldToScreenPoint(new Vector3(icon.Max, 0)))));
                    // The bubble already has a screen rectangle, while the sprites' bounds are in
                    // world units and have to go through the camera.
                    var bubble = hud.Dialog!.Transform.GetChild(0).Find("Image")!.GameObject.RectTransform!.ScreenRect;
                    boxes.Add(("bubble", bubble));
                    // The hungry dog's thought bubble, a child of the dog, comes along to the desktop.
                    if (dog.Transform.Find("Thought") is { } thought && thought.GameObject.ActiveSelf)
                    {
                        cueSeen = true;
                        var c = thought.GameObject.GetComponent<SpriteRenderer>()!.Bounds;
                        boxes.Add(("need cue", ScreenBox(camera.WorldToScreenPoint(new Vector3(c.Min, 0)), camera.WorldToScreenPoint(new Vector3(c.Max, 0)))));
                    }
                    foreach (var (what, r) in boxes)
                    {
                        // The dog's root sits at (HalfWidth * k, Above * k) in the window. Screen
                        // y grows upwards and window y downwards, so a box's upper edge gives top:
                        // one reaching from 20 to 50 pixels above the root runs from (Above - 50)
                        // * k to (Above - 20) * k.
                        var left = CompanionLayout.HalfWidth * k + (r.X - root.X) * k;
                        var right = CompanionLayout.HalfWidth * k + (r.X + r.Width - root.X) * k;
                        var top = CompanionLayout.Above * k - (r.Y + r.Height - root.Y) * k;
                        var bottom = CompanionLayout.Above * k - (r.Y - root.Y) * k;
                        Assert.True(left >= 0 && right <= w && top >= 0 && bottom <= h,
                            $"dog at {x}, {t * 0.05f:0.00} s: the {what} ({left:0},{top:0})-({right:0},{bottom:0}) leaves the {w}x{h} window");
                    }
                }
            }
            Assert.True(cueSeen, "the hungry dog showed no thought bubble");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Takes two opposite corners in either order: (5, 9) and (2, 4) give x 2, y 4, width 3, height
    /// 5. Depth is dropped.
    /// </summary>
    private static Rect ScreenBox(Vector3 a, Vector3 b) =>
        new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));

    /// <summary>
    /// The exact lower-case string turns the companion on; another case, a number, broken JSON or
    /// no file must give false without throwing.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("""{"mode":"companion"}""", true)]
    [InlineData("""{"width":540,"height":960,"mode":"full"}""", false)]
    [InlineData("""{"mode":"Companion"}""", false)]
    [InlineData("""{"mode":1}""", false)]
    [InlineData("""not json""", false)]
    public void The_last_mode_is_read_from_the_window_state_file_and_anything_odd_is_the_full_game(string? text, bool companion)
    {
        var dir = Directory.CreateTempSubdirectory("quillmere-mode-").FullName;
        try
        {
            var path = Path.Combine(dir, "Quillmere", WindowState.FileName);
            if (text is not null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, text);
            }
            var log = new List<string>();
            Assert.Equal(companion, CompanionModeFile.Read(path, log.Add));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Writing_the_mode_keeps_the_windows_own_fields_and_a_later_size_write_keeps_the_mode()
    {
        var dir = Directory.CreateTempSubdirectory("quillmere-mode-").FullName;
        try
        {
            var path = Path.Combine(dir, WindowState.FileName);
            File.WriteAllText(path, """{"width":600,"height":1000,"x":12,"y":34,"fullscreen":true,"theme":"dusk"}""");
            var log = new List<string>();
            var state = WindowState.Load(path, log.Add);
            var memory = new WindowMemory(path, state, log.Add);
            // SetField has to reach the disk at once, for the next line reads the file and not the
            // memory.
            memory.SetField(CompanionModeFile.Field, CompanionModeFile.Value(true));
            Assert.True(CompanionModeFile.Read(path, log.Add));
            var again = WindowState.Load(path, log.Add);
            Assert.Equal(((600, 1000), (12, 34), true), (again.Size!.Value, again.Position!.Value, again.Fullscreen));
            Assert.Equal("dusk", again.GetOther("theme")!.GetValue<string>());

            // The window's own write of its size goes through the same state and keeps the mode.
            memory.SetField(CompanionModeFile.Field, CompanionModeFile.Value(false));
            // state is the object memory was given, so the mode set through memory must already be
            // in it; a separate copy would write the file back without it.
            state.Size = (700, 1100);
            state.Save(path, log.Add);
            Assert.False(CompanionModeFile.Read(path, log.Add));
            Assert.Contains("\"mode\": \"full\"", File.ReadAllText(path));
            Assert.Empty(log);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

/// <summary>When a pointer on the desktop counts as resting near the dog, and on which side.</summary>
public sealed class CompanionNoticeTests
{
    /// <summary>
    /// Spans x 100 to 220 and y 200 to 300. Its middle, x = 160, counts as the right side, and 150
    /// as the left. A pointer 80 pixels off either side or 90 below is near enough; 95 to the left
    /// is not, even after 2 s. Within reach, 0.5 s of rest is enough and 0.2 s is not.
    /// </summary>
    private static readonly Quillmere.Platform.Rect Dog = new(100, 200, 120, 100);

    // pointer x, y, seconds at rest -> noticed, on the left
    [Theory]
    [InlineData(160, 250, 0.5f, true, false)]
    [InlineData(150, 250, 0.5f, true, true)]
    [InlineData(20, 250, 0.5f, true, true)]
    [InlineData(300, 300, 0.5f, true, false)]
    [InlineData(160, 390, 0.5f, true, false)]
    [InlineData(160, 250, 0.2f, false, false)]
    [InlineData(5, 250, 2f, false, true)]
    [InlineData(320, 400, 2f, false, false)]
    public void A_pointer_is_noticed_only_resting_within_reach_of_the_dog(int x, int y, float rest, bool noticed, bool left)
    {
        Assert.Equal(noticed, Quillmere.Desktop.CompanionMode.CompanionLayout.Noticed(Dog, new System.Numerics.Vector2(x, y), rest, out var side));
        // The side is filled in for a refused pointer too: x = 5 is out of reach and still reports
        // left.
        Assert.Equal(left, side);
    }
}
