/*
 * Checks the gate between the loading screen and the game: the switch needs both
 * JiaZaiManager.ready, which the consent panel holds back for a new player, and the end of the
 * loading delay. The tests boot a host with or without a returning player's data, advance
 * simulated time and look at which scenes are loaded. Together they cover agreeing late, agreeing
 * early, never being asked and trying to leave the panel another way.
 */
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Support;
using static Quillmere.Tests.Settings.SettingsHost;

namespace Quillmere.Tests.Settings;

[Collection("game")]
public sealed class ConsentTests
{
    private const string Agree = "ZhengCe/Panel/Panel2/TongYi";

    [Fact]
    public void The_consent_panel_holds_the_start_until_the_player_agrees()
    {
        using var host = GameHost.Boot();
        host.Step(2);
        Assert.True(SceneManager.IsLoaded("ZhengCe"));
        Assert.False(JiaZaiManager.ready);

        host.StepSeconds(3);
        Assert.True(SceneManager.IsLoaded("Loading"));
        Assert.False(SceneManager.IsLoaded("BasicUI"), "the game started behind the consent panel");
        Assert.False(SceneManager.IsLoaded("GameMain"));
        // The bar has run full after three seconds, so from here on only the missing consent keeps
        // the game from starting.
        Assert.Equal(1f, host.Find<Slider>("Loading/Bg/Slider")!.value, 0.02f);

        // Reading a text on the way does not let the game through either.
        Assert.True(host.Click("ZhengCe/Panel/Panel2/TiaoKuan/Button2"));
        host.Step(2);
        // Click returns false when something covers the target, so the open legal text must block
        // the button beneath it.
        Assert.False(host.Click(Agree), "the agree button can be pressed through the legal text");
        Assert.True(host.Click("TiaoKuan/Panel/Close"));
        host.StepSeconds(1);
        Assert.False(JiaZaiManager.ready);
        Assert.False(SceneManager.IsLoaded("BasicUI"));

        Assert.True(host.Click(Agree));
        // No frame is stepped after the click: the panel has to be gone and the gate open within
        // the click itself.
        Assert.False(SceneManager.IsLoaded("ZhengCe"), "agreeing did not remove the panel at once");
        Assert.True(JiaZaiManager.ready);
        host.Step(2);
        Assert.True(SceneManager.IsLoaded("BasicUI"));
        Assert.True(SceneManager.IsLoaded("GameMain"));
        Assert.False(SceneManager.IsLoaded("Loading"));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Agreement comes at 0.5 seconds, the game is still absent at 1.8 and present at 2.2, so the
    /// delay ends between those two times whatever the player does.
    /// </summary>
    [Fact]
    public void Agreeing_early_still_waits_for_the_loading_delay()
    {
        using var host = GameHost.Boot();
        host.StepSeconds(0.5);
        Assert.True(host.Click(Agree));
        host.StepSeconds(1.3);
        Assert.False(SceneManager.IsLoaded("BasicUI"), "the switch came before the delay");
        host.StepSeconds(0.4);
        Assert.True(SceneManager.IsLoaded("BasicUI"));
    }

    [Fact]
    public void A_returning_player_is_never_asked_and_the_gate_stays_open()
    {
        using var host = GameHost.Boot(new HostOptions { DataDirectory = ReturningPlayer() });
        // The gate is checked on each of the 130 frames because a panel that opened only briefly
        // would be missed by a check at the end.
        for (int frame = 0; frame < 130; frame++)
        {
            host.Step();
            Assert.True(JiaZaiManager.ready);
            Assert.False(SceneManager.IsLoaded("ZhengCe"), $"frame {frame}: the consent panel opened");
        }
        Assert.True(SceneManager.IsLoaded("BasicUI"));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Here the system language alone chooses the texts, as no saved language is given.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "en")]
    [InlineData(SystemLanguage.Russian, "ru")]
    [InlineData(SystemLanguage.Arabic, "ara")]
    [InlineData(SystemLanguage.ChineseTraditional, "cht")]
    public void The_consent_panel_speaks_the_players_language(SystemLanguage system, string lan)
    {
        using var host = GameHost.Boot(new HostOptions { Language = system });
        host.Step(2);
        Assert.Equal(UiText(1301, lan), TextAt(host, "ZhengCe/Panel/Title"));
        Assert.Equal(UiText(1302, lan), TextAt(host, "ZhengCe/Panel/Panel2/Text"));
        Assert.Equal(UiText(1303, lan), TextAt(host, "ZhengCe/Panel/Panel2/TiaoKuan/Button/Text"));
        Assert.Equal(UiText(1304, lan), TextAt(host, "ZhengCe/Panel/Panel2/TiaoKuan/Button2/Text"));
        Assert.Equal(UiText(1305, lan), TextAt(host, Agree + "/Text"));
        Assert.Equal("UI/Consent", host.Find<Image>("ZhengCe/Panel/Image")!.Sprite!.Path);
    }

    [Fact]
    public void Nothing_but_agreeing_closes_the_consent_panel()
    {
        using var host = GameHost.Boot();
        host.Step(2);
        host.PressKey(Key.Escape);
        host.ClickAt(new System.Numerics.Vector2(20, 20));
        // Waits past the loading delay, so a consent wrongly given by Escape or by the click in
        // the corner would have let the game start.
        host.StepSeconds(2.5);
        Assert.True(SceneManager.IsLoaded("ZhengCe"));
        Assert.False(SceneManager.IsLoaded("BasicUI"));
    }
}
