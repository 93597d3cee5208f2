/*
 * Checks the panel that shows the pet's three needs and its card, inside a headless game rather
 * than on a panel built alone. OpenPanel writes the needs to PUB, presses the HUD's state button
 * and hands back the host; the tests then read the panel's widgets by scene path and its live
 * StateManager. The panel keeps the values it last read, so the needs have to be in place before
 * it opens, and later changes to PUB show at its next refresh.
 */
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.UI;

namespace Quillmere.Tests.UI;

[Collection("game")]
public sealed class StatePanelTests
{
    /// <summary>
    /// The needs are written after the boot and before the click, so they are what the panel first
    /// reads. The caller owns the returned host and disposes it.
    /// </summary>
    private static HeadlessHost OpenPanel(int jiE, int kouKe, int kaiXin, IReadOnlyDictionary<string, object>? extra = null)
    {
        var host = HudHost.Returning(extra);
        PUB.JiE = jiE;
        PUB.KouKe = kouKe;
        PUB.KaiXin = kaiXin;
        Assert.True(host.Click("BasicUI/BtnState"));
        host.Step(2);
        Assert.True(SceneManager.IsLoaded("State"));
        Assert.True(BasicUIManager.isUI);
        return host;
    }

    /// <summary>
    /// Bands are 20 wide: 19 is still band 1 and 20 starts band 2. The top band also takes 100,
    /// which plain division (100 / 20 + 1) would put in a sixth; outside 0 to 100 the answer is 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(19, 1)]
    [InlineData(20, 2)]
    [InlineData(39, 2)]
    [InlineData(40, 3)]
    [InlineData(59, 3)]
    [InlineData(60, 4)]
    [InlineData(79, 4)]
    [InlineData(80, 5)]
    [InlineData(100, 5)]
    [InlineData(101, 0)]
    public void Each_need_value_falls_in_its_band(int value, int band)
    {
        using var host = OpenPanel(80, 80, 80);
        Assert.Equal(band, StateManager.Instance!.GetState(value));
    }

    [Fact]
    public void The_rows_show_bars_values_and_the_phrase_of_each_band()
    {
        using var host = OpenPanel(80, 19, 100);
        var panel = StateManager.Instance!;
        Assert.Equal((5, 1, 5), (panel.stateJiEId, panel.stateKouKeId, panel.stateKaiXinId));
        // Dividing by 100.01 keeps a full need just short of the end: 100 / 100.01 is about
        // 0.9999, which five decimals still tell from 1.
        Assert.Equal(80 / 100.01f, host.Find<Slider>("State/Panel/Zhuangtai/Eat/Slider")!.value, 5);
        Assert.Equal(19 / 100.01f, host.Find<Slider>("State/Panel/Zhuangtai/Drink/Slider")!.value, 5);
        Assert.Equal(100 / 100.01f, host.Find<Slider>("State/Panel/Zhuangtai/Play/Slider")!.value, 5);
        Assert.True(host.Find<Slider>("State/Panel/Zhuangtai/Play/Slider")!.value < 1f);
        Assert.Equal("Food: 80\nFeeling: " + DATA.GetLan(DATA.DogList.JiE, 5), host.Find<Text>("State/Panel/Zhuangtai/Eat/Text")!.text);
        Assert.Equal("Water: 19\nFeeling: " + DATA.GetLan(DATA.DogList.KouKe, 1), host.Find<Text>("State/Panel/Zhuangtai/Drink/Text")!.text);
        Assert.Equal("Happiness: 100\nFeeling: " + DATA.GetLan(DATA.DogList.KaiXin, 5), host.Find<Text>("State/Panel/Zhuangtai/Play/Text")!.text);
        // Without this, a missing phrase would be empty on both sides and the water row would
        // still match.
        Assert.NotEqual("", DATA.GetLan(DATA.DogList.KouKe, 1));
    }

    [Theory]
    [InlineData("de")]
    [InlineData("ara")]
    [InlineData("jp")]
    public void A_language_change_while_the_panel_is_open_speaks_the_need_rows_in_the_new_language(string lan)
    {
        using var host = OpenPanel(80, 19, 100);
        // The values wait for the next refresh; only the words change at once.
        PUB.JiE = 55;
        // As the settings' language buttons do.
        PUB.Lan = lan;
        PUB.ApplyLanguage();
        host.Step();

        string T(int id) => Quillmere.Tests.Settings.SettingsHost.UiText(id, lan);
        string Phrase(Dog[] list, int band) => DATA.GetLan(list.First(d => d.id == band), lan) ?? "";
        // The old 80 and its band 5 stay although JiE is now 55, which would be band 3.
        Assert.Equal(T(305) + "80\n" + T(306) + Phrase(DATA.DogList.JiE, 5), host.Find<Text>("State/Panel/Zhuangtai/Eat/Text")!.text);
        Assert.Equal(T(307) + "19\n" + T(308) + Phrase(DATA.DogList.KouKe, 1), host.Find<Text>("State/Panel/Zhuangtai/Drink/Text")!.text);
        Assert.Equal(T(309) + "100\n" + T(310) + Phrase(DATA.DogList.KaiXin, 5), host.Find<Text>("State/Panel/Zhuangtai/Play/Text")!.text);
        Assert.Equal(lan == "ara", host.Find<Slider>("State/Panel/Zhuangtai/Eat/Slider")!.RightToLeft);
        Assert.Equal(80 / 100.01f, host.Find<Slider>("State/Panel/Zhuangtai/Eat/Slider")!.value, 5);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_need_outside_0_to_100_shows_an_empty_phrase()
    {
        // 105 falls in band 0, which has no phrase; the number itself is shown unclamped.
        using var host = OpenPanel(105, 50, 50);
        Assert.Equal("Food: 105\nFeeling: ", host.Find<Text>("State/Panel/Zhuangtai/Eat/Text")!.text);
    }

    [Fact]
    public void The_card_shows_the_pets_picture_name_age_and_hobby()
    {
        using var host = OpenPanel(50, 50, 50, new Dictionary<string, object> { ["DOG"] = 3, ["Name"] = 3, ["Age"] = 4, ["AiHao"] = 52 });
        Assert.Equal("Dog/3", host.Find<Image>("State/Panel/Image/Image")!.Sprite!.Path);
        Assert.Equal("My Puppy", host.Find<Text>("State/Panel/Title")!.text);
        Assert.Equal("Name: " + DATA.GetLan(DATA.DogList.Dog, 3), host.Find<Text>("State/Panel/Jieshao/Name")!.text);
        Assert.Equal("Age: 4", host.Find<Text>("State/Panel/Jieshao/Age")!.text);
        Assert.Equal("Hobby: " + DATA.GetLan(DATA.DogList.AiHao, 52), host.Find<Text>("State/Panel/Jieshao/Hobby")!.text);
        Assert.NotEqual("", DATA.GetLan(DATA.DogList.AiHao, 52));
    }

    [Fact]
    public void A_fall_shows_only_at_the_panels_next_refresh()
    {
        using var host = OpenPanel(50, 50, 50);
        var eat = host.Find<Text>("State/Panel/Zhuangtai/Eat/Text")!;
        Assert.StartsWith("Food: 50\n", eat.text);
        // The HUD's interval began at start-up, the panel's when it opened, a moment later.
        for (int i = 0; i < 61 * 60 && PUB.JiE == 50; i++) host.Step();
        // The loop also gives up after 61 seconds' worth of frames, so this tells a real fall from
        // a timeout.
        Assert.Equal(49, PUB.JiE);
        Assert.StartsWith("Food: 50\n", eat.text);
        host.StepSeconds(0.5);
        Assert.StartsWith("Food: 49\n", eat.text);
    }

    [Fact]
    public void The_close_button_unloads_the_panel_silently_and_frees_the_panel_buttons()
    {
        using var host = OpenPanel(50, 50, 50);
        // Counted before the click, so a sound made by the button would show as a difference.
        int played = host.Audio.Played.Count;
        Assert.True(host.Click("State/Panel/Close"));
        host.Step();
        Assert.False(SceneManager.IsLoaded("State"));
        Assert.False(BasicUIManager.isUI);
        Assert.Null(StateManager.Instance);
        Assert.Equal(played, host.Audio.Played.Count);
        // Opening it again proves the button is usable once isUI is cleared.
        Assert.True(host.Click("BasicUI/BtnState"));
        host.Step(2);
        Assert.True(SceneManager.IsLoaded("State"));
    }

    [Fact]
    public void The_open_panel_covers_the_HUD()
    {
        using var host = OpenPanel(50, 50, 50);
        // A false result means the press did not get through to the shop button beneath the panel.
        Assert.False(host.Click("BasicUI/BtnShop"));
    }
}
