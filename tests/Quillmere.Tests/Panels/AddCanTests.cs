/*
 * Checks the panel that sells cans for 100 bones each and lists video offers that pay cans. Most
 * tests open it from the HUD, press the quantity buttons by name and compare the displayed price
 * and quantity with the balances in PUB. Quantities too large to click together are set through
 * AddNum and MinusNum on the panel instance. The video reward is drawn by a static method and
 * needs no open panel.
 */
using Quillmere.Data;
using Quillmere.Panels;
using Quillmere.Platform;
using Quillmere.Tests.Ads;

namespace Quillmere.Tests.Panels;

[Collection("game")]
public sealed class AddCanTests
{
    private const string Add = "AddCan/Bg/Exchange/Add/";

    /// <summary>
    /// These readers return the whole label, so expected values for price and cans must include the
    /// prefix from DATA.UIText.
    /// </summary>
    private static string? Bones(HeadlessHost host) => host.Find<Text>("AddCan/Bg/Exchange/Tip/BoneText")!.text;
    private static string? Cans(HeadlessHost host) => host.Find<Text>("AddCan/Bg/Exchange/Tip/CanText")!.text;
    private static string? Num(HeadlessHost host) => host.Find<Text>(Add + "Num/Text")!.text;

    /// <summary>
    /// Asserting each click separately names the button that was missing or covered, rather than
    /// leaving a wrong total to be explained later.
    /// </summary>
    private static void Press(HeadlessHost host, params string[] buttons)
    {
        foreach (var b in buttons) Assert.True(host.Click(Add + b), b + " could not be clicked");
    }

    [Fact]
    public void The_box_opens_on_one_can_for_100_bones_and_lists_the_video_offers()
    {
        using var host = AdPlay.Boot();
        AdPlay.Open(host, "BasicUI/wood/AddCan", "AddCan");
        Assert.Equal(DATA.UIText(802) + "100", Bones(host));
        Assert.Equal(DATA.UIText(803) + "1", Cans(host));
        Assert.Equal("1", Num(host));
        Assert.Equal(DATA.UIText(801), host.Find<Text>("AddCan/Bg/Title/Text")!.text);
        Assert.Equal(DATA.UIText(804), host.Find<Text>(Add + "Enter/Text")!.text);
        var content = host.Find("AddCan/Bg/IconBg/Scroll/Content")!.Transform;
        Assert.Equal(DATA.PayList.Count(p => p.type == 3), content.ChildCount);
        for (int i = 0; i < content.ChildCount; i++)
            Assert.Equal(DATA.UIText(805), content.GetChild(i).Find("Buy/price")!.GameObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Plus_ten_twice_minus_one_gives_20_cans_for_2000_bones_and_from_3_minus_ten_gives_0()
    {
        using var host = AdPlay.Boot(bones: 5000);
        AdPlay.Open(host, "BasicUI/wood/AddCan", "AddCan");
        int sounds = host.Audio.Played.Count;
        // The box opens on 1, so the presses give 1 + 10 + 10 - 1 = 20, priced at 2000 bones.
        Press(host, "AddTen", "AddTen", "MinusOne");
        Assert.Equal("20", Num(host));
        Assert.Equal(DATA.UIText(802) + "2000", Bones(host));
        Assert.Equal(DATA.UIText(803) + "20", Cans(host));
        Assert.Equal(sounds + 3, host.Audio.Played.Count);

        // From 20, two presses of MinusTen reach exactly 0 and three of AddOne make 3. The next
        // MinusTen would give -7 and is held at 0.
        Press(host, "MinusTen", "MinusTen", "AddOne", "AddOne", "AddOne");
        Assert.Equal("3", Num(host));
        Press(host, "MinusTen");
        Assert.Equal("0", Num(host));
        Assert.Equal(DATA.UIText(802) + "0", Bones(host));

        // The tip is cleared so that a null afterwards proves that Enter at quantity 0 raised
        // none; the press still plays its sound.
        AdPlay.ClearTip();
        sounds = host.Audio.Played.Count;
        Press(host, "Enter");
        Assert.Equal((5000, 0), (PUB.Bone, PUB.Can));
        Assert.Null(AdPlay.TipText);
        Assert.Equal(sounds + 1, host.Audio.Played.Count);
    }

    [Theory]
    [InlineData(500, true)]
    [InlineData(499, false)]
    public void Five_cans_cost_exactly_500_bones(int bones, bool succeeds)
    {
        using var host = AdPlay.Boot(bones: bones, cans: 2);
        AdPlay.Open(host, "BasicUI/wood/AddCan", "AddCan");
        // Four presses on top of the initial 1 make 5 cans for 500 bones. With 500 the balance
        // ends at 0 bones and 2 + 5 = 7 cans; with 499 nothing moves.
        Press(host, "AddOne", "AddOne", "AddOne", "AddOne", "Enter");
        Assert.Equal(succeeds ? (0, 7) : (bones, 2), (PUB.Bone, PUB.Can));
        Assert.Equal(DATA.UIText(succeeds ? 1010 : 1009), AdPlay.TipText);
        if (succeeds) Assert.Equal((0, 7), (Saved.Int(host, "Bone"), Saved.Int(host, "Gift")));
        // The chosen quantity stays in the box whether the purchase went through or not.
        Assert.Equal("5", Num(host));
    }

    [Fact]
    public void The_quantity_stops_where_its_price_still_fits_a_32_bit_number()
    {
        using var host = AdPlay.Boot(bones: int.MaxValue);
        AdPlay.Open(host, "BasicUI/wood/AddCan", "AddCan");
        var panel = AddCan.Instance!;
        // Adding int.MaxValue to the initial 1 would overflow a plain int sum, and the further 10
        // must not move a quantity already at its limit. At 100 bones each, 21474836 is the
        // largest count whose price fits below 2147483647.
        panel.AddNum(int.MaxValue);
        panel.AddNum(10);
        Assert.Equal(AddCan.MaxCanNum, panel.CanNum);
        // The long factor makes the expected price a 64-bit product, so an overflow in the panel
        // could not be mirrored here.
        Assert.Equal(DATA.UIText(802) + (AddCan.MaxCanNum * 100L), Bones(host));
        Press(host, "Enter");
        Assert.Equal(int.MaxValue - AddCan.MaxCanNum * 100, PUB.Bone);
        Assert.Equal(AddCan.MaxCanNum, PUB.Can);
        panel.MinusNum(int.MaxValue);
        Assert.Equal(0, panel.CanNum);
    }

    [Fact]
    public void Closing_forgets_the_quantity_and_the_next_opening_starts_at_one()
    {
        using var host = AdPlay.Boot();
        AdPlay.Open(host, "BasicUI/wood/AddCan", "AddCan");
        Press(host, "AddTen");
        Assert.True(host.Click("AddCan/Bg/Close"));
        host.Step(2);
        Assert.False(Quillmere.UI.BasicUIManager.isUI);
        AdPlay.Open(host, "BasicUI/wood/AddCan", "AddCan");
        Assert.Equal("1", Num(host));
        Assert.Equal(DATA.UIText(802) + "100", Bones(host));
    }

    /// <summary>
    /// Unlike the bone reward, get itself can be drawn here: 2.9 and 4 give 2, 3 or 4, and equal
    /// bounds of 6 give 6.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2.9f, 4)]
    [InlineData(6, 6)]
    public void The_video_reward_includes_its_upper_value(float cost, int get)
    {
        using var host = AdPlay.Boot();
        var rec = new PayData { id = 101, cost = cost, get = get, type = 3 };
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(AddCan.VideoReward(rec));
        Assert.Equal(Enumerable.Range((int)cost, get - (int)cost + 1).ToHashSet(), seen);
    }
}
