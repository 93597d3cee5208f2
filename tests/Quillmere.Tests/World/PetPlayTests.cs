/*
 * Plays the dog through PetHost: a test starts a host, pins the dog with HoldStill, then acts on
 * it through drags, key presses or the static need values in PUB. It steps frames and reads the
 * result from the animator state, the transforms, PUB, the saved prefs and the sounds played. PUB
 * and the UI flags are static, so the class belongs to the "game" collection, whose tests xUnit
 * does not run in parallel. Baselines such as happiness and bones are read after the start and
 * compared as differences.
 */
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Panels;
using Quillmere.World;
using System.Numerics;

namespace Quillmere.Tests.World;

/// <summary>How the dog shows its needs, and what stroking and fetch give within their allowances.</summary>
[Collection("game")]
public sealed class PetPlayTests
{
    /// <summary>
    /// The pair 19 and 20 pins the threshold for each need: at 19 the cue must come and go, at 20
    /// it must be gone.
    /// </summary>
    [Theory]
    [InlineData(1, "Shop/Food/101")]
    [InlineData(2, "Shop/Drink/201")]
    [InlineData(3, "Shop/Toy/401")]
    public void A_low_need_shows_on_the_dog_until_it_rises(int need, string icon)
    {
        using var p = PetHost.Start();
        var dog = p.HoldStill();
        var ear = dog.Transform.Find("Body/Head/Ear")!;
        // Taken before the need falls, so the droop can be told from the rest angle and the return
        // to it checked exactly.
        float earRest = ear.LocalRotation;
        SetNeed(need, 19);
        Assert.True(p.StepUntil(() => dog.Feelings!.CueShowing, 3), "no thought bubble within 3 seconds");
        var thought = dog.Transform.Find("Thought")!;
        Assert.Equal(icon, thought.Find("Icon")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Path);
        Assert.Equal("IdleSad", p.Anim.CurrentState);
        Assert.NotEqual(earRest, ear.LocalRotation);
        // It comes now and then, not all the time.
        Assert.True(p.StepUntil(() => !dog.Feelings!.CueShowing, 4));
        // A cue that showed once and then stopped would pass the checks above and fail here.
        Assert.True(p.StepUntil(() => dog.Feelings!.CueShowing, dog.Feelings!.CueEvery + 0.5));

        // Twenty is the first value that no longer counts as low. The bubble, the pose and the ear
        // must all be back two frames later.
        SetNeed(need, 20);
        p.Host.Step(2);
        Assert.False(dog.Feelings!.CueShowing);
        Assert.Equal("Idle", p.Anim.CurrentState);
        Assert.Equal(earRest, ear.LocalRotation);
        // Setting the flag by hand starts the walk, which must now be the plain one and not the
        // sad one.
        dog.IsMove = true;
        p.Host.Step(2);
        Assert.Equal("Walk", p.Anim.CurrentState);
    }

    /// <summary>
    /// Need 0 is the control row with nothing lowered. The others show that a low need changes the
    /// look of the walk but not its speed.
    /// </summary>
    [Theory]
    [InlineData(0, 50)]
    [InlineData(1, 0)]
    [InlineData(1, 19)]
    [InlineData(2, 5)]
    [InlineData(3, 19)]
    public void The_walk_glides_a_fifth_of_a_percent_of_the_way_each_step_however_low_a_need_is(int need, int value)
    {
        using var p = PetHost.Start();
        var dog = p.HoldStill(x: -1.5f);
        // For need 0 the value is ignored, so the 50 of the first row is not written anywhere.
        if (need != 0) SetNeed(need, value);
        p.Host.Step(2);
        // LowNeed gives the number of the low need, or 0 when none is low.
        Assert.Equal(need, dog.Feelings!.LowNeed);
        dog.IsMove = true;
        dog.movePos = new Vector2(1.5f, -2.5f);
        var before = dog.Transform.LocalPosition;

        // Move is called directly with no frame in between, so exactly fifty steps are taken
        // between the two readings.
        for (int step = 1; step <= 50; step++) dog.Move();

        // After n steps the dog has 0.998^n of the way left, on both axes.
        float left = MathF.Pow(0.998f, 50);
        // Worked through: 0.998^50 is about 0.905, so of the 3 units from -1.5 to 1.5 some 2.71
        // are left and X comes to about -1.21.
        var after = dog.Transform.LocalPosition;
        Assert.Equal(1.5f - (1.5f - before.X) * left, after.X, 4);
        Assert.Equal(-2.5f - (-2.5f - before.Y) * left, after.Y, 4);
        if (need != 0)
        {
            // The low need shows in the pose instead.
            p.Host.Step();
            Assert.Equal("WalkSad", p.Anim.CurrentState);
        }
    }

    /// <summary>
    /// The values 81, 90 and 100 all lie in the top band and 79 does not, so one need slipping out
    /// is enough to end the happy walk.
    /// </summary>
    [Fact]
    public void Three_needs_in_the_top_band_make_a_bouncy_walk_and_a_quick_tail()
    {
        using var p = PetHost.Start(extra: new() { ["JiE"] = 81, ["KouKe"] = 90, ["KaiXin"] = 100 });
        var dog = p.HoldStill();
        p.Host.Step();
        Assert.Equal("IdleHappy", p.Anim.CurrentState);
        dog.IsMove = true;
        p.Host.Step(2);
        Assert.Equal("WalkHappy", p.Anim.CurrentState);
        PUB.KouKe = 79;
        p.Host.Step(2);
        Assert.Equal("Walk", p.Anim.CurrentState);
    }

    /// <summary>
    /// Follows one hour's allowance through the moment it runs out, a restart in the middle of the
    /// hour, and the time it opens again.
    /// </summary>
    [Fact]
    public void Stroking_pets_the_dog_and_gives_at_most_ten_happiness_an_hour_across_a_restart()
    {
        using var p = PetHost.Start();
        var dog = p.HoldStill();
        int joy = PUB.KaiXin;
        p.Stroke();
        Assert.Equal(joy + 1, PUB.KaiXin);
        Assert.Equal(DogActions.Doing.Petting, p.Actions.Now);
        Assert.Equal("Pet", p.Anim.CurrentState);
        p.Host.Step();
        Assert.True(dog.Transform.Find("Body/Head/Eyes")!.GameObject.ActiveSelf, "the eyes stay open while stroked");
        Assert.True(dog.Transform.Find("Hearts")!.GameObject.ActiveSelf);
        // A stroke is not a click: no "Love" and no bark.
        Assert.DoesNotContain("Audio/Dog/Bark", p.Host.Audio.Played);

        // With the first stroke this makes twelve. Two are over the allowance, so the total stops
        // at ten and not at twelve.
        for (int i = 0; i < 11; i++) p.Stroke();
        Assert.Equal(joy + 10, PUB.KaiXin);
        // Two seconds without a stroke outlast the petting, after which the hearts must be hidden
        // again.
        p.Host.StepSeconds(2);
        Assert.Equal(DogActions.Doing.Nothing, p.Actions.Now);
        Assert.False(dog.Transform.Find("Hearts")!.GameObject.ActiveSelf);

        // Half an hour later, after a restart, the hour's allowance is still spent.
        var later = SystemInfo.UtcNow.AddMinutes(30);
        p.Restart(later);
        p.HoldStill();
        // The needs interval is long, so the restart's own first fall is the only change.
        joy = PUB.KaiXin;
        p.Stroke();
        Assert.Equal(joy, PUB.KaiXin);
        // A spent allowance stops the happiness, not the petting itself.
        Assert.Equal(DogActions.Doing.Petting, p.Actions.Now);

        // An hour after the first strokes it gives again.
        p.Host.Clock.Advance(TimeSpan.FromMinutes(31));
        p.Host.StepSeconds(2);
        p.Stroke();
        Assert.Equal(joy + 1, PUB.KaiXin);
        Assert.Empty(p.Host.Errors);
    }

    /// <summary>
    /// Goes through the keys in the open first, then with a text field focused, then behind a
    /// panel. The happiness gained at the start serves as the check at the end.
    /// </summary>
    [Fact]
    public void Without_a_mouse_P_pets_and_F_throws_but_not_while_typing_or_behind_a_panel()
    {
        using var p = PetHost.Start();
        var dog = p.HoldStill(-1f);
        int joy = PUB.KaiXin;
        p.Host.PressKey(Key.P);
        Assert.Equal(DogActions.Doing.Petting, p.Actions.Now);
        Assert.Equal(joy + 1, PUB.KaiXin);
        p.Host.StepSeconds(2);

        // The facing is fixed first because the key gives no direction, and the check below
        // expects the ball not to go left.
        dog.Face(false);
        p.Host.PressKey(Key.F);
        Assert.Equal(DogActions.Doing.Fetch, p.Actions.Now);
        var ball = p.Care.Ball!;
        p.Host.StepSeconds(0.5);
        // The ball is compared with where the dog is now, not where it stood at the throw, with
        // half a unit of slack.
        Assert.True(ball.Ground.X > dog.Transform.LocalPosition.X - 0.5f, "the ball went the wrong way");
        Assert.True(p.StepUntil(() => p.Actions.Now == DogActions.Doing.Nothing, 10));

        // With the name panel's field focused, P and F are letters.
        Quillmere.UI.BasicUIManager.Instance!.OpenNamePanel();
        p.Host.Step(2);
        // The click gives the field the keyboard. Without it the two presses below would not test
        // typing.
        Assert.True(p.Host.Click("PetName/Panel/Field"));
        p.Host.PressKey(Key.P);
        p.Host.PressKey(Key.F);
        Assert.Equal(DogActions.Doing.Nothing, p.Actions.Now);
        Assert.Null(p.Care.Ball);

        // Behind an open panel the dog does not hear them either.
        Assert.True(p.Host.Click("PetName/Panel/Close"));
        p.Host.Step(2);
        ShopTestKit.Open(p.Host, "Shop");
        p.Host.PressKey(Key.F);
        Assert.Null(p.Care.Ball);
        // Still the single point from the first P, so the P typed into the field paid nothing.
        Assert.Equal(joy + 1, PUB.KaiXin);
    }

    /// <summary>
    /// The same stroke is made with and without reduced motion. Both must fade the hearts, but the
    /// height may change in the normal case alone.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hearts_rise_while_stroked_and_with_less_motion_only_fade(bool lessMotion)
    {
        using var p = PetHost.Start();
        var dog = p.HoldStill();
        // Switched after the start, so the setting has to take effect in a game that is already
        // running.
        Quillmere.Settings.PlayerSettings.SetReducedMotion(lessMotion);
        var c = p.BodyOnScreen;
        // The press gets a frame of its own before the pointer moves, so the drag starts from a
        // button already held on the dog.
        p.Host.Engine.Input.PressPointer(c);
        p.Host.Step();
        // The bounds start inside out. If no frame counts as petting, hi stays below lo and the
        // check after the loop fails.
        float lo = float.MaxValue, hi = float.MinValue, alphaLo = 1;
        for (int i = 1; i <= 150; i++)
        {
            // The pointer swings 60 units to either side, one and a half times a second at 60
            // frames a second. The 150 frames last 2.5 seconds and hold 3.75 swings.
            p.Host.Engine.Input.MovePointer(c + new Vector2(60 * MathF.Sin(i / 60f * MathF.PI * 3), 0));
            p.Host.Step();
            // It takes some movement before the drag counts as a stroke, so frames outside the
            // petting are left out of the measurements.
            if (p.Actions.Now != DogActions.Doing.Petting) continue;
            var heart = dog.Transform.Find("Hearts")!.GetChild(0);
            lo = MathF.Min(lo, heart.LocalPosition.Y);
            hi = MathF.Max(hi, heart.LocalPosition.Y);
            alphaLo = MathF.Min(alphaLo, heart.GameObject.GetComponent<SpriteRenderer>()!.Color.A);
        }
        p.Host.Engine.Input.ReleasePointer(c);
        p.Host.Step();
        Assert.True(hi >= lo, "the dog was never petted");
        // Exact equality is meant: with less motion the heart must keep one height through all
        // measured frames.
        if (lessMotion) Assert.Equal(lo, hi);
        else Assert.True(hi - lo > 0.5f);
        Assert.True(alphaLo < 0.2f, "the hearts never faded");
    }

    /// <summary>
    /// The pointer does not move in either row, so even four seconds of holding must not become a
    /// stroke or a throw.
    /// </summary>
    [Theory]
    [InlineData(0.4f)]
    [InlineData(4f)]
    public void A_short_or_still_press_stays_a_click_with_love_and_a_bark(float seconds)
    {
        using var p = PetHost.Start();
        p.HoldStill();
        int joy = PUB.KaiXin;
        var c = p.BodyOnScreen;
        p.Host.Engine.Input.PressPointer(c);
        p.Host.StepSeconds(seconds);
        p.Host.Engine.Input.ReleasePointer(c);
        p.Host.Step();
        Assert.Equal("Love", p.Host.Find<Quillmere.World.GameManager>("Bg")!.LastEmo);
        Assert.Contains("Audio/Dog/Bark", p.Host.Audio.Played);
        Assert.Equal(joy, PUB.KaiXin);
        Assert.Null(p.Care.Ball);
    }

    /// <summary>
    /// Starts at 56 of the day's 60 bones, so two fetches of 2 reach the limit and the third finds
    /// nothing left.
    /// </summary>
    [Fact]
    public void Fetch_pays_two_bones_a_return_up_to_sixty_a_local_day_then_again_after_midnight()
    {
        // A player nine hours east of UTC: it is 21:00 there, the day of 20260601.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test+9", TimeSpan.FromHours(9), "Test+9", "Test+9");
        var start = new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
        using var p = PetHost.Start(start, new() { [PetPlay.FetchDayKey] = 20260601, [PetPlay.FetchBonesKey] = 56 });
        // The zone must be set before the first fetch. The stored day number is the local one, and
        // a day that did not match would start the count afresh.
        p.Host.Clock.Zone = zone;
        p.HoldStill(-1f);
        int bones = PUB.Bone;

        Fetch(p);
        Assert.Equal(bones + 2, PUB.Bone);
        Fetch(p);
        Assert.Equal(bones + 4, PUB.Bone);
        Assert.Null(ShopTestKit.ShownTip(p.Host));

        // The day's sixty are paid: the dog still plays, the tip says so once.
        Fetch(p);
        Assert.Equal(bones + 4, PUB.Bone);
        Assert.Equal(DATA.UIText(PetTexts.FetchDone), ShopTestKit.ShownTip(p.Host));
        // Gives the tip time to go away, so a tip seen after the next fetch would be a second one.
        p.Host.StepSeconds(4);
        Fetch(p);
        Assert.Equal(bones + 4, PUB.Bone);
        Assert.Null(ShopTestKit.ShownTip(p.Host));
        // The paid bones must have reached the saved prefs too, not just the static count.
        Assert.Equal(bones + 4, p.Host.Engine.Prefs.GetInt("Bone"));

        // Past local midnight (15:00 UTC) the new day pays again.
        p.Host.Clock.Set(new DateTimeOffset(2026, 6, 1, 15, 0, 30, TimeSpan.Zero));
        Fetch(p);
        Assert.Equal(bones + 6, PUB.Bone);
        Assert.Equal(20260602, p.Host.Engine.Prefs.GetInt(PetPlay.FetchDayKey));
        // The count starts again with the day: 2, not 62.
        Assert.Equal(2, p.Host.Engine.Prefs.GetInt(PetPlay.FetchBonesKey));
        Assert.Empty(p.Host.Errors);
    }

    /// <summary>
    /// Long drags to the right, the left, up and down, so that an unchecked throw could leave the
    /// band on any side.
    /// </summary>
    [Theory]
    [InlineData(700, 0)]
    [InlineData(-700, 100)]
    [InlineData(200, 500)]
    [InlineData(1200, -150)]
    public void A_thrown_ball_stays_in_the_band_and_the_dog_brings_it_back_within_ten_seconds(float dx, float dy)
    {
        using var p = PetHost.Start();
        var dog = p.HoldStill(0.5f);
        var home = dog.Transform.LocalPosition;
        p.Throw(new Vector2(dx, dy));
        var ball = p.Care.Ball;
        Assert.NotNull(ball);
        Assert.Equal(DogActions.Doing.Fetch, p.Actions.Now);
        float farthest = 0;
        int frames = 0;
        // The cap lies above the 600 frames allowed below, so a slow fetch ends the loop and fails
        // with its time instead of running on.
        while (p.Actions.Now == DogActions.Doing.Fetch && frames < 700)
        {
            p.Host.Step();
            frames++;
            // While held the ball goes with the dog, so the band and the distance are checked for
            // a loose ball.
            if (ball!.Held) continue;
            Assert.InRange(ball.Ground.X, dog.minX, dog.maxX);
            Assert.InRange(ball.Ground.Y, dog.minY, dog.maxY);
            farthest = MathF.Max(farthest, MathF.Abs(ball.Ground.X - home.X));
        }
        Assert.True(frames <= 600, $"the fetch took {frames / 60f:0.0} s");
        Assert.True(farthest > 0.5f, "the ball never went anywhere");
        Assert.True(ball!.IsDestroyed);
        // Near home is enough: the dog may stop up to a tenth of a unit from where it stood.
        Assert.True(Vector2.Distance(new Vector2(home.X, home.Y), new Vector2(dog.Transform.LocalPosition.X, dog.Transform.LocalPosition.Y)) < 0.1f);
        Assert.False(dog.Paused);
    }

    [Fact]
    public void A_faster_drag_throws_further()
    {
        // Each call runs a whole game of its own, so the two throws start from the same state. The
        // same 320 units take 3 or 30 frames, which is 6400 or 640 units a second.
        float Distance(int frames)
        {
            using var p = PetHost.Start();
            p.HoldStill(-1.8f);
            p.Throw(new Vector2(320, 0), frames);
            var ball = p.Care.Ball!;
            // This is the greatest X the ball reaches, not a length. It starts at 0, so a ball
            // that stays left of the middle counts as 0.
            float far = 0;
            for (int i = 0; i < 200 && !ball.Held; i++)
            {
                far = MathF.Max(far, ball.Ground.X);
                p.Host.Step();
            }
            return far;
        }
        Assert.True(Distance(3) > Distance(30) + 0.5f, $"{Distance(3)} {Distance(30)}");
    }

    /// <summary>A brisk drag: a third of the screen's width in a quarter of a second.</summary>
    private const float Brisk = 1080f / 3 / 0.25f;

    /// <summary>
    /// Checks both how far the ball gets and when it is brought back. Distance is a share of the
    /// band, so the check does not depend on the band's exact width.
    /// </summary>
    [Theory]
    // drag speed in screen units a second (1080 across), least share of the walking band reached, least seconds of the chase
    [InlineData(600f, 0.2f, 1f)]   // a gentle toss: a short chase
    [InlineData(Brisk, 1f / 3, 2f)]
    [InlineData(2500f, 1f / 3, 2f)]
    [InlineData(6000f, 1f / 3, 2f)]
    public void A_throw_carries_the_ball_well_along_the_band_and_the_chase_takes_two_to_four_seconds(float dragSpeed, float share, float least)
    {
        using var p = PetHost.Start();
        // At the left end of its walk, so the whole band lies before the throw.
        var dog = p.HoldStill(-2);
        // A drag of 400 units, from the dog's body to well beside it, at that speed.
        const float delta = 400f;
        // Turns the speed into whole frames at 60 a second: 600 gives 40 frames, Brisk (1440)
        // gives 16.7 and so 17, 2500 gives 10 and 6000 gives 4.
        int frames = (int)MathF.Round(delta / dragSpeed * 60f);
        p.Throw(new Vector2(delta, 0), frames);
        var ball = p.Care.Ball!;
        float startX = ball.Ground.X;
        // A back of -1 means the ball is not yet returned. If that never happens it stays -1 and
        // fails the lower limit.
        float far = 0, back = -1;
        bool held = false;
        for (int i = 0; i < 11 * 60 && p.Actions.Now == DogActions.Doing.Fetch; i++)
        {
            // Distance counts up to the first pick-up. Once held is set, a ball let go at home no
            // longer adds to it.
            if (!ball.Held && !held) far = MathF.Max(far, MathF.Abs(ball.Ground.X - startX));
            // The first frame in which the ball is loose after being held marks the return.
            // Testing back < 0 keeps that first time and ignores later frames.
            if (ball.Held) held = true;
            else if (held && back < 0) back = p.Actions.FetchTime;
            p.Host.Step();
        }
        float band = dog.maxX - dog.minX;
        Assert.True(far >= share * band, $"the ball went {far:0.00} of a band of {band:0.00}, back after {back:0.00} s");
        Assert.True(back >= least && back <= 4f, $"the dog was back with the ball after {back:0.00} s");
    }

    /// <summary>
    /// Throws to the right and waits until the fetch is over, so the caller can read the bones and
    /// the tip of a finished round.
    /// </summary>
    private static void Fetch(PetHost p)
    {
        p.Throw(new Vector2(600, 0));
        Assert.Equal(DogActions.Doing.Fetch, p.Actions.Now);
        Assert.True(p.StepUntil(() => p.Actions.Now != DogActions.Doing.Fetch, 10), "the fetch did not end within ten seconds");
    }

    /// <summary>
    /// Turns a need's number into the static value behind it. Any number but 1 or 2 falls to
    /// KaiXin, so a caller with need 0 must not call it.
    /// </summary>
    private static void SetNeed(int need, int value)
    {
        switch (need)
        {
            case 1: PUB.JiE = value; break;
            case 2: PUB.KouKe = value; break;
            default: PUB.KaiXin = value; break;
        }
    }
}
