/*
 * Checks the panel that offers bones, either for a watched video or in exchange for cans. The
 * tests boot a headless game with chosen balances, open the panel from its HUD button, and compare
 * its rows with the type 0 and type 1 records of DATA.PayList. Rows and records are paired by
 * index, so both sides must keep the same filter and order. The balances in PUB and the pay table
 * are static, which is why the class belongs to the "game" collection: xUnit does not run tests of
 * one collection in parallel.
 */
using Quillmere.Data;
using Quillmere.Panels;
using Quillmere.Platform;
using Quillmere.Tests.Ads;

namespace Quillmere.Tests.Panels;

[Collection("game")]
public sealed class AddBoneTests
{
    private const string Content = "AddBone/Bg/IconBg/Scroll/Content";

    /// <summary>
    /// Returns the content's children in sibling order, leaving out destroyed ones, so that index i
    /// can be matched with the i-th offer of the table.
    /// </summary>
    private static List<GameObject> Rows(HeadlessHost host)
    {
        var t = host.Find(Content)!.Transform;
        var rows = new List<GameObject>();
        for (int i = 0; i < t.ChildCount; i++) if (!t.GetChild(i).GameObject.IsDestroyed) rows.Add(t.GetChild(i).GameObject);
        return rows;
    }

    /// <summary>
    /// A missing child or Text gives null, so a wrong path shows up as a failed comparison instead
    /// of an exception.
    /// </summary>
    private static string? TextOf(GameObject row, string path) => row.Transform.Find(path)?.GameObject.GetComponent<Text>()?.text;

    [Fact]
    public void The_panel_lists_each_bone_offer_once_in_table_order_also_when_opened_again()
    {
        using var host = AdPlay.Boot();
        // The second pass would show doubled rows if the first opening left something behind.
        for (int pass = 0; pass < 2; pass++)
        {
            AdPlay.Open(host, "BasicUI/wood/AddBone", "AddBone");
            Assert.Equal(DATA.UIText(701), host.Find<Text>("AddBone/Bg/Title/Text")!.text);
            var expected = DATA.PayList.Where(p => p.type is 0 or 1).ToList();
            var rows = Rows(host);
            Assert.Equal(expected.Select(p => p.type == 0 ? "BoneVideo" : "BoneExchange"), rows.Select(r => r.Name));
            for (int i = 0; i < rows.Count; i++)
            {
                var p = expected[i];
                if (p.type == 0) Assert.Equal(DATA.UIText(702), TextOf(rows[i], "Buy/price"));
                else
                {
                    Assert.Equal("×\n" + p.get, TextOf(rows[i], "Text"));
                    // The invariant culture keeps the expected price independent of the machine's
                    // regional number format.
                    Assert.Equal(p.cost.ToString(System.Globalization.CultureInfo.InvariantCulture), TextOf(rows[i], "Buy/price"));
                }
            }
            Assert.True(host.Click("AddBone/Bg/Close"));
            host.Step(2);
            Assert.False(SceneManager.IsLoaded("AddBone"));
            Assert.False(Quillmere.UI.BasicUIManager.isUI);
        }
    }

    /// <summary>
    /// A cost of 2.5 is charged as 2, so 2 cans suffice and leave 0, while 1 can is refused and
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 0, true)]
    [InlineData(9, 10, 9, false)]
    [InlineData(2, 2.5f, 0, true)]
    [InlineData(1, 2.5f, 1, false)]
    public void An_exchange_pays_its_cans_at_the_edge_of_the_balance_and_saves(int cans, float cost, int cansLeft, bool succeeds)
    {
        using var host = AdPlay.Boot(bones: 50, cans: cans);
        // The shipped costs are whole numbers; the first exchange is given a cost with a fraction here
        // to hold the rule that only its whole part is charged.
        if (!DATA.PayList.Any(p => p.type == 1 && p.cost == cost))
        {
            // The changed record goes into a copy of the table, which replaces the old one before
            // the panel opens and lists its offers.
            var list = DATA.PayList.ToArray();
            int first = Array.FindIndex(list, p => p.type == 1);
            var p = list[first];
            list[first] = new PayData { id = p.id, name = "fixture", type = 1, get_type = p.get_type, cost_type = p.cost_type, cost = cost, get = p.get };
            DATA.PayList = list;
        }
        AdPlay.Open(host, "BasicUI/wood/AddBone", "AddBone");
        var rows = Rows(host);
        var offers = DATA.PayList.Where(p => p.type is 0 or 1).ToList();
        // This index is valid for the rows because offers uses the panel's own selection, types 0
        // and 1 in table order.
        int index = offers.FindIndex(p => p.type == 1 && p.cost == cost);
        Assert.True(index >= 0, $"the table has no exchange costing {cost}");
        var row = rows[index];
        int sounds = host.Audio.Played.Count;

        // Rows share their template's name, so this row's button is pressed where it shows.
        var buy = row.Transform.Find("Buy")!.GameObject;
        var at = buy.RectTransform!.ScreenRect.Center;
        // A click by position would land on whatever covers the button, so reachability is
        // asserted first.
        Assert.True(host.CanPointerReach(buy, at), "the row's button is out of reach");
        host.ClickAt(at);
        host.Step();

        int get = offers[index].get;
        Assert.Equal(cansLeft, PUB.Can);
        Assert.Equal(succeeds ? 50 + get : 50, PUB.Bone);
        Assert.Equal(DATA.UIText(succeeds ? 1010 : 1007), AdPlay.TipText);
        Assert.True(host.Audio.Played.Count > sounds, "the button sound did not play");
        // The can balance is stored under the key "Gift", not under a name of its own.
        if (succeeds) Assert.Equal((PUB.Bone, PUB.Can), (Saved.Int(host, "Bone"), Saved.Int(host, "Gift")));
    }

    /// <summary>
    /// For a video record, cost and get are the bounds of a random amount: 50.7 is cut to 50 and 60
    /// is left out, giving 50 to 59. With ten possible values, 3000 draws make a missing one
    /// practically impossible.
    /// </summary>
    [Fact]
    public void The_video_reward_excludes_its_upper_value_and_a_record_of_equal_bounds_pays_exactly_it()
    {
        using var host = AdPlay.Boot();
        var seen = new HashSet<int>();
        var rec = new PayData { id = 1, cost = 50.7f, get = 60, type = 0 };
        for (int i = 0; i < 3000; i++) seen.Add(AddBone.VideoReward(rec));
        Assert.Equal(Enumerable.Range(50, 10).ToHashSet(), seen);

        var equal = new PayData { id = 1, cost = 80, get = 80, type = 0 };
        for (int i = 0; i < 50; i++) Assert.Equal(80, AddBone.VideoReward(equal));
    }

    [Fact]
    public void Without_a_record_1_a_bone_video_credits_nothing()
    {
        using var host = AdPlay.Boot(bones: 20);
        AdPlay.Open(host, "BasicUI/wood/AddBone", "AddBone");
        // The record is removed after opening, so VideoPaid has to cope with the lookup failing at
        // the moment of payment.
        DATA.PayList = DATA.PayList.Where(p => p.id != AddBone.VideoRecordId).ToArray();
        AddBone.Instance!.VideoPaid();
        host.Step();
        Assert.Equal(20, PUB.Bone);
        Assert.Null(AdPlay.RewardText);
    }
}
