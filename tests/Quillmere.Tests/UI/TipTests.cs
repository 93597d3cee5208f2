/*
 * Checks the three kinds of message that Tip.Instance puts over the game: ShowTip's passing strip,
 * ShowReward's purchase burst with a typed line after it, and Reward's picture popup. The last two
 * share the UITip/Black catcher, whose listeners decide what a click closes. The tests start a
 * message, move simulated time forward and read the scene objects by path. Their waits follow the
 * purchase's course: the burst is over within 2.1 seconds, and its line can be closed about three
 * seconds after that.
 */
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.UI;

namespace Quillmere.Tests.UI;

[Collection("game")]
public sealed class TipTests
{
    private const string Chime = "Audio/Event/00_reward";

    private static void AssertRgb(float r, float g, float b, Color c)
    {
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
    }

    [Fact]
    public void A_tip_shows_its_text_then_hides_itself_when_its_animation_ends()
    {
        using var host = HudHost.Returning();
        Tip.Instance!.ShowTip(1007);
        var strip = host.Find("UITip/Tip")!;
        Assert.True(strip.ActiveSelf);
        Assert.Equal(DATA.UIText(1007), host.Find<Text>("UITip/Tip/Text")!.text);
        Assert.NotEqual("", DATA.UIText(1007));
        host.StepSeconds(1.5);
        Assert.True(strip.ActiveSelf);
        // The second tip comes 1.5 seconds into the first. The strip is still up 2.5 seconds later
        // and gone after 3.5, so a tip lasts somewhere between the two.
        Tip.Instance.ShowTip("second");
        host.StepSeconds(2.5);
        Assert.True(strip.ActiveSelf); // the new tip restarted the strip's time
        Assert.Equal("second", host.Find<Text>("UITip/Tip/Text")!.text);
        host.StepSeconds(1);
        Assert.False(strip.ActiveSelf);
    }

    /// <summary>
    /// The columns are code, amount, caption, then the colour of the rays and that of the caption,
    /// as red, green and blue. Codes 4 and 5 have a fixed caption, so their amount of 0 does not
    /// appear.
    /// </summary>
    [Theory]
    [InlineData(1, 30, "Food\n+30", 1f, 0.5f, 0f, 1f, 1f, 0.25f)]
    [InlineData(2, 15, "Water\n+15", 0.4f, 1f, 1f, 0.4f, 1f, 1f)]
    [InlineData(3, 8, "Happiness\n+8", 1f, 0.18f, 0.18f, 1f, 0.6f, 0.3f)]
    [InlineData(4, 0, "Hooray!\nA brand-new place!", 1f, 0.92f, 0.016f, 1f, 0.92f, 0.016f)]
    [InlineData(5, 0, "Hooray!\nYou have a new friend!", 1f, 0.92f, 0.016f, 1f, 1f, 0.7f)]
    public void A_purchase_popup_bursts_then_types_a_line_that_closes_only_after_three_seconds(
        int code, int buff, string caption, float rr, float rg, float rb, float cr, float cg, float cb)
    {
        using var host = HudHost.Returning();
        int chimes = host.Audio.Played.Count(p => p == Chime);
        Tip.Instance!.ShowReward(code, buff);
        host.Step();

        var black = host.Find<Button>("UITip/Black")!;
        Assert.True(black.GameObject.ActiveSelf);
        Assert.Equal(0, black.onClick.ListenerCount);
        Assert.True(host.Find("UITip/TeXiao")!.ActiveSelf);
        Assert.Equal(caption, host.Find<Text>("UITip/TeXiao/Buff")!.text);
        AssertRgb(cr, cg, cb, host.Find<Text>("UITip/TeXiao/Buff")!.Color);
        foreach (var ray in new[] { "UITip/TeXiao/Bg", "UITip/TeXiao/Bg2", "UITip/TeXiao/Huan" })
            AssertRgb(rr, rg, rb, host.Find<Image>(ray)!.Color);

        // The burst cannot be cut short.
        host.ClickAt(black.RectTransform!.ScreenRect.Center);
        Assert.True(black.GameObject.ActiveSelf);

        host.StepSeconds(2.1);
        Assert.Equal(chimes + 1, host.Audio.Played.Count(p => p == Chime));
        Assert.False(host.Find("UITip/TeXiao")!.ActiveSelf);
        var line = host.Find<Text>("UITip/Text/Text")!;
        Assert.True(line.GameObject.ActiveSelf);
        // The line may be any of the list's entries, so the test checks membership, not one text.
        // Code 5 takes the scene words too, through the default case.
        var words = code switch { 1 => DATA.ShopWordList.Food, 2 => DATA.ShopWordList.Drink, 3 => DATA.ShopWordList.Toy, _ => DATA.ShopWordList.Scene };
        Assert.Contains(line.text, words.Select(w => DATA.GetLan(w)));
        // -1 means the whole line is visible, so another value here shows it is still being typed.
        Assert.NotEqual(-1, line.MaxVisibleCharacters);

        host.StepSeconds(2.5);
        // Click returns true because the catcher took the press; the line stays, as it is only
        // about 2.5 seconds old.
        Assert.True(host.Click("UITip/Black"));
        Assert.True(line.GameObject.ActiveSelf);

        host.StepSeconds(0.6);
        Assert.Equal(-1, line.MaxVisibleCharacters);
        Assert.True(host.Click("UITip/Black"));
        Assert.False(line.GameObject.ActiveSelf);
        Assert.False(black.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_unknown_purchase_code_only_replays_the_effect()
    {
        using var host = HudHost.Returning();
        Tip.Instance!.ShowReward(1, 12);
        host.StepSeconds(5.5);
        host.Click("UITip/Black");
        Tip.Instance.ShowReward(9, 77);
        host.Step();
        // Code 9 sets no caption, so the text of the purchase before it stays: +12, not +77.
        Assert.Equal("Food\n+12", host.Find<Text>("UITip/TeXiao/Buff")!.text);
        host.StepSeconds(5.5);
        Assert.True(host.Click("UITip/Black"));
        Assert.False(host.Find("UITip/Black")!.ActiveSelf);
    }

    [Fact]
    public void A_second_purchase_during_the_first_keeps_the_catcher_until_its_own_line_may_close()
    {
        using var host = HudHost.Returning();
        Tip.Instance!.ShowReward(1, 5);
        host.StepSeconds(2.5); // typing the first line
        // From here the second purchase sets the timing: 2.1 seconds later its line has just begun
        // and a click leaves it up, and at 5.1 seconds a click closes it.
        Tip.Instance.ShowReward(2, 6);
        host.StepSeconds(2.1); // the first line's close would have come now
        Assert.True(host.Click("UITip/Black"));
        Assert.True(host.Find("UITip/Black")!.ActiveSelf);
        Assert.True(host.Find("UITip/Text/Text")!.ActiveSelf);
        host.StepSeconds(3);
        Assert.True(host.Click("UITip/Black"));
        Assert.False(host.Find("UITip/Text/Text")!.ActiveSelf);
    }

    [Fact]
    public void A_tip_during_a_purchase_waits_for_the_burst_which_still_ends_in_its_line()
    {
        using var host = HudHost.Returning();
        Tip.Instance!.ShowReward(3, 4);
        host.StepSeconds(0.5);
        // Asked for in mid-burst. At 2.2 seconds the burst's line and the strip are both up, and
        // by 5.4 the strip has run out.
        Tip.Instance.ShowTip(1010);
        host.StepSeconds(1.7);
        Assert.True(host.Find("UITip/Text/Text")!.ActiveSelf);
        Assert.True(host.Find("UITip/Tip")!.ActiveSelf);
        host.StepSeconds(3.2);
        Assert.False(host.Find("UITip/Tip")!.ActiveSelf);
    }

    /// <summary>
    /// The type picks the folder, not the id's first digit: type 3 goes with id 402 and type 4 with
    /// id 302.
    /// </summary>
    [Theory]
    [InlineData(1, 101, "Shop/Food/101")]
    [InlineData(2, 203, "Shop/Drink/203")]
    [InlineData(3, 402, "Shop/Toy/402")]
    [InlineData(4, 302, "Shop/Sence/302")]
    public void A_reward_popup_for_an_item_shows_its_picture_and_name(int type, int id, string picture)
    {
        using var host = HudHost.Returning();
        Tip.Instance!.Reward(type, id);
        Assert.Equal(picture, host.Find<Image>("UITip/Reward/Image")!.Sprite!.Path);
        Assert.Equal(DATA.GetLan(DATA.Shop(id)!), host.Find<Text>("UITip/Reward/Text2")!.text);
        Assert.NotEqual("", host.Find<Text>("UITip/Reward/Text2")!.text);
    }

    /// <summary>
    /// For types 5 and 6 the second argument is an amount, not an item id: it goes into the text,
    /// and the picture depends on the type.
    /// </summary>
    [Theory]
    [InlineData(5, 30, "UI/Can")]
    [InlineData(6, 30, "Drop/Bone")]
    public void A_reward_popup_for_an_amount_spins_chimes_and_closes_with_one_click(int type, int amount, string picture)
    {
        using var host = HudHost.Returning();
        int chimes = host.Audio.Played.Count(p => p == Chime);
        Tip.Instance!.Reward(type, amount);
        var popup = host.Find("UITip/Reward")!;
        Assert.True(popup.ActiveSelf);
        Assert.Equal(picture, host.Find<Image>("UITip/Reward/Image")!.Sprite!.Path);
        // The text keeps its break; the popup draws it as "× 30" on one line.
        Assert.Equal("×\n30", host.Find<Text>("UITip/Reward/Text2")!.text);
        Assert.True(host.Find<Text>("UITip/Reward/Text2")!.OneLine);
        var title = host.Find<Text>("UITip/Reward/Text")!;
        Assert.Equal("Hooray!", title.text);
        AssertRgb(0.6f, 1f, 1f, title.Color);
        var outer = host.Find<Image>("UITip/Reward/Bg")!;
        var inner = host.Find<Image>("UITip/Reward/Bg/Bg")!;
        AssertRgb(0.4f, 1f, 1f, outer.Color);
        AssertRgb(0.4f, 1f, 1f, inner.Color);
        Assert.Equal(chimes + 1, host.Audio.Played.Count(p => p == Chime));
        var black = host.Find<Button>("UITip/Black")!;
        // The close is attached at once, unlike a purchase, which has no listener during its
        // burst.
        Assert.Equal(1, black.onClick.ListenerCount);

        host.StepSeconds(1.25);
        Assert.Equal(0.6f, outer.Color.A, 3);
        Assert.Equal(0.5f, inner.Color.A, 3);
        Assert.Equal(1f, host.Find<Image>("UITip/Reward/Image")!.Color.A, 3);
        // A quarter turn each way on screen: the inner rays turn against their turning parent.
        Assert.InRange(outer.Transform.WorldRotation, 89f, 91f);
        // World rotation includes the parent's turn. With the outer rays near 90, an inner reading
        // near 15 - 90 = -75 means a local angle of about -165.
        Assert.InRange(inner.Transform.WorldRotation, 15f - 91f, 15f - 89f);
        host.StepSeconds(5);
        Assert.True(popup.ActiveSelf);

        Assert.True(host.Click("UITip/Black"));
        Assert.False(popup.ActiveSelf);
        Assert.False(black.GameObject.ActiveSelf);
        // An equal angle a second later shows that closing stopped the spin and did not merely
        // hide it.
        float stopped = outer.Transform.LocalRotation;
        host.StepSeconds(1);
        Assert.Equal(stopped, outer.Transform.LocalRotation);
    }

    [Fact]
    public void A_second_reward_replaces_the_first_and_one_click_closes_it()
    {
        using var host = HudHost.Returning();
        Tip.Instance!.Reward(6, 30);
        host.StepSeconds(0.5);
        Tip.Instance.Reward(1, 102);
        Assert.Equal("Shop/Food/102", host.Find<Image>("UITip/Reward/Image")!.Sprite!.Path);
        Assert.Equal(DATA.GetLan(DATA.Shop(102)!), host.Find<Text>("UITip/Reward/Text2")!.text);
        // An item's name after an amount wraps again as a name does.
        Assert.False(host.Find<Text>("UITip/Reward/Text2")!.OneLine);
        // One listener, not two: the second reward's close takes the place of the first's instead
        // of being added to it.
        Assert.Equal(1, host.Find<Button>("UITip/Black")!.onClick.ListenerCount);
        Assert.True(host.Click("UITip/Black"));
        Assert.False(host.Find("UITip/Reward")!.ActiveSelf);
        float stopped = host.Find("UITip/Reward/Bg")!.Transform.LocalRotation;
        host.StepSeconds(1);
        Assert.Equal(stopped, host.Find("UITip/Reward/Bg")!.Transform.LocalRotation);
    }

    [Fact]
    public void An_unknown_reward_code_keeps_the_picture_and_shows_the_rest()
    {
        using var host = HudHost.Returning();
        Tip.Instance!.Reward(5, 4);
        host.Click("UITip/Black");
        Tip.Instance.Reward(8, 99);
        Assert.True(host.Find("UITip/Reward")!.ActiveSelf);
        Assert.Equal("UI/Can", host.Find<Image>("UITip/Reward/Image")!.Sprite!.Path);
        // Code 8 sets neither picture nor text, so both are left from the reward before it and the
        // 99 is not shown.
        Assert.Equal("×\n4", host.Find<Text>("UITip/Reward/Text2")!.text);
    }

    [Fact]
    public void A_purchase_line_still_typing_under_a_reward_closes_with_it_in_one_click()
    {
        using var host = HudHost.Returning();
        Tip.Instance!.ShowReward(1, 3);
        host.StepSeconds(2.2);
        Tip.Instance.Reward(6, 10);
        host.StepSeconds(3.2);
        // The reward attached its close at 2.2 seconds and the purchase line its own by 5.4, so
        // the catcher holds both and one click runs the two. If either dropped the other's
        // listener, something would stay open.
        Assert.Equal(2, host.Find<Button>("UITip/Black")!.onClick.ListenerCount);
        Assert.True(host.Click("UITip/Black"));
        Assert.False(host.Find("UITip/Reward")!.ActiveSelf);
        Assert.False(host.Find("UITip/Text/Text")!.ActiveSelf);
        Assert.False(host.Find("UITip/Black")!.ActiveSelf);
    }
}
