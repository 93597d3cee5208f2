/*
 * Exercises what the player sees of the dog: the leg, body, tail and head motion, the answer to a
 * click, and the emote above it. A test starts its own WorldHost, pins the dog with HoldDogIdle,
 * advances frames with Step or StepSeconds, then reads transforms, sprites and the world's LastEmo
 * and PlayEmo. The dog's needs live in static PUB fields shared by all hosts, so both classes join
 * the "game" collection, within which xUnit does not run tests in parallel.
 */
using Quillmere.Audio;
using Quillmere.Data;
using Quillmere.UI;
using Quillmere.World;
using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Tests.World;

[Collection("game")]
public sealed class DogLookTests
{
    /// <summary>
    /// Samples 60 walking frames and judges the extremes, not single poses, so the test does not
    /// depend on where in its cycle the walk begins.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_walking_dog_swings_its_legs_in_pairs_bobs_and_wags_around_its_own_pose(int breed)
    {
        using var w = WorldHost.Start(dog: breed);
        var dog = w.HoldDogIdle();
        w.Host.Step(2);
        var body = dog.Transform.Find("Body")!;
        // Read while the dog still stands, since the height checks below are offsets from this
        // breed's own pose.
        float rest = body.LocalPosition.Y;
        dog.IsMove = true;
        dog.movePos = new Vector2(2, -2.4f);

        // Angles start at 0, the straight pose, so a leg that never moves fails the 20 degree
        // bound. Body height has no such neutral value and starts from the float limits.
        float legMin = 0, legMax = 0, bodyMin = float.MaxValue, bodyMax = float.MinValue, tailMin = 0, tailMax = 0, headMin = 0;
        for (int f = 0; f < 60; f++)
        {
            w.Host.Step();
            float fl = dog.Transform.Find("LegFL")!.LocalRotation, fr = dog.Transform.Find("LegFR")!.LocalRotation;
            // Diagonal legs share an angle and the two front legs mirror each other: with LegFL at
            // 20, LegBR must be 20 and LegFR -20.
            Assert.Equal(fl, dog.Transform.Find("LegBR")!.LocalRotation, 3);
            Assert.Equal(-fl, fr, 3);
            legMin = MathF.Min(legMin, fl);
            legMax = MathF.Max(legMax, fl);
            bodyMin = MathF.Min(bodyMin, body.LocalPosition.Y);
            bodyMax = MathF.Max(bodyMax, body.LocalPosition.Y);
            var tail = body.Find("Tail")!.LocalRotation;
            tailMin = MathF.Min(tailMin, tail);
            tailMax = MathF.Max(tailMax, tail);
            headMin = MathF.Min(headMin, body.Find("Head")!.LocalRotation);
        }
        // Two-sided on purpose: the swing must reach 20 degrees each way yet stay within 25, with
        // 0.01 spare for rounding.
        Assert.InRange(legMin, -25.01f, -20f);
        Assert.InRange(legMax, 20f, 25.01f);
        // The bob goes upward from rest: the low point stays within 0.005 below it, the peak lies
        // 0.04 to 0.07 above.
        Assert.InRange(bodyMin, rest - 0.005f, rest + 0.02f);
        Assert.InRange(bodyMax, rest + 0.04f, rest + 0.07f);
        Assert.True(tailMax - tailMin > 20);
        Assert.True(headMin < -3);

        // Back to standing: legs straight, body at its own height, breathing and a blink.
        dog.IsMove = false;
        dog.Show = true;
        bool blinked = false;
        float scaleMax = 0;
        for (int f = 0; f < 250; f++)
        {
            w.Host.Step();
            // The eyes object being active in any one frame counts as a blink, hence the
            // accumulating or.
            blinked |= body.Find("Head/Eyes")!.GameObject.ActiveSelf;
            scaleMax = MathF.Max(scaleMax, body.LocalScale.Y);
        }
        Assert.Equal(0f, dog.Transform.Find("LegFL")!.LocalRotation);
        Assert.Equal(rest, body.LocalPosition.Y, 4);
        Assert.True(blinked);
        Assert.True(scaleMax > 1.03f);
        Assert.DoesNotContain(w.Host.Errors, e => e.Contains("Dog/Clips"));
    }

    /// <summary>
    /// Facing left mirrors the dog, which moves its parts to the other side, so the click point is
    /// taken from the part's sprite bounds after the turn.
    /// </summary>
    [Theory]
    [InlineData("Body/Head", false)]
    [InlineData("Body", false)]
    [InlineData("Body/Head", true)]
    [InlineData("Body/Tail", true)]
    public void Clicking_the_dog_shows_love_and_barks_without_touching_its_needs(string part, bool facingLeft)
    {
        using var w = WorldHost.Start();
        var dog = w.HoldDogIdle();
        if (facingLeft)
        {
            // Facing changes only through a walking step, so one Move towards a target on the left
            // turns the dog before it is stopped again.
            dog.IsMove = true;
            dog.movePos = new Vector2(dog.Transform.LocalPosition.X - 1, dog.Transform.LocalPosition.Y);
            dog.Move();
            dog.IsMove = false;
        }
        w.Host.Step();
        var needs = (PUB.JiE, PUB.KouKe, PUB.KaiXin);
        var center = dog.Transform.Find(part)!.GameObject.GetComponent<SpriteRenderer>()!.Bounds.Center;
        w.Host.ClickAt(w.ToScreen(new Vector3(center, 0)));

        Assert.Equal("Love", w.World.LastEmo);
        Assert.True(w.World.PlayEmo);
        var emo = w.Host.Find("Emo")!.Transform.Position;
        var at = w.World.GetDogPos();
        // The emote hangs 1.5 above the dog's position whichever part was clicked.
        Assert.Equal(new Vector3(at.X, at.Y + 1.5f, 0), emo);
        Assert.Equal(needs, (PUB.JiE, PUB.KouKe, PUB.KaiXin));
        Assert.NotNull(AudioManager.Instance);
        Assert.Contains("Audio/Dog/Bark", w.Host.Audio.Played);
    }

    /// <summary>
    /// The point is 2.2 to the right and 2.5 above the dog. LastEmo still being null shows that no
    /// emote was requested at all.
    /// </summary>
    [Fact]
    public void A_click_beside_the_dog_does_nothing()
    {
        using var w = WorldHost.Start();
        var dog = w.HoldDogIdle();
        w.Host.Step();
        var p = dog.Transform.Position;
        w.Host.ClickAt(w.ToScreen(new Vector3(p.X + 2.2f, p.Y + 2.5f, 0)));
        Assert.Null(w.World.LastEmo);
        Assert.False(w.World.PlayEmo);
    }
}

[Collection("game")]
public sealed class EmoteTests
{
    [Fact]
    public void An_emote_pops_above_the_dog_once_and_is_released_when_its_animation_ends()
    {
        using var w = WorldHost.Start();
        w.HoldDogIdle();
        w.Host.Step();
        var emo = w.Host.Find("Emo")!;
        var icon = emo.Transform.Find("Icon")!.GameObject.GetComponent<SpriteRenderer>()!;

        // A second RandomSource with the same seed predicts the emote, which holds only while
        // ShowEmo makes the first draw after the reseed. Do not step the host in between.
        w.Host.Engine.Random.Reseed(5);
        w.World.ShowEmo();
        var trigger = w.World.EmoList[new RandomSource(5).Range(0, 4)];
        Assert.Equal(trigger, w.World.LastEmo);
        Assert.True(w.World.PlayEmo);
        var dog = w.World.GetDogPos();
        Assert.Equal(new Vector3(dog.X, dog.Y + 1.5f, 0), emo.Transform.Position);
        w.Host.Step(3);
        Assert.Equal("UI/Emo/" + trigger, icon.Sprite?.Path);

        // While it shows, another request neither moves nor replays it.
        w.Dog.Transform.LocalPosition += new Vector3(1, 0, 0);
        // The dog has moved one unit, so the old position below proves that the request was
        // ignored while PlayEmo was true.
        w.World.ShowEmo();
        Assert.Equal(new Vector3(dog.X, dog.Y + 1.5f, 0), emo.Transform.Position);

        // Brackets the length of the animation: still playing after one second, over after two.
        w.Host.StepSeconds(1.0);
        Assert.True(w.World.PlayEmo);
        w.Host.StepSeconds(1.0);
        Assert.False(w.World.PlayEmo);
        Assert.Null(icon.Sprite);

        // Released without a walk, the next mood can show at once.
        w.World.ShowEmo();
        Assert.True(w.World.PlayEmo);
        Assert.Equal(w.World.GetDogPos().X, emo.Transform.Position.X, 4);
        w.Host.Step(3);
        Assert.NotNull(icon.Sprite);
        Assert.DoesNotContain(w.Host.Errors, e => e.Contains("Emo"));
    }

    /// <summary>
    /// Each string is both the trigger and the end of the sprite path, so its spelling here,
    /// "Slient" included, must match the one in use.
    /// </summary>
    [Theory]
    [InlineData("Doubt")]
    [InlineData("Love")]
    [InlineData("Shock")]
    [InlineData("Slient")]
    public void Every_emote_shows_its_picture_and_ends_hidden(string trigger)
    {
        using var w = WorldHost.Start();
        w.HoldDogIdle();
        w.World.ShowEmo(trigger);
        w.Host.Step(10);
        var icon = w.Host.Find("Emo/Icon")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal("UI/Emo/" + trigger, icon.Sprite?.Path);
        Assert.True(icon.Color.A > 0.9f);
        w.Host.StepSeconds(2);
        Assert.Null(icon.Sprite);
        Assert.False(w.World.PlayEmo);
    }
}
