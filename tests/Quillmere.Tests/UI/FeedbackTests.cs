/*
 * Checks the hints the screens give: the popup's continue line, gains and full marks in the shop,
 * marks on the scene and language in use, the sound switch, the can quantity box, Esc on legal
 * texts and the screenshot tip. Each test boots a returning player, except the consent test, which
 * boots a new one, then opens a scene and reads widgets by path. Expected texts come from the
 * game's own tables by id where they are translated. PUB holds the player's values as static
 * state, which tests set directly before acting.
 */
using System.Numerics;
using Quillmere.Data;
using Quillmere.Panels;
using Quillmere.Platform;
using Quillmere.Settings;
using Quillmere.Tests.Settings;
using Quillmere.Tests.Support;
using Quillmere.UI;
using static Quillmere.Tests.Panels.ShopTestKit;

namespace Quillmere.Tests.UI;

/// <summary>What the screens tell a new player beyond their bare behaviour: what to do next, what a row gives, what is in use.</summary>
[Collection("game")]
public sealed class FeedbackTests
{
    /// <summary>
    /// Row names are appended to these paths, such as /Item102 or /Sence301, so renaming an object
    /// in the scene breaks the lookups.
    /// </summary>
    private const string ShopList = "Shop/Bg/IconBg/Scroll/Content";
    private const string SceneList = "ChangJing/Panel/Scroll/Content";

    [Theory]
    [InlineData(false, "en")]
    [InlineData(true, "en")]
    [InlineData(false, "jp")]
    public void The_continue_line_fades_in_only_once_a_click_closes_the_popup(bool reward, string lan)
    {
        using var host = HudHost.Returning(new Dictionary<string, object> { ["Lan"] = lan });
        var line = host.Find<Text>("UITip/Continue")!;
        // This popup can be closed at once, while ShowReward below plays a burst and types its
        // line first.
        if (reward) Tip.Instance!.Reward(6, 30);
        else
        {
            // The loop allows up to 40 steps of 0.3 seconds, 12 in all, and ends when the catcher
            // gets a listener. If none ever comes, the listener check after the branch fails.
            Tip.Instance!.ShowReward(1, 20);
            // Through the burst and the typing the catcher takes no click, and the line stays away.
            for (int i = 0; i < 40; i++)
            {
                host.StepSeconds(0.3);
                if (host.Find<Button>("UITip/Black")!.onClick.ListenerCount > 0) break;
                Assert.False(line.GameObject.ActiveSelf, "the continue line showed before a click could close the popup");
            }
        }
        host.StepSeconds(reward ? 0.1 : 0.5);
        Assert.True(host.Find<Button>("UITip/Black")!.onClick.ListenerCount > 0);
        Assert.True(line.GameObject.ActiveInHierarchy);
        Assert.Equal(SettingsHost.UiText(1701, lan), line.text);
        // The line is active before it is fully visible, so its alpha is read only after the fade
        // has had time to end.
        host.StepSeconds(0.6);
        Assert.Equal(1f, line.Color.A, 2);

        Assert.True(host.Click("UITip/Black"));
        // Read without another step, so the line has to be hidden by the click itself.
        Assert.False(line.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A need is full from 100: 99 still shows the plain gain. The last value says whether the row
    /// starts out full.
    /// </summary>
    [Theory]
    [InlineData("FoodButton", 102, 100, true)]
    [InlineData("FoodButton", 102, 60, false)]
    [InlineData("DrinkButton", 202, 100, true)]
    [InlineData("ToyButton", 401, 99, false)]
    public void Shop_rows_show_their_gain_and_a_full_need_greys_it_but_still_sells(string tab, int id, int need, bool full)
    {
        using var host = BootReturningPlayer();
        Open(host, "Shop");
        Assert.True(host.Click("Shop/Bg/" + tab));
        PUB.Bone = 500;
        // All three needs get the same value so that the loop below can compare every tab's badge
        // with one number.
        PUB.JiE = PUB.KouKe = PUB.KaiXin = need;
        host.Step();
        var item = DATA.Shop(id)!;
        var gain = host.Find<Text>(ShopList + "/Item" + id + "/Gain")!;
        Assert.Equal(full ? "+" + item.buff + "  " + DATA.UIText(1702) : "+" + item.buff, gain.text);
        Assert.Equal(full ? ShopManager.FullColor : ShopManager.GainColor, gain.Color);
        // The gain carries the need's own picture (no currency's), and each tab's badge the same.
        string[] pictures = ["UI/World/FoodBowl", "UI/WaterDrop", "UI/Heart"];
        string[] tabs = ["FoodButton", "DrinkButton", "ToyButton"];
        // The two arrays are parallel: a tab's position gives its picture, so they must keep the
        // same order.
        Assert.Equal(pictures[Array.IndexOf(tabs, tab)], host.Find<Image>(ShopList + "/Item" + id + "/Need")!.Sprite?.Path);
        for (int i = 0; i < tabs.Length; i++)
        {
            Assert.Equal(need.ToString(System.Globalization.CultureInfo.InvariantCulture), TextAt(host, "Shop/Bg/" + tabs[i] + "/Level/Text"));
            Assert.Equal(pictures[i], host.Find<Image>("Shop/Bg/" + tabs[i] + "/Level/Icon")!.Sprite?.Path);
        }

        // A full need only changes how the row looks; the item can still be bought at its full
        // price.
        Assert.True(host.Click(ShopList + "/Item" + id + "/Buy"));
        host.Step();
        Assert.Equal(500 - item.price, PUB.Bone);
        // The tab follows the need the purchase raised.
        int after = ShopRow.RaiseNeed(need, item.buff);
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), TextAt(host, "Shop/Bg/" + tab + "/Level/Text"));
        // Reads the same text object again, so the open row has to update itself. The toy row
        // starts at 99 without the full mark and gains it as soon as the purchase brings the need
        // to 100.
        Assert.Equal(after >= 100, gain.text!.EndsWith(DATA.UIText(1702), StringComparison.Ordinal));
    }

    /// <summary>
    /// Collects the name of every live row whose mark shows. Returning a list lets the tests catch
    /// a second mark left behind as well as a missing one.
    /// </summary>
    private static List<string> MarkedScenes(HeadlessHost host)
    {
        var marked = new List<string>();
        var t = host.Find(SceneList)!.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var row = t.GetChild(i).GameObject;
            if (!row.IsDestroyed && row.ActiveSelf && row.Transform.Find("InUse")!.GameObject.ActiveSelf) marked.Add(row.Name);
        }
        return marked;
    }

    [Fact]
    public void The_scene_shop_marks_the_scene_in_use_after_a_purchase_and_after_a_wheel_prize()
    {
        using var host = BootReturningPlayer();
        // Cans pay for the scene bought below.
        PUB.Can = 50;
        Open(host, "ChangJing");
        // The returning player's save has scene 301 in use, so the mark is there before anything
        // is bought.
        Assert.Equal(["Sence301"], MarkedScenes(host));
        Assert.Equal(DATA.UIText(1703), TextAt(host, SceneList + "/Sence301/InUse"));

        Assert.True(host.Click(SceneList + "/Sence302/Buy"));
        host.Step();
        Assert.Equal(302, PUB.Scene);
        Assert.Equal(["Sence302"], MarkedScenes(host));

        // A gift drop opens the wheel over the shop; a scene prize moves the mark.
        DismissPopups(host);
        // Loaded additively, so the scene shop stays open underneath and its mark can be read
        // after the prize.
        SceneManager.LoadScene("Gift", LoadSceneMode.Additive);
        host.Step(2);
        var wheel = Gift.Instance!;
        // Sets the prize by hand instead of spinning, which would leave it to chance; RewardAd
        // then grants what these two fields name.
        wheel.GiftType = 4;
        wheel.GiftId = 303;
        wheel.RewardAd();
        host.Step(2);
        Assert.Equal(303, PUB.Scene);
        Assert.Equal(["Sence303"], MarkedScenes(host));
    }

    [Fact]
    public void The_sound_switch_flips_on_a_click_on_its_knob_and_a_drag_still_sets_it_by_place()
    {
        using var host = HudHost.Returning();
        var slider = host.Find<Slider>("BasicUI/wood/SoundTurn")!;
        // A function and not a stored point, because the knob moves to the other end with each
        // flip.
        Vector2 Knob() => host.Find("BasicUI/wood/SoundTurn/Handle Area/Handle")!.RectTransform!.ScreenRect.Center;
        Assert.Equal(1, slider.value);
        host.ClickAt(Knob());
        Assert.Equal(0, slider.value);
        Assert.Equal(0, PUB.Sound);
        host.ClickAt(Knob());
        Assert.Equal(1, slider.value);
        Assert.True(Quillmere.Audio.AudioManager.Instance!.PlayMusic);

        var r = slider.RectTransform!.ScreenRect;
        // From the right end to the left: a real drag sets the value by where it ends, here 0.
        host.Drag(new Vector2(r.XMax - 5, r.Center.Y), new Vector2(r.X + 5, r.Center.Y));
        Assert.Equal(0, slider.value);
        // Moves only 3 units, so it counts as a click. The place alone would give 0 at the left
        // end, but the flip from 0 gives 1.
        host.Drag(new Vector2(r.X + 5, r.Center.Y), new Vector2(r.X + 8, r.Center.Y));
        Assert.Equal(1, slider.value); // a press that stays put is a click, wherever it lands: it flips
        // The other way round: the right end would mean 1 by place, yet a click there turns 1 into
        // 0.
        host.ClickAt(new Vector2(r.XMax - 5, r.Center.Y));
        Assert.Equal(0, slider.value);
    }

    /// <summary>
    /// Anything but a digit is dropped, so "7a-b3" reads as 73. A number above the limit becomes
    /// the limit, in the box as well as in the value, and 0 is allowed.
    /// </summary>
    [Theory]
    [InlineData("25", 25, "25")]
    [InlineData("7a-b3", 73, "73")]
    [InlineData("99999999", AddCan.MaxCanNum, "21474836")]
    [InlineData("0", 0, "0")]
    public void The_can_quantity_box_takes_typed_digits_within_its_bounds(string typed, int expected, string shown)
    {
        using var host = BootReturningPlayer();
        Open(host, "AddCan");
        const string box = "AddCan/Bg/Exchange/Add/Num";
        Assert.True(host.Click(box));
        // The two backspaces clear the quantity the box opens with; without them the typed digits
        // would be added to it.
        host.Engine.Input.TypeText("\b\b" + typed);
        host.Step();
        var panel = AddCan.Instance!;
        Assert.Equal(expected, panel.CanNum);
        Assert.Equal(shown, TextAt(host, box + "/Text"));
        // The product is worked out as a long, so the largest quantity cannot overflow an int
        // before it is turned into text.
        Assert.Equal(DATA.UIText(802) + ((long)expected * AddCan.BonesPerCan), TextAt(host, "AddCan/Bg/Exchange/Tip/BoneText"));
        // The buttons go on from the typed quantity.
        if (expected < AddCan.MaxCanNum)
        {
            // Skipped at the upper limit, where there is no higher quantity to go to.
            Assert.True(host.Click("AddCan/Bg/Exchange/Add/AddOne"));
            Assert.Equal(expected + 1, panel.CanNum);
        }
    }

    [Fact]
    public void Each_can_video_row_says_what_a_video_pays()
    {
        using var host = BootReturningPlayer();
        Open(host, "AddCan");
        // One pay record feeds all three rows: its cost, cut to a whole number, is the low end of
        // the range shown and get is the high end.
        var rec = DATA.Pay(AddCan.VideoRecordId)!;
        var t = host.Find("AddCan/Bg/IconBg/Scroll/Content")!.Transform;
        Assert.Equal(3, t.ChildCount);
        for (int i = 0; i < t.ChildCount; i++)
            Assert.Equal($"{(int)rec.cost}–{rec.get} cans", t.GetChild(i).Find("Gives")!.GameObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_settings_panel_marks_the_language_in_use_and_follows_a_change()
    {
        using var host = SettingsHost.BootReturning("de");
        SettingsHost.OpenSettings(host);
        host.Step();
        const string list = "SheZhi/Panel/Scroll/Content/";
        // Looks at the marks afresh on each call and compares the whole list, so a mark left on
        // the old language would fail the test.
        IEnumerable<string> Marked() => DATA.Languages.Where(l => host.Find(list + "Lan_" + l + "/Mark")!.ActiveSelf);
        Assert.Equal(["de"], Marked());
        // The list scrolls: the button is brought into reach first, as a player would.
        SettingsHost.ClickLanguage(host, "jp");
        // The panel is not reopened, so the mark has to move while it is showing.
        Assert.Equal(["jp"], Marked());
        Assert.NotEqual(host.Find<Image>(list + "Lan_jp")!.Sprite, host.Find<Image>(list + "Lan_de")!.Sprite);
    }

    [Theory]
    [InlineData("ZhengCe/Panel/Panel2/TiaoKuan/Button")]
    [InlineData("ZhengCe/Panel/Panel2/TiaoKuan/Button2")]
    public void Esc_closes_a_legal_text_opened_from_the_consent_panel_and_leaves_the_consent(string opener)
    {
        // Boots without agreeing to the terms, because the consent panel only stands there for a
        // player who has not agreed yet.
        using var host = GameHost.Boot();
        host.Step(2);
        Assert.True(host.Click(opener));
        host.Step(2);
        Assert.True(SceneManager.IsLoaded("TiaoKuan"));
        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.False(SceneManager.IsLoaded("TiaoKuan"));
        Assert.True(SceneManager.IsLoaded("ZhengCe"));
        // With the legal text gone, Esc now reaches the consent panel, which must stay: a key
        // press is not an agreement, and the game waits for one.
        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.True(SceneManager.IsLoaded("ZhengCe"));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ara")]
    public void A_saved_screenshot_is_told_in_a_tip_with_its_file_name(string lan)
    {
        using var host = HudHost.Returning(new Dictionary<string, object> { ["Lan"] = lan });
        // Only the message is tested: the name is passed in and no picture is taken.
        Tip.ScreenshotSaved("Quillmere-20260101-120000-000.png");
        Assert.True(host.Find("UITip/Tip")!.ActiveSelf);
        // The translated text holds {0} where the file name goes, so each language can place it
        // where its sentence needs it.
        Assert.Equal(SettingsHost.UiText(1704, lan).Replace("{0}", "Quillmere-20260101-120000-000.png", StringComparison.Ordinal), TextAt(host, "UITip/Tip/Text"));
    }
}
