using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Panels;
using Quillmere.UI;
using Quillmere.World;

namespace Quillmere.Tests.UI;

/// <summary>Back after an hour or more, the dog runs to the front, hops and wags before the welcome-back tip, and its own line follows.</summary>
[Collection("game")]
public sealed class WelcomeTests
{
    private static string? Tip(HeadlessHost host) => ShopTestKit.ShownTip(host);

    [Theory]
    [InlineData(59, "")]
    [InlineData(61, "")]
    [InlineData(61, "Biscuit")]
    public void Back_after_an_hour_the_dog_greets_first_and_its_line_follows_the_tip(int minutes, string name)
    {
        var extra = new Dictionary<string, object>();
        if (name.Length > 0) extra["PetName"] = name;
        using var host = HudHost.Returning(extra, away: TimeSpan.FromMinutes(minutes));
        var away = BasicUIManager.AwayText(PUB.LastAway);
        string missed = (name.Length > 0 ? name : PetPlay.BreedName) + " missed you!";
        var dog = host.Find("Dog")!.Transform.GetChild(0).GameObject.GetComponent<DogController>()!;
        var anim = dog.GetComponent<Animator>()!;

        if (minutes < 60)
        {
            // Within the hour: the described tip at once, no greeting, no line after it.
            Assert.Equal(away, Tip(host));
            Assert.False(dog.TrickPlayer!.Greeting);
            for (int i = 0; i < 60 * 6; i++)
            {
                host.Step();
                Assert.NotEqual("Welcome", anim.CurrentState);
                Assert.NotEqual(missed, Tip(host));
            }
            return;
        }

        // The dog runs to the front of its area, then hops and wags; the tip waits for it.
        Assert.Null(Tip(host));
        Assert.True(dog.TrickPlayer!.Greeting);
        float lowest = float.MaxValue, highest = float.MinValue;
        bool hopped = false;
        for (int i = 0; i < 60 * 8 && Tip(host) is null; i++)
        {
            host.Step();
            var p = dog.Transform.LocalPosition;
            lowest = MathF.Min(lowest, p.Y);
            if (anim.CurrentState == "Welcome")
            {
                highest = MathF.Max(highest, p.Y);
                hopped = true;
            }
        }
        Assert.True(hopped, "the dog never hopped");
        Assert.Equal(dog.minY, lowest, 2);
        Assert.True(highest > dog.minY + 0.2f, "the hops stayed on the ground");
        Assert.Equal((dog.minX + dog.maxX) / 2, dog.Transform.LocalPosition.X, 2);
        Assert.Equal(away, Tip(host));
        Assert.False(dog.TrickPlayer.Greeting);
        Assert.Equal(DogActions.Doing.Nothing, dog.Actions!.Now);
        Assert.Equal(0f, dog.Transform.LocalRotation);

        // Once the tip has gone, the dog's own line.
        for (int i = 0; i < 60 * 8 && Tip(host) == away; i++) host.Step();
        host.Step(3);
        Assert.Equal(missed, Tip(host));
        Assert.Empty(host.Errors);
    }
}
