/*
 * Checks the shop panel that sells scenes for cans. Its rows come from the type 4 records of
 * DATA.ShopDataList, and a purchase lowers PUB.Can and sets PUB.Scene. Most tests buy by clicking
 * a row, while one calls BuySence directly after the HUD is destroyed, to show that payment and
 * saving do not depend on it. Balances are written straight into PUB once the panel is open.
 */
using System.Globalization;
using Quillmere.Data;
using Quillmere.Panels;
using Quillmere.Platform;
using Quillmere.UI;
using Quillmere.World;
using static Quillmere.Tests.Panels.ShopTestKit;

namespace Quillmere.Tests.Panels;

[Collection("game")]
public sealed class ChangJingTests
{
    private const string List = "ChangJing/Panel/Scroll/Content";

    [Fact]
    public void The_list_holds_exactly_the_scenes_of_the_table_in_order()
    {
        using var host = BootReturningPlayer();
        Open(host, "ChangJing");

        var expected = new List<string>();
        // The row name is built from the record id, and the other tests use that name to find a
        // row's button.
        foreach (var rec in DATA.ShopDataList) if (rec.type == 4) expected.Add("Sence" + rec.id);
        Assert.Equal(expected, Rows(host, List));
        Assert.Equal(DATA.UIText(501), TextAt(host, "ChangJing/Panel/Title"));
        Assert.Equal(DATA.Shop(303)!.price.ToString(CultureInfo.InvariantCulture), TextAt(host, List + "/Sence303/Buy/price"));
    }

    [Theory]
    [InlineData(6, true)]
    [InlineData(5, false)]
    public void Buying_needs_the_whole_price_in_cans(int cans, bool bought)
    {
        using var host = BootReturningPlayer();
        Assert.True(host.Click("BasicUI/BtnScene"));
        host.Step();
        Assert.True(SceneManager.IsLoaded("ChangJing"));
        // The cases of 6 and 5 cans are the edge of this price, so a changed table fails here and
        // not in the balance checks.
        Assert.Equal(6, DATA.Shop(303)!.price);
        PUB.Can = cans;
        PUB.Bone = 1000;
        int sceneBefore = PUB.Scene;

        Assert.True(host.Click(List + "/Sence303/Buy"));

        Assert.Equal(bought ? 0 : 5, PUB.Can);
        if (bought) Assert.Equal("0", TextAt(host, "BasicUI/wood/Text2/NumText"));
        Assert.Equal(1000, PUB.Bone);
        Assert.Equal(bought ? 303 : sceneBefore, PUB.Scene);
        // A purchase shows no tip; a refusal shows text 1007 and leaves cans, bones and scene as
        // they were.
        Assert.Equal(bought ? null : DATA.UIText(1007), ShownTip(host));
        Assert.True(SceneManager.IsLoaded("ChangJing"));
    }

    [Theory]
    // cans held, bought
    [InlineData(6, true)]
    [InlineData(5, false)]
    public void Without_the_HUD_a_scene_takes_its_price_through_the_wallet_and_is_kept(int cans, bool bought)
    {
        using var host = BootReturningPlayer();
        Open(host, "ChangJing");
        PUB.Can = cans;
        int sceneBefore = PUB.Scene;
        GameObject.Destroy(BasicUIManager.Instance!.GameObject);
        // The step lets the destruction take effect, after which the static Instance reads as
        // null.
        host.Step();
        Assert.Null(BasicUIManager.Instance);
        int told = 0;
        // The handler is kept in a variable so that the same delegate can be removed again.
        // Wallet.Changed is static, and a handler left on it would go on counting beyond this
        // test.
        Action changed = () => told++;
        Wallet.Changed += changed;
        try
        {
            ChangJingManager.Instance!.BuySence(303);
            host.Step();
        }
        finally
        {
            Wallet.Changed -= changed;
        }

        Assert.Equal(bought ? 0 : cans, PUB.Can);
        // A purchase raises the event exactly once, and a refused one does not raise it.
        Assert.Equal(bought ? 1 : 0, told);
        Assert.Equal(bought ? 303 : sceneBefore, PUB.Scene);
        // What a restart would find.
        Assert.Equal((PUB.Can, PUB.Scene), (host.Engine.Prefs.GetInt("Gift"), host.Engine.Prefs.GetInt("Scene")));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Scenes are not owned once paid for: choosing the current one again is charged, and going
    /// from 302 to 305 and back costs 2a + b.
    /// </summary>
    [Fact]
    public void The_current_scene_bought_again_costs_again_and_A_B_A_costs_three_prices()
    {
        using var host = BootReturningPlayer();
        Open(host, "ChangJing");
        int a = DATA.Shop(302)!.price, b = DATA.Shop(305)!.price;
        PUB.Can = 100;

        Buy(host, 302);
        Buy(host, 302);
        Assert.Equal(100 - 2 * a, PUB.Can);

        PUB.Can = 100;
        Buy(host, 302);
        Buy(host, 305);
        Buy(host, 302);
        Assert.Equal(100 - 2 * a - b, PUB.Can);
        Assert.Equal(302, PUB.Scene);
    }

    [Fact]
    public void Closing_unloads_the_panel()
    {
        using var host = BootReturningPlayer();
        Open(host, "ChangJing");

        Assert.True(host.Click("ChangJing/Panel/Close"));
        host.Step();

        Assert.False(SceneManager.IsLoaded("ChangJing"));
        Assert.False(BasicUIManager.isUI);
        // The static instance must be cleared along with the scene, or later callers would reach a
        // closed panel.
        Assert.Null(ChangJingManager.Instance);
    }

    /// <summary>
    /// Popups raised by a purchase are dismissed before returning, so that they cannot cover the
    /// row the next call clicks.
    /// </summary>
    private static void Buy(HeadlessHost host, int id)
    {
        Assert.True(host.Click(List + "/Sence" + id + "/Buy"));
        DismissPopups(host);
    }
}
