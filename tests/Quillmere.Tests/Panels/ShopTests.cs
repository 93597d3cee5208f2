/*
 * Exercises the shop panel from opening to closing: its tabs, the rows built from
 * DATA.ShopDataList, buying, and the release of the panel buttons. Tests set the bones and needs
 * in PUB directly, click by scene path and read the results back from PUB or from the labels on
 * screen. ShopTestKit boots the player and opens the panel, while Expected works out the row names
 * a tab should show from the same table the shop reads.
 */
using System.Globalization;
using Quillmere.Data;
using Quillmere.Panels;
using Quillmere.Platform;
using Quillmere.UI;
using static Quillmere.Tests.Panels.ShopTestKit;

namespace Quillmere.Tests.Panels;

[Collection("game")]
public sealed class ShopTests
{
    private const string List = "Shop/Bg/IconBg/Scroll/Content";

    /// <summary>
    /// Checks both sides of the price of 30: with 30 bones the purchase leaves 0 and adds the
    /// item's buff to a need of 50, with 29 neither value moves and the tip strip shows text 1007.
    /// </summary>
    [Theory]
    [InlineData(30, true)]
    [InlineData(29, false)]
    public void Buying_needs_the_whole_price_and_no_more(int bones, bool bought)
    {
        using var host = BootReturningPlayer();
        Assert.True(host.Click("BasicUI/BtnShop"));
        host.Step();
        Assert.True(SceneManager.IsLoaded("Shop"));
        var item = DATA.Shop(102)!;
        Assert.Equal(30, item.price);
        PUB.Bone = bones;
        PUB.JiE = 50;

        Assert.True(host.Click(List + "/Item102/Buy"));

        Assert.Equal(bought ? 0 : 29, PUB.Bone);
        Assert.Equal(bought ? 50 + item.buff : 50, PUB.JiE);
        if (bought)
        {
            // The counter in the HUD is read before any further frame, so the purchase itself must
            // refresh it; the effect text gets one step first.
            Assert.Equal("0", TextAt(host, "BasicUI/wood/Text1/NumText"));
            host.Step();
            Assert.Equal(DATA.UIText(1001) + "\n+" + item.buff, TextAt(host, "UITip/TeXiao/Buff"));
        }
        Assert.Equal(bought ? null : DATA.UIText(1007), ShownTip(host));
        Assert.True(SceneManager.IsLoaded("Shop"));
        Assert.True(BasicUIManager.isUI);
    }

    public enum Need { Hunger, Thirst, Happiness }

    /// <summary>
    /// The rows cover the upper limit (95 and 90 both stop at 100), a plain gain (10 to 20) and the
    /// lower one, where a need of -30 ends at 0 after the purchase.
    /// </summary>
    [Theory]
    [InlineData("FoodButton", 105, Need.Hunger, 95, 100)]
    [InlineData("DrinkButton", 202, Need.Thirst, 90, 100)]
    [InlineData("ToyButton", 401, Need.Happiness, 10, 20)]
    [InlineData("FoodButton", 101, Need.Hunger, -30, 0)]
    public void Each_kind_raises_its_own_need_within_0_to_100(string tab, int id, Need need, int before, int after)
    {
        using var host = BootReturningPlayer();
        Open(host, "Shop");
        PUB.Bone = 500;
        // All three needs start at 60 and then one is overwritten, so a purchase that touched the
        // wrong need would show up in the loop at the end.
        PUB.JiE = PUB.KouKe = PUB.KaiXin = 60;
        SetNeed(need, before);

        Assert.True(host.Click("Shop/Bg/" + tab));
        Assert.True(host.Click(List + "/Item" + id + "/Buy"));

        Assert.Equal(after, GetNeed(need));
        Assert.Equal(500 - DATA.Shop(id)!.price, PUB.Bone);
        foreach (var other in Enum.GetValues<Need>())
            if (other != need) Assert.Equal(60, GetNeed(other));
    }

    [Fact]
    public void Tabs_list_their_records_in_table_order_with_prices_and_a_second_click_rebuilds_not_doubles()
    {
        using var host = BootReturningPlayer();
        Open(host, "Shop");
        Assert.Equal(Expected(1), Rows(host, List));

        host.Audio.ClearLog();
        Assert.True(host.Click("Shop/Bg/DrinkButton"));
        // The repeated click must clear the old rows before building new ones, or each drink would
        // be listed twice. The tab still sounds its click both times.
        Assert.True(host.Click("Shop/Bg/DrinkButton"));
        Assert.Equal(["Audio/BtnSound/00_click", "Audio/BtnSound/00_click"], host.Audio.Played);

        var drinks = Expected(2);
        Assert.Equal(drinks, Rows(host, List));
        foreach (var rec in DATA.ShopDataList)
        {
            if (rec.type != 2) continue;
            Assert.Equal(rec.price.ToString(CultureInfo.InvariantCulture), TextAt(host, List + "/Item" + rec.id + "/Buy/price"));
            Assert.Equal(DATA.GetLan(rec), TextAt(host, List + "/Item" + rec.id + "/Name"));
        }
        // The template row stays in the list but inactive, which is why Rows can leave it out and
        // no blank row appears.
        var template = host.Find(List + "/Bg");
        Assert.NotNull(template);
        Assert.False(template!.ActiveSelf);
    }

    [Fact]
    public void A_tab_whose_type_has_no_records_shows_an_empty_list()
    {
        using var host = BootReturningPlayer();
        var withoutToys = new List<ShopData>();
        foreach (var rec in DATA.ShopDataList) if (rec.type != 3) withoutToys.Add(rec);
        // The table is replaced before the panel opens, so the shop never sees a toy. Going back
        // to the food tab then shows that an empty list does not break later ones.
        DATA.ShopDataList = withoutToys.ToArray();
        Open(host, "Shop");

        Assert.True(host.Click("Shop/Bg/ToyButton"));

        Assert.Empty(Rows(host, List));
        Assert.True(host.Click("Shop/Bg/FoodButton"));
        Assert.Equal(Expected(1), Rows(host, List));
    }

    [Fact]
    public void Every_row_of_a_long_list_can_be_scrolled_to_and_bought()
    {
        using var host = BootReturningPlayer();
        Open(host, "Shop");
        PUB.Bone = 1000;
        var last = "Item108";
        Assert.Equal(last, Rows(host, List)[^1]);
        var scroll = host.Find<ScrollRect>("Shop/Bg/IconBg/Scroll")!;
        // Scrolling to the very end and stepping a frame brings the last row into view, where the
        // click can land on it.
        scroll.Offset = scroll.MaxOffset;
        host.Step();

        Assert.True(host.Click(List + "/" + last + "/Buy"));
        Assert.Equal(1000 - DATA.Shop(108)!.price, PUB.Bone);
    }

    [Fact]
    public void Closing_unloads_the_panel_and_frees_the_panel_buttons()
    {
        using var host = BootReturningPlayer();
        Open(host, "Shop");
        Assert.Same(ShopManager.Instance, host.Find<ShopManager>("Shop"));

        host.Audio.ClearLog();
        Assert.True(host.Click("Shop/Bg/Close"));
        host.Step();

        // Closing plays no click sound, unlike the tabs.
        Assert.Empty(host.Audio.Played);

        Assert.False(SceneManager.IsLoaded("Shop"));
        Assert.False(BasicUIManager.isUI);
        Assert.Null(ShopManager.Instance);
    }

    /// <summary>
    /// Keeps the order of the table, so comparing it with Rows checks the sequence as well as the
    /// content.
    /// </summary>
    private static List<string> Expected(int type)
    {
        var names = new List<string>();
        foreach (var rec in DATA.ShopDataList) if (rec.type == type) names.Add("Item" + rec.id);
        return names;
    }

    private static void SetNeed(Need need, int value)
    {
        switch (need)
        {
            case Need.Hunger: PUB.JiE = value; break;
            case Need.Thirst: PUB.KouKe = value; break;
            default: PUB.KaiXin = value; break;
        }
    }

    private static int GetNeed(Need need) => need switch
    {
        Need.Hunger => PUB.JiE,
        Need.Thirst => PUB.KouKe,
        _ => PUB.KaiXin,
    };
}
