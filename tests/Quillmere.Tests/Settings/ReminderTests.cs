using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Settings;
using Quillmere.Tests.Support;
using Quillmere.UI;

namespace Quillmere.Tests.Settings;

/// <summary>The reminders a low need sends to the desktop while the player works elsewhere.</summary>
[Collection("game")]
public sealed class ReminderTests
{
    private const long Now = 1_780_000_000;

    // need, armed, what the player sees, local hour, seconds since the last reminder (-1 never) -> a reminder now
    [Theory]
    [InlineData(19, true, WindowAttention.Unfocused, 12, -1, true)]
    [InlineData(19, true, WindowAttention.Minimised, 8, -1, true)]
    [InlineData(0, true, WindowAttention.Companion, 21, 3600, true)]
    [InlineData(20, true, WindowAttention.Unfocused, 12, -1, false)]
    [InlineData(19, true, WindowAttention.Focused, 12, -1, false)]
    [InlineData(19, false, WindowAttention.Unfocused, 12, -1, false)]
    [InlineData(19, true, WindowAttention.Unfocused, 12, 3599, false)]
    [InlineData(19, true, WindowAttention.Unfocused, 22, -1, false)]
    [InlineData(19, true, WindowAttention.Companion, 3, -1, false)]
    [InlineData(19, true, WindowAttention.Minimised, 7, -1, false)]
    public void A_low_need_reminds_once_an_hour_at_most_only_while_the_player_looks_elsewhere_and_never_at_night(
        int need, bool armed, WindowAttention attention, int hour, long since, bool expected)
    {
        long last = since < 0 ? 0 : Now - since;
        Assert.Equal(expected, ReminderRule.Due(need, armed, attention, hour, last, Now));
    }

    [Fact]
    public void A_clock_set_back_before_the_last_reminder_does_not_silence_the_need_for_good()
    {
        Assert.True(ReminderRule.Due(5, true, WindowAttention.Unfocused, 12, Now + 86_400, Now));
    }

    private static HeadlessHost Boot(FakeDesktop desktop, string lan, DateTimeOffset start, Dictionary<string, object>? more = null)
    {
        var values = new Dictionary<string, object>
        {
            ["FirstEnter"] = 1, ["DOG"] = 2, ["Name"] = 2, ["Lan"] = lan, ["PetName"] = "Biscuit", ["time_JianGe"] = 100_000,
            ["JiE"] = 80, ["KouKe"] = 80, ["KaiXin"] = 80, ["LastExitTime"] = (int)start.ToUnixTimeSeconds(),
        };
        foreach (var (k, v) in more ?? []) values[k] = v;
        return GameHost.BootIntoGame(new HostOptions { DataDirectory = GameHost.DataDirWith(values), Desktop = desktop, StartTime = start });
    }

    [Fact]
    public void A_fall_under_the_mark_while_unfocused_sends_one_notice_in_the_players_language_and_again_only_after_it_recovered_and_an_hour_passed()
    {
        var desktop = new FakeDesktop(LoginStart.Available);
        var noon = new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
        using var host = Boot(desktop, "en", noon);
        host.Engine.System.Attention = WindowAttention.Unfocused;
        PUB.JiE = 19;
        host.StepSeconds(3);
        var notice = Assert.Single(desktop.Notices);
        Assert.Equal(new DesktopNotice("Biscuit is hungry", SettingsHost.UiText(NeedReminders.BodyText, "en"), "Dog/2",
            SettingsHost.UiText(NeedReminders.ActionText, "en"), 1), notice);

        // Still low: nothing more. Fed and low again within the hour: nothing.
        host.StepSeconds(5);
        PUB.JiE = 50;
        host.StepSeconds(2);
        PUB.JiE = 10;
        host.StepSeconds(2);
        Assert.Single(desktop.Notices);
        // An hour after the first, the new fall reminds; thirst has its own hour.
        host.Clock.Advance(TimeSpan.FromHours(1));
        PUB.KouKe = 3;
        host.StepSeconds(2);
        Assert.Equal([1, 1, 2], desktop.Notices.Select(n => n.ShopTab));
        Assert.Equal("Biscuit is thirsty", desktop.Notices[2].Title);
        // The times are saved, so a restart within the hour sends nothing again.
        var store = new PreferencesStore(host.DataDirectory, null);
        var times = store.GetString(DesktopSettings.ReminderTimesKey, "").Split(',').Select(long.Parse).ToArray();
        Assert.InRange(times[0], noon.ToUnixTimeSeconds() + 3600, noon.ToUnixTimeSeconds() + 3660);
        Assert.Equal(times[0], times[1]);
        Assert.Equal(0, times[2]);
    }

    [Theory]
    [InlineData("jp", 3, "Biscuitはあそびたい")]
    [InlineData("ara", 2, "Biscuit عطشان")]
    [InlineData("de", 1, "Biscuit hat Hunger")]
    public void The_notice_speaks_the_players_language(string lan, int type, string title)
    {
        using var host = Boot(new FakeDesktop(LoginStart.Available), lan, new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));
        Assert.Equal(title, NeedReminders.Notice(type).Title);
    }

    // Nothing is sent while the game is in front, at night, with the switch off, or within the
    // hour of a reminder an earlier run sent.
    [Theory]
    [InlineData(WindowAttention.Focused, 12, 1, 0L)]
    [InlineData(WindowAttention.Companion, 23, 1, 0L)]
    [InlineData(WindowAttention.Minimised, 12, 0, 0L)]
    [InlineData(WindowAttention.Minimised, 12, 1, -600L)]
    public void No_notice_when_the_player_is_looking_at_night_when_switched_off_or_just_reminded(WindowAttention attention, int hour, int on, long lastOffset)
    {
        var start = new DateTimeOffset(2026, 6, 1, hour, 0, 0, TimeSpan.Zero);
        var more = new Dictionary<string, object> { [DesktopSettings.RemindersKey] = on };
        if (lastOffset != 0) more[DesktopSettings.ReminderTimesKey] = $"{start.ToUnixTimeSeconds() + lastOffset},0,0";
        var desktop = new FakeDesktop(LoginStart.Available);
        using var host = Boot(desktop, "en", start, more);
        host.Engine.System.Attention = attention;
        PUB.JiE = 5;
        host.StepSeconds(3);
        Assert.Empty(desktop.Notices);
        Assert.Empty(host.Errors);
    }
}

/// <summary>Where a reminder's action takes the player: the shop, on the tab of the need that ran low.</summary>
[Collection("game")]
public sealed class ReminderShopTests
{
    private static bool Shows(HeadlessHost host, string item) => host.Find("Shop/Bg/IconBg/Scroll/Content/" + item)?.ActiveInHierarchy == true;

    [Theory]
    [InlineData(1, "Item101")]
    [InlineData(2, "Item201")]
    [InlineData(3, "Item401")]
    public void The_action_opens_the_shop_on_the_needs_tab_and_an_open_shop_switches_to_it(int tab, string item)
    {
        using var host = SettingsHost.BootReturning("en");
        BasicUIManager.Instance!.OpenShopAt(tab);
        host.Step(3);
        Assert.True(SceneManager.IsLoaded("Shop"));
        Assert.True(Shows(host, item), "the shop did not open on tab " + tab);
        // A second reminder's action while the shop is open: the tab changes, nothing stacks.
        BasicUIManager.Instance.OpenShopAt(tab % 3 + 1);
        host.Step(2);
        Assert.False(Shows(host, item));
        Assert.Empty(host.Errors);
        // The next shop the player opens starts on food again.
        Assert.True(host.Click("Shop/Bg/Close"));
        host.Step(2);
        Assert.True(host.Click("BasicUI/BtnShop"));
        host.Step(3);
        Assert.True(Shows(host, "Item101"));
    }

    [Fact]
    public void Another_open_panel_is_left_as_the_player_had_it()
    {
        using var host = SettingsHost.BootReturning("en");
        Assert.True(host.Click("BasicUI/BtnScene"));
        host.Step(3);
        Assert.True(SceneManager.IsLoaded("ChangJing"));
        BasicUIManager.Instance!.OpenShopAt(2);
        host.Step(3);
        Assert.False(SceneManager.IsLoaded("Shop"));
        Assert.True(SceneManager.IsLoaded("ChangJing"));
    }
}
