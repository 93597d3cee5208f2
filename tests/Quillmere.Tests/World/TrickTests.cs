/*
 * Sets up a bond by saving days of care and a record of shown tricks, then lets the dog earn,
 * perform and interrupt tricks. TrickPlayer is the centre: Ask starts a trick by its index in
 * Tricks.All, Playing holds that index or a negative number when idle, and Celebrating marks the
 * first showing of a newly learned one. Care moves the bond on by one day when the clock is set to
 * a new day before a stroke or a purchase. After a trick the tests expect the dog's pose, place
 * and facing to be as they were.
 */
using Quillmere.Audio;
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Panels;
using Quillmere.UI;
using Quillmere.World;
using System.Numerics;

namespace Quillmere.Tests.World;

/// <summary>Tricks come with the bond's levels, are shown once when learned, and are done on request by every breed.</summary>
[Collection("game")]
public sealed class TrickTests
{
    /// <summary>
    /// Noon UTC, n days after the first day, so each step of n lands on a new date.
    /// </summary>
    private static DateTimeOffset Day(int n) => new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero).AddDays(n);

    /// <summary>
    /// The breed goes into both DOG and Name. The days and the shown record are written as a saved
    /// game would hold them, so the bond has its level from the first frame.
    /// </summary>
    private static PetHost StartWith(int breed, int days, int shown, DateTimeOffset? at = null) =>
        PetHost.Start(at: at ?? Day(0), extra: new()
        {
            ["DOG"] = breed, ["Name"] = breed, [Bond.DaysKey] = days, [Bond.TricksShownKey] = shown,
        });

    // Steps until the trick under way ends; fails past a few seconds.
    private static void FinishTrick(PetHost p)
    {
        // The two frames after the end let the animator and the limbs settle before a caller
        // compares them with the rest pose.
        Assert.True(p.StepUntil(() => p.Dog.TrickPlayer!.Playing < 0, 5), "the trick did not end within 5 seconds");
        p.Host.Step(2);
    }

    /// <summary>
    /// Long enough for the petting to end and ShowAfter to pass, with 0.2 seconds to spare, yet
    /// short enough that the trick is still playing when it is checked.
    /// </summary>
    private static readonly double PetHoldAndShow = 1.2 + DogTricks.ShowAfter + 0.2;

    public static TheoryData<int> Breeds => new() { 1, 2, 3, 4, 5, 6 };

    /// <summary>
    /// First 21 days of care in one run, then each trick on request. The days must go in order, as
    /// each stroke builds on the bond left by the day before.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breeds))]
    public void Each_trick_is_learned_at_its_level_shown_once_and_then_done_on_request(int breed)
    {
        using var p = StartWith(breed, 0, 0);
        var dog = p.HoldStill();
        var tricks = dog.TrickPlayer!;
        var anim = p.Anim;
        var legs = dog.Transform.Find("LegFL")!;
        var legRest = legs.LocalPosition;

        // A day of care at a time: the trick of each level is shown once the level is reached, none before.
        for (int day = 1; day <= 21; day++)
        {
            // The clock moves on before the stroke. A second stroke on the same date would not add
            // a day of care.
            p.Host.Clock.Set(Day(day));
            p.Actions.Stroke();
            // The petting ends, and a moment later the dog shows what it learned.
            p.Host.StepSeconds(PetHoldAndShow);
            // Finds the trick whose level is reached on exactly this day. On other days it gives
            // -1, and then nothing may play.
            int learned = Array.FindIndex(Tricks.All, t => Bond.DaysForLevel(t.Level) == day);
            if (learned < 0)
            {
                Assert.True(tricks.Playing < 0, $"day {day}: a trick played with no new level");
                continue;
            }
            Assert.Equal(learned, tricks.Playing);
            Assert.True(tricks.Celebrating);
            Assert.Equal(Tricks.All[learned].Clip, anim.CurrentState);
            Assert.Equal(Tricks.Fill(Tricks.LearnedText, PetPlay.DisplayName, Tricks.Name(learned)), ShopTestKit.ShownTip(p.Host));
            Assert.Contains("Audio/Dog/Yip", p.Host.Audio.Played);
            FinishTrick(p);
            // The showing must be recorded once it is over, which is what keeps it from being
            // shown again.
            Assert.True(Bond.WasShown(learned));
        }
        Assert.Equal(7, Bond.Level);

        // Each known trick on request: its clip moves the dog from its standing pose, which comes back after.
        var rest = Pose(dog);
        var home = dog.Transform.LocalPosition;
        bool facedLeft = dog.isFlipX;
        for (int i = 0; i < Tricks.All.Length; i++)
        {
            // The list of sounds keeps growing, so the yip is proved by exactly one more entry,
            // not by its presence.
            int yips = p.Host.Audio.Played.Count(s => s == "Audio/Dog/Yip");
            Assert.True(tricks.Ask(i));
            p.Host.Step();
            Assert.Equal(i, tricks.Playing);
            Assert.False(tricks.Celebrating);
            Assert.Equal(Tricks.All[i].Clip, anim.CurrentState);
            Assert.Equal(DogActions.Doing.Trick, p.Actions.Now);
            Assert.Equal(yips + 1, p.Host.Audio.Played.Count(s => s == "Audio/Dog/Yip"));
            float moved = 0;
            bool turned = false;
            // Samples at most 60 times, 1/30 of a second apart, so the first two seconds of the
            // trick are looked at.
            for (int f = 0; f < 60 && tricks.Playing == i; f++)
            {
                p.Host.StepSeconds(1 / 30.0);
                moved = MathF.Max(moved, Distance(rest, Pose(dog)));
                // A trick that turns the whole dog may hardly bend a part, so a flip or a tilt
                // over 30 degrees counts as movement too. Once seen it stays noted.
                turned |= dog.isFlipX != facedLeft || MathF.Abs(dog.Transform.LocalRotation) > 30;
            }
            Assert.True(moved > 20 || turned, $"{Tricks.All[i].Clip} barely moved the dog ({moved})");
            FinishTrick(p);
            Assert.Equal(DogActions.Doing.Nothing, p.Actions.Now);
            // Exact equality for the whole dog: a small remainder from each trick would add up
            // over many of them.
            Assert.Equal(0f, dog.Transform.LocalRotation);
            Assert.Equal(home, dog.Transform.LocalPosition);
            Assert.Equal(facedLeft, dog.isFlipX);
            Assert.Equal(0f, legs.LocalRotation, 3);
            Assert.Equal(legRest, legs.LocalPosition);
        }
        // Looks just at errors about clips or the animator, which would mean that a breed lacks
        // something a trick needs.
        Assert.DoesNotContain(p.Host.Errors, e => e.Contains("Dog/Clips", StringComparison.Ordinal) || e.Contains("animator", StringComparison.Ordinal));
    }

    // The rotations of the parts a trick moves, in degrees, with the body's height in hundredths.
    private static float[] Pose(DogController dog)
    {
        // With the height times 100, a sink of 0.2 units weighs as much as a turn of 20 degrees,
        // so one limit serves for all parts.
        var t = dog.Transform;
        return
        [
            t.Find("LegFL")!.LocalRotation, t.Find("LegFR")!.LocalRotation, t.Find("LegBL")!.LocalRotation, t.Find("LegBR")!.LocalRotation,
            t.Find("Body")!.LocalRotation, t.Find("Body/Head")!.LocalRotation, t.Find("Body")!.LocalPosition.Y * 100,
        ];
    }

    /// <summary>
    /// Takes the largest single difference, not the sum, so a slight sway of many parts does not
    /// pass for a trick. Both arrays must have the same order and length.
    /// </summary>
    private static float Distance(float[] a, float[] b)
    {
        float most = 0;
        for (int i = 0; i < a.Length; i++) most = MathF.Max(most, MathF.Abs(a[i] - b[i]));
        return most;
    }

    [Fact]
    public void A_roll_turns_the_dog_round_the_middle_of_its_body()
    {
        using var p = StartWith(2, 10, 63);
        var dog = p.HoldStill();
        var body = dog.Transform.Find("Body")!;
        Assert.True(dog.TrickPlayer!.Ask(3));
        p.Host.Step();
        // This is the world position, so it includes any swing of the whole dog. Turning about a
        // point far from the body would carry it round in a circle and break the drift limit.
        var before = body.Position;
        float turned = 0, drift = 0;
        while (dog.TrickPlayer.Playing == 3)
        {
            p.Host.Step();
            turned = MathF.Max(turned, MathF.Abs(dog.Transform.LocalRotation));
            drift = MathF.Max(drift, Vector2.Distance(new Vector2(before.X, before.Y), new Vector2(body.Position.X, body.Position.Y)));
        }
        // The angle is sampled once a frame and may miss the last degrees of the full turn, so 300
        // is enough.
        Assert.True(turned > 300, $"the roll turned {turned} degrees");
        // The body's middle stays put (it sinks a little with the tucked legs).
        Assert.True(drift < 0.35f, $"the body moved {drift} units while rolling");
    }

    [Fact]
    public void A_ball_thrown_mid_roll_stops_the_trick_upright_and_the_dog_fetches()
    {
        using var p = StartWith(1, 15, 63);
        var dog = p.HoldStill();
        var home = dog.Transform.LocalPosition;
        Assert.True(dog.TrickPlayer!.Ask(4));
        p.Host.StepSeconds(1);
        Assert.True(MathF.Abs(dog.Transform.LocalRotation) > 90, "the dog should be over on its back by now");
        // No frame runs between the throw and the checks after it, so Throw itself has to stop the
        // trick and put the dog upright in its place.
        Assert.True(p.Actions.Throw(new Vector2(3, 1)));
        Assert.Equal(DogActions.Doing.Fetch, p.Actions.Now);
        Assert.True(dog.TrickPlayer.Playing < 0);
        Assert.Equal(0f, dog.Transform.LocalRotation);
        Assert.Equal(home, dog.Transform.LocalPosition);
        Assert.True(p.StepUntil(() => p.Actions.Now == DogActions.Doing.Nothing, 10), "the fetch never ended");
    }

    [Fact]
    public void With_less_motion_a_trick_is_one_still_pose_and_a_roll_a_cut()
    {
        using var p = PetHost.Start(at: Day(0), extra: new() { [Bond.DaysKey] = 21, [Bond.TricksShownKey] = 63, ["ReducedMotion"] = 1 });
        var dog = p.HoldStill();
        var hind = dog.Transform.Find("LegBL")!;
        var body = dog.Transform.Find("Body")!;
        float bodyRest = body.LocalPosition.Y;
        Assert.True(dog.TrickPlayer!.Ask(0));
        // A fifth of a second is enough because the pose is taken at once. The second reading a
        // second later shows that nothing moves in between.
        p.Host.StepSeconds(0.2);
        // The sitting pose at once, and it holds still.
        Assert.Equal(75f, hind.LocalRotation, 1);
        Assert.Equal(24f, body.LocalRotation, 1);
        float held = body.LocalPosition.Y;
        Assert.True(held < bodyRest - 0.1f);
        p.Host.StepSeconds(1);
        Assert.Equal(75f, hind.LocalRotation, 1);
        Assert.Equal(held, body.LocalPosition.Y, 4);
        FinishTrick(p);
        Assert.Equal(0f, hind.LocalRotation, 3);
        Assert.Equal(bodyRest, body.LocalPosition.Y, 4);

        Assert.True(dog.TrickPlayer.Ask(4));
        while (dog.TrickPlayer.Playing == 4)
        {
            p.Host.Step();
            float r = MathF.Abs(dog.Transform.LocalRotation);
            // Upright or upside down are the two angles allowed. Anything between would be the
            // turning that reduced motion is meant to leave out.
            Assert.True(r < 0.01f || MathF.Abs(r - 180f) < 0.01f, $"the dog turned through {r} degrees with less motion");
        }
        Assert.Equal(0f, dog.Transform.LocalRotation);
    }

    /// <summary>
    /// The rows 2 and 3 and the rows 44 and 45 stand on either side of a change of tag, so a level
    /// moved by one day would be noticed.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "UI/Bond/Badge1")]
    [InlineData(2, 3, "UI/Bond/Badge2")]
    [InlineData(3, 10, "UI/Bond/Badge3")]
    [InlineData(4, 28, "UI/Bond/Badge4")]
    [InlineData(5, 44, "UI/Bond/Badge4")]
    [InlineData(6, 45, "UI/Bond/Badge5")]
    public void Every_breed_wears_the_bonds_tag_at_its_neck_and_a_new_one_comes_with_the_level(int breed, int days, string tag)
    {
        using var p = StartWith(breed, days, 63);
        var dog = p.HoldStill();
        // The tag looks at the bond at intervals of LookEvery, so a shorter wait could read the
        // tag from before.
        p.Host.StepSeconds(DogTag.LookEvery + 0.1);
        var worn = dog.Transform.Find("Body/Tag")!;
        Assert.Equal(tag, worn.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Path);
        // Under the head, on the body: where the neck is.
        var head = dog.Transform.Find("Body/Head")!.LocalPosition;
        Assert.True(worn.LocalPosition.Y < head.Y && MathF.Abs(worn.LocalPosition.X - head.X) < 0.1f);

        // One more day of care at the edge of a level brings the next tag.
        if (tag == "UI/Bond/Badge4" && days == 44)
        {
            p.Host.Clock.Set(Day(1));
            p.Actions.Stroke();
            p.Host.StepSeconds(DogTag.LookEvery + 0.1);
            Assert.Equal("UI/Bond/Badge5", worn.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Path);
        }
    }

    /// <summary>
    /// Six days of care give three tricks, so the fourth press has to wrap round to the first.
    /// </summary>
    [Fact]
    public void T_goes_through_the_known_tricks_in_turn_but_not_while_a_panel_is_open()
    {
        using var p = StartWith(1, 6, 63);
        var dog = p.HoldStill();
        var played = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            p.Host.PressKey(Key.T);
            p.Host.Step();
            // Read one frame after the key, while the trick is still on. Each must finish before
            // the next press so that it gets its own turn.
            played.Add(dog.TrickPlayer!.Playing);
            FinishTrick(p);
        }
        Assert.Equal([0, 1, 2, 0], played);

        // The flag alone stands for an open panel here, so the key is tested without depending on
        // any one panel.
        BasicUIManager.isUI = true;
        p.Host.PressKey(Key.T);
        p.Host.Step(2);
        Assert.True(dog.TrickPlayer!.Playing < 0);
    }

    [Fact]
    public void T_without_any_trick_says_how_tricks_are_learned()
    {
        using var p = StartWith(1, 0, 0);
        p.HoldStill();
        p.Host.PressKey(Key.T);
        p.Host.Step(2);
        Assert.True(p.Dog.TrickPlayer!.Playing < 0);
        Assert.Equal(Tricks.Fill(Tricks.NoneYetText, PetPlay.DisplayName), ShopTestKit.ShownTip(p.Host));
    }

    /// <summary>
    /// Starts with no care at all. The purchase is the day's care and lifts the bond to level 2
    /// while the shop still covers the dog.
    /// </summary>
    [Fact]
    public void A_trick_learned_behind_the_shop_is_shown_once_the_shop_closes_and_never_again()
    {
        using var p = StartWith(1, 0, 0);
        var dog = p.HoldStill();
        ShopTestKit.Open(p.Host, "Shop");
        Assert.True(p.Host.Click("Shop/Bg/FoodButton"));
        Assert.True(p.Host.Click("Shop/Bg/IconBg/Scroll/Content/Item103/Buy"));
        p.Host.StepSeconds(1);
        Assert.Equal(2, Bond.Level);
        // Popups are cleared while the shop stays open, so the shop alone must hold the trick back
        // in the second that follows.
        ShopTestKit.DismissPopups(p.Host);
        p.Host.StepSeconds(1);
        Assert.True(dog.TrickPlayer!.Playing < 0, "the trick played behind the shop");
        Assert.True(p.Host.Click("Shop/Bg/Close"));
        Assert.True(p.StepUntil(() => dog.TrickPlayer.Playing == 0, 10), "the new trick was not shown once the shop closed");
        Assert.True(dog.TrickPlayer.Celebrating);

        // Three hours later is still the same day, so no new level can come. A trick now could
        // come just from a shown record that was not saved.
        p.Restart(Day(0).AddHours(3));
        p.HoldStill();
        p.Host.StepSeconds(3);
        Assert.True(p.Dog.TrickPlayer!.Playing < 0, "a trick already shown was celebrated again after a restart");
    }
}
