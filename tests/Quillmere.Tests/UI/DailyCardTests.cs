using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Panels;
using Quillmere.Tests.World;
using Quillmere.UI;
using Quillmere.World;

namespace Quillmere.Tests.UI;

/// <summary>The daily care card: its goals tick themselves, a finished card brings one gift drop a local day, and the streak follows the days.</summary>
[Collection("game")]
public sealed class DailyCardTests
{
    private static DateTimeOffset At(int day, int hour, int minute = 0) => new(2026, 6, day, hour, minute, 0, TimeSpan.Zero);

    // Every trick already shown, and the random drops stopped, so only the card's gift falls.
    private static PetHost Start(DateTimeOffset at, Dictionary<string, object>? extra = null)
    {
        var values = new Dictionary<string, object> { [Bond.TricksShownKey] = 63 };
        if (extra is not null) foreach (var kv in extra) values[kv.Key] = kv.Value;
        var p = PetHost.Start(at: at, extra: values);
        Quiet(p);
        return p;
    }

    private static void Quiet(PetHost p)
    {
        var drops = DropManager.Instance!;
        drops.Generate = false;
        drops.StopAllCoroutines();
        foreach (var go in drops.spawnedObjects.ToList()) drops.DestroyObject(go);
        p.HoldStill();
    }

    private static readonly string[] Goals = ["Feed", "Water", "Play", "Pet"];

    /// <summary>The card's ticks in its order (feed, water, play, pet): x ticked, . not.</summary>
    private static string Ticks(PetHost p) =>
        string.Concat(Goals.Select(g => p.Host.Find("Daily/Card/" + g + "/Check")!.ActiveSelf ? 'x' : '.'));

    private static string Streak(PetHost p) => p.Host.Find<Text>("Daily/Card/Streak")!.text ?? "";

    private static void Care(PetHost p, CareKind kind)
    {
        switch (kind)
        {
            case CareKind.Feed: p.Care.Expect(1, 101); break;
            case CareKind.Water: p.Care.Expect(2, 201); break;
            case CareKind.Play: p.Care.Expect(3, 401); break;
            case CareKind.Pet: p.Actions.Stroke(); break;
            default: Bond.Care(kind, p.Host.Clock.GetLocalNow()); break;
        }
        p.Host.Step();
    }

    private static void FinishCard(PetHost p, CareKind play = CareKind.Fetch)
    {
        foreach (var kind in new[] { CareKind.Feed, CareKind.Water, play, CareKind.Pet }) Care(p, kind);
    }

    private static int GiftDrops() => DropManager.Instance!.spawnedObjects.Count(g => !g.IsDestroyed && g.Name.Contains("Gift", StringComparison.Ordinal));

    [Fact]
    public void The_goals_tick_themselves_and_a_finished_card_brings_one_gift_drop_that_opens_the_wheel()
    {
        using var p = Start(At(1, 12));
        Assert.Equal("....", Ticks(p));
        Assert.Equal("Streak: 0", Streak(p));
        Care(p, CareKind.Water);
        Care(p, CareKind.Water);
        Assert.Equal(".x..", Ticks(p));
        // A toy and a fetch are the same goal; a scene is no care at all.
        p.Care.Expect(4, 302);
        Care(p, CareKind.Play);
        Care(p, CareKind.Fetch);
        Assert.Equal(".xx.", Ticks(p));
        Care(p, CareKind.Pet);
        Assert.Equal(0, GiftDrops());
        Care(p, CareKind.Feed);
        Assert.Equal("xxxx", Ticks(p));
        Assert.Equal("Streak: 1", Streak(p));
        Assert.Equal(DATA.UIText(DailyCare.DoneText), ShopTestKit.ShownTip(p.Host));

        p.Host.StepSeconds(DailyCard.GiftDelay + 0.2);
        Assert.Equal(1, GiftDrops());
        var gift = DailyCard.Instance!.GiftDrop!;
        for (int i = 0; i < 300 && !p.Host.CanPointerReach(gift, gift.RectTransform!.ScreenRect.Center); i++) p.Host.Step();
        p.Host.ClickAt(gift.RectTransform!.ScreenRect.Center);
        p.Host.Step(2);
        Assert.True(SceneManager.IsLoaded("Gift"), "the card's gift drop did not open the wheel");
        Assert.False(DailyCare.GiftOwed);

        // More care the same day brings nothing more.
        SceneManager.UnloadScene("Gift");
        BasicUIManager.isUI = false;
        FinishCard(p, CareKind.Play);
        p.Host.StepSeconds(3);
        Assert.Equal(0, GiftDrops());
        Assert.Equal("Streak: 1", Streak(p));
    }

    [Fact]
    public void The_gift_waits_for_the_panels_to_close_falls_again_if_it_fades_and_survives_a_restart()
    {
        using var p = Start(At(1, 12));
        BasicUIManager.isUI = true;
        FinishCard(p);
        p.Host.StepSeconds(3);
        Assert.Equal(0, GiftDrops());
        BasicUIManager.isUI = false;
        p.Host.StepSeconds(DailyCard.GiftDelay + 0.2);
        Assert.Equal(1, GiftDrops());

        // Left unclicked it fades, and falls again a little later.
        Assert.True(p.StepUntil(() => GiftDrops() == 0, DropController.RestSeconds + DropController.FadeSeconds + 4));
        Assert.True(p.StepUntil(() => GiftDrops() == 1, DailyCard.GiftDelay + 1));
        Assert.True(DailyCare.GiftOwed);

        // Closed before it was collected: it is still owed the next time.
        p.Restart(At(1, 18));
        Quiet(p);
        Assert.True(DailyCare.GiftOwed);
        Assert.True(p.StepUntil(() => GiftDrops() == 1, DailyCard.GiftDelay + 1));
    }

    [Fact]
    public void The_streak_grows_across_midnight_and_a_missed_day_starts_it_again_with_nothing_else_lost()
    {
        using var p = Start(At(1, 23, 50));
        FinishCard(p);
        Assert.Equal("Streak: 1", Streak(p));

        // Midnight clears the ticks by itself; the streak stands until the day is over.
        p.Host.Clock.Set(At(2, 0, 5));
        p.Host.StepSeconds(1.2);
        Assert.Equal("....", Ticks(p));
        Assert.Equal("Streak: 1", Streak(p));
        FinishCard(p);
        Assert.Equal("Streak: 2", Streak(p));
        int bones = PUB.Bone, days = Bond.Days;

        // The 3rd goes by without care: on the 4th the streak shows 0 and starts again at 1.
        p.Host.Clock.Set(At(4, 9));
        p.Host.StepSeconds(1.2);
        Assert.Equal("Streak: 0", Streak(p));
        Assert.Equal((bones, days), (PUB.Bone, Bond.Days));
        FinishCard(p);
        Assert.Equal("Streak: 1", Streak(p));

        // A clock set back to a day already finished finishes nothing again.
        p.Host.Clock.Set(At(2, 15));
        FinishCard(p, CareKind.Play);
        Assert.Equal(20260604, DailyCare.DoneDay);
        Assert.Equal(1, DailyCare.Streak);

        p.Restart(At(5, 8));
        Quiet(p);
        Assert.Equal("Streak: 1", Streak(p));
        Assert.Equal("....", Ticks(p));
    }

    [Fact]
    public void A_new_player_sees_the_card_only_once_a_dog_is_adopted()
    {
        using var p = PetHost.Start(at: At(1, 12), extra: new() { ["FirstEnter"] = 0, ["DOG"] = 0, [Bond.TricksShownKey] = 63 });
        p.Host.StepSeconds(1.5);
        var card = p.Host.Find("Daily/Card")!;
        Assert.True(SceneManager.IsLoaded("DogChoose"));
        Assert.False(card.ActiveInHierarchy, "the card of a dog's care shows before there is a dog");

        // Adopting, as the pet choice does.
        GameManager.Instance!.SetDog(2);
        PUB.FirstEnter = 1;
        p.Host.Step(2);
        Assert.True(card.ActiveInHierarchy);
        Assert.Equal("....", Ticks(p));
    }

    [Fact]
    public void In_Arabic_the_card_stands_at_the_right_and_a_press_tells_how_it_works()
    {
        using var p = Start(At(1, 12), new() { ["Lan"] = "ara" });
        var card = (RectTransform)p.Host.Find("Daily/Card")!.Transform;
        Assert.True(card.ScreenRect.Center.X > p.Host.Engine.ScreenWidth / 2);
        var feed = ((RectTransform)p.Host.Find("Daily/Card/Feed")!.Transform).ScreenRect.Center.X;
        var pet = ((RectTransform)p.Host.Find("Daily/Card/Pet")!.Transform).ScreenRect.Center.X;
        Assert.True(feed > pet, "the first goal should be on the right");
        Assert.True(p.Host.Click("Daily/Card"));
        Assert.Equal(Tricks.Fill(DailyCare.HowText, PetPlay.DisplayName), ShopTestKit.ShownTip(p.Host));
    }

    /// <summary>A plain click on the dog, as the player's pointer makes it: press and let go on its body.</summary>
    private static void ClickDog(PetHost p)
    {
        var input = p.Host.Engine.Input;
        input.PressPointer(p.BodyOnScreen);
        p.Host.Step();
        input.ReleasePointer(p.BodyOnScreen);
        p.Host.Step();
    }

    [Fact]
    public void A_plain_click_on_the_dog_is_no_stroke_so_it_says_how_petting_ticks_the_heart_goal()
    {
        using var p = Start(At(1, 12));
        p.Host.StepSeconds(4); // the welcome-back tip has gone
        int happiness = PUB.KaiXin;
        string how = DailyCard.PetHow();
        Assert.Contains(PetPlay.DisplayName, how, StringComparison.Ordinal);

        ClickDog(p);
        Assert.Equal("....", Ticks(p));
        Assert.Equal(happiness, PUB.KaiXin);
        Assert.Equal(how, ShopTestKit.ShownTip(p.Host));
        // Not again within the minute, so clicking for hearts is not nagged.
        p.Host.StepSeconds(4);
        ClickDog(p);
        Assert.Null(ShopTestKit.ShownTip(p.Host));
        p.Host.StepSeconds(DailyCard.PetHintEvery);
        ClickDog(p);
        Assert.Equal(how, ShopTestKit.ShownTip(p.Host));

        // Doing what it says ticks the goal; after that a click is only a click.
        p.Host.StepSeconds(4);
        p.Stroke();
        Assert.Equal("...x", Ticks(p));
        p.Host.StepSeconds(DailyCard.PetHintEvery + 4);
        ClickDog(p);
        Assert.Null(ShopTestKit.ShownTip(p.Host));
    }

    [Theory]
    // whether the heart goal is done before the card is pressed
    [InlineData(false)]
    [InlineData(true)]
    public void The_cards_tip_goes_on_with_how_to_pet_while_the_heart_goal_is_open(bool petted)
    {
        using var p = Start(At(1, 12));
        p.Host.StepSeconds(4);
        if (petted) Care(p, CareKind.Pet);
        p.Host.StepSeconds(4);
        Assert.True(p.Host.Click("Daily/Card"));
        Assert.Equal(Tricks.Fill(DailyCare.HowText, PetPlay.DisplayName), ShopTestKit.ShownTip(p.Host));
        p.Host.StepSeconds(3.2);
        Assert.Equal(petted ? null : DailyCard.PetHow(), ShopTestKit.ShownTip(p.Host));
    }
}
