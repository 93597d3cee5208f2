/*
 * Checks the small pictures that rise over the dog when play pays something. Throws and strokes go
 * straight to the dog's actions without a pointer, frames are stepped, and the floats are asked by
 * kind what they are showing. The first test covers paid play with and without reduced motion, the
 * second seeds or uses up the allowances and expects no float.
 */
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.World;
using System.Numerics;

namespace Quillmere.Tests.World;

/// <summary>What a game with the dog pays is seen over it: "+2" and a bone for a fetch, "+1" and a heart for a stroke.</summary>
[Collection("game")]
public sealed class RewardFloatTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_paying_fetch_shows_two_bones_rising_over_the_dog_and_a_stroke_one_heart(bool lessMotion)
    {
        var extra = new Dictionary<string, object> { [Bond.TricksShownKey] = 63 };
        // Put into the saved prefs before the start, so the game reads the setting as it loads.
        if (lessMotion) extra["ReducedMotion"] = 1;
        using var p = PetHost.Start(extra: extra);
        var dog = p.HoldStill();
        var floats = p.Care.Floats!;
        int bones = PUB.Bone;
        Assert.True(p.Actions.Throw(new Vector2(3, 1)));
        // Stops in the first frame that shows the float, so the position read below is close to
        // its starting height.
        Assert.True(p.StepUntil(() => floats.Showing(RewardFloats.Kind.Bones) is not null, 10), "no +2 over the dog");
        Assert.Equal(bones + 2, PUB.Bone);
        var shown = floats.Showing(RewardFloats.Kind.Bones)!;
        Assert.Equal("UI/World/PlusTwo", shown.Transform.Find("Number")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Path);
        Assert.Equal("Drop/Bone", shown.Transform.Find("Icon")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Path);
        // Over the dog's head, never turned with it.
        var head = p.Actions.OverHead();
        Assert.Equal(head.X, shown.Transform.LocalPosition.X, 2);
        // A negative X scale would mirror the number, so it has to stay positive whichever way the
        // dog looks.
        Assert.True(shown.Transform.LocalScale.X > 0);
        float start = shown.Transform.LocalPosition.Y;
        p.Host.StepSeconds(RewardFloats.ShowTime / 2);
        float risen = shown.Transform.LocalPosition.Y - start;
        if (lessMotion) Assert.Equal(0f, risen, 3);
        else Assert.True(risen > 0.2f, $"the +2 rose only {risen}");
        // The second half and a tenth of a second more take it past ShowTime, when it must be
        // gone.
        p.Host.StepSeconds(RewardFloats.ShowTime / 2 + 0.1);
        Assert.Null(floats.Showing(RewardFloats.Kind.Bones));

        p.Host.StepSeconds(2);
        p.Actions.Stroke();
        Assert.NotNull(floats.Showing(RewardFloats.Kind.Happiness));
        Assert.Equal(DogActions.HeartPicture, floats.Showing(RewardFloats.Kind.Happiness)!.Transform.Find("Icon")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Path);
    }

    [Fact]
    public void Nothing_shows_when_nothing_is_paid()
    {
        // The stored day has to be the day the host starts on. With another day the sixty bones
        // would not count and the fetch would pay.
        using var p = PetHost.Start(extra: new() { [Bond.TricksShownKey] = 63, [PetPlay.FetchDayKey] = 20260601, [PetPlay.FetchBonesKey] = 60 });
        p.HoldStill();
        var floats = p.Care.Floats!;
        // The day's sixty bones are paid: a fetch shows no +2.
        Assert.True(p.Actions.Throw(new Vector2(3, 1)));
        // Looks in each frame, because a float that came and went during the fetch would be missed
        // by one check at the end.
        for (int i = 0; i < 600 && p.Actions.Now == DogActions.Doing.Fetch; i++)
        {
            p.Host.Step();
            Assert.Null(floats.Showing(RewardFloats.Kind.Bones));
        }
        // The hour's ten strokes are spent: a stroke shows no +1.
        for (int i = 0; i < PetPlay.StrokeLimit; i++) p.Actions.Stroke();
        // The paid strokes leave hearts behind. They must run out first, or the check below would
        // find an old one.
        p.Host.StepSeconds(RewardFloats.ShowTime + 0.1);
        p.Actions.Stroke();
        Assert.Null(floats.Showing(RewardFloats.Kind.Happiness));
    }
}
