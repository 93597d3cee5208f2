using Quillmere.Data;
using Quillmere.Panels;
using Quillmere.Platform;
using Quillmere.Tests.Panels;
using Quillmere.World;
using System.Numerics;

namespace Quillmere.Tests.World;

/// <summary>What the player buys or wins reaches the dog: it appears beside it once the popup closes, the dog goes to it and uses it up.</summary>
[Collection("game")]
public sealed class PetCareTests
{
    private const string List = "Shop/Bg/IconBg/Scroll/Content";

    /// <summary>The sounds an item makes while the dog uses it.</summary>
    private static readonly string[] ItemSounds = ["Audio/Dog/Crunch", "Audio/Dog/Lap", "Audio/Dog/Squeak"];

    [Theory]
    [InlineData("FoodButton", 103, CareItem.Food, "Eat", 3f, "Audio/Dog/Crunch")]
    [InlineData("DrinkButton", 202, CareItem.Drink, "Drink", 3f, "Audio/Dog/Lap")]
    [InlineData("ToyButton", 401, CareItem.Toy, "Play", 5f, null)]
    [InlineData("ToyButton", 403, CareItem.Toy, "Play", 5f, "Audio/Dog/Squeak")]
    [InlineData("ToyButton", 404, CareItem.Toy, "Play", 5f, null)]
    public void A_bought_item_appears_once_the_popup_and_the_shop_close_and_the_dog_uses_it_up(string tab, int id, int kind, string pose, float useTime, string? sound)
    {
        using var p = PetHost.Start();
        var dog = p.HoldStill(-1.2f);
        ShopTestKit.Open(p.Host, "Shop");
        Assert.True(p.Host.Click("Shop/Bg/" + tab));
        Assert.True(p.Host.Click(List + "/Item" + id + "/Buy"));
        var needs = (PUB.JiE, PUB.KouKe, PUB.KaiXin);
        Assert.NotEqual((50, 50, 50), needs);

        // Nothing in the world while the popup shows.
        p.Host.StepSeconds(1);
        Assert.Empty(p.Care.Waiting);
        ShopTestKit.DismissPopups(p.Host);
        // It waits behind the open shop, so the player sees the dog go to it.
        p.Host.StepSeconds(1);
        Assert.Empty(p.Care.Waiting);
        Assert.Equal(1, p.Care.Ready);
        Assert.True(p.Host.Click("Shop/Bg/Close"));
        p.Host.Step(2);
        var item = Assert.Single(p.Care.Waiting);
        Assert.Equal((kind, id), (item.Kind, item.Id));
        Assert.True(Vector2.Distance(item.Spot, new Vector2(-1.2f, -3f)) < 2f, "the item lies far from the dog");

        // The dog goes to it; its wandering waits meanwhile.
        float phase = dog.waitTime;
        Assert.True(p.StepUntil(() => p.Actions.Using, 4), "the dog never reached the item");
        // Its mouth is over the item, which it faces.
        Assert.InRange(p.Actions.MouthSpot().X - item.Spot.X, -0.1f, 0.1f);
        Assert.Equal(pose, p.Anim.CurrentState);
        Assert.True(dog.Paused);
        Assert.Equal(phase, dog.waitTime);

        int frames = 0;
        while (!item.IsDestroyed && frames < 600) { p.Host.Step(); frames++; }
        Assert.True(item.IsDestroyed, "the item was never used up");
        Assert.InRange(frames / 60f, useTime - 0.1f, useTime + 0.2f);
        Assert.Empty(p.Care.Waiting);
        // Its own sound, or none of the items' sounds for a quiet toy.
        Assert.Equal(sound is null ? [] : [sound], ItemSounds.Where(p.Host.Audio.Played.Contains));
        Assert.Contains("Audio/Dog/Whine", p.Host.Audio.Played);

        // The needs are what the purchase left; the wandering goes on.
        Assert.Equal(needs, (PUB.JiE, PUB.KouKe, PUB.KaiXin));
        Assert.Equal(DogActions.Doing.Nothing, p.Actions.Now);
        Assert.False(dog.Paused);
        p.Host.Step(3);
        Assert.True(dog.waitTime < phase);
        Assert.Empty(p.Host.Errors);
    }

    [Theory]
    [InlineData(1, 105)]
    [InlineData(2, 206)]
    [InlineData(3, 406)]
    public void A_prize_of_the_gift_wheel_appears_once_its_popup_closes(int type, int id)
    {
        using var p = PetHost.Start();
        p.HoldStill();
        ShopTestKit.Open(p.Host, "Gift");
        var gift = p.Host.Find<Gift>("Gift")!;
        (gift.GiftType, gift.GiftId, gift.GiftBuff) = (type, id, 10);
        gift.RewardAd();
        p.Host.Step(2);
        Assert.Empty(p.Care.Waiting);
        ShopTestKit.DismissPopups(p.Host);
        var item = Assert.Single(p.Care.Waiting);
        Assert.Equal((type, id), (item.Kind, item.Id));
        Assert.True(p.StepUntil(() => item.IsDestroyed, 12));
    }

    [Fact]
    public void A_second_item_waits_its_turn_beside_the_first()
    {
        using var p = PetHost.Start();
        p.HoldStill();
        // Two prizes whose popups close together, as the popups report them.
        p.Care.Expect(CareItem.Food, 101);
        p.Care.Expect(CareItem.Drink, 201);
        p.Care.PopupClosed();
        Assert.Equal(2, p.Care.Waiting.Count);
        var first = p.Care.Waiting[0];
        var second = p.Care.Waiting[1];
        Assert.NotEqual(first.Spot, second.Spot);
        Assert.True(p.StepUntil(() => first.IsDestroyed, 8));
        Assert.False(second.IsDestroyed);
        Assert.Equal(0f, second.UsedFor);
        Assert.True(p.StepUntil(() => second.IsDestroyed, 8));
        Assert.Empty(p.Host.Errors);
    }
}
