/*
 * Works the settings panel, the scene "SheZhi", as a player would: closing it with the terms
 * toggle on or off, choosing languages, and restarting to see what was kept. Most tests boot a
 * returning player, open the panel through SettingsHost and compare the shown texts with the
 * game's text table by id. The static PUB.Lan, BasicUIManager.isUI and DATA.DogList are shared
 * with the running game, so tests that change the latter two do so only after booting. Tests of a
 * restart end the first host before booting a second one on the same data directory.
 */
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Settings;
using Quillmere.Tests.Support;
using Quillmere.UI;
using static Quillmere.Tests.Settings.SettingsHost;

namespace Quillmere.Tests.Settings;

/// <summary>
/// Keeps these tests from running beside others of the collection, which read and write the same
/// static game state.
/// </summary>
[Collection("game")]
public sealed class SettingsPanelTests
{
    [Theory]
    [InlineData("zh")]
    [InlineData("cht")]
    [InlineData("en")]
    [InlineData("fra")]
    [InlineData("de")]
    [InlineData("jp")]
    [InlineData("spa")]
    [InlineData("pt")]
    [InlineData("ara")]
    [InlineData("ru")]
    public void Closing_with_the_toggle_off_is_refused_however_often_it_is_pressed(string lan)
    {
        using var host = BootReturning(lan);
        OpenSettings(host);
        // Set by hand so that the check after the loop means something: a refused close must leave
        // the flag true, while an accepted one clears it.
        BasicUIManager.isUI = true;
        Assert.True(host.Click(TermsToggle));
        Assert.False(host.Find<Toggle>(TermsToggle)!.isOn);
        host.Audio.ClearLog();

        // Pressing repeatedly matters because the tip of one refusal is still showing at the next
        // press and must neither block the button nor let the close through.
        for (int press = 0; press < 4; press++)
        {
            Assert.True(host.Click(Close), $"press {press + 1}: the close button could not be pressed");
            host.Step(3);
            Assert.True(SceneManager.IsLoaded("SheZhi"), $"press {press + 1} closed the panel");
            // The refusal speaks the player's language; Chinese players read the words they always did.
            Assert.Equal(UiText(1311, lan), TextAt(host, TipText));
            // UiText reads the same table as the game, so the literal pins the actual words, and
            // the other branch catches a language that falls back to Chinese.
            if (lan == "zh") Assert.Equal("需勾选同意才能进行游戏", TextAt(host, TipText));
            else Assert.NotEqual("需勾选同意才能进行游戏", TextAt(host, TipText));
            Assert.True(host.Find("UITip/Tip")!.ActiveInHierarchy);
        }
        Assert.True(BasicUIManager.isUI, "a refused close changed the open-panel flag");
        Assert.DoesNotContain(host.Audio.Played, p => p.StartsWith("Audio/BtnSound", StringComparison.Ordinal));

        // Players who do not read Chinese are told the same under the toggle, in their language.
        var hint = host.Find<Text>("SheZhi/Panel/TiaoKuan/Hint")!;
        if (lan == "zh") Assert.False(hint.GameObject.ActiveInHierarchy);
        else
        {
            Assert.True(hint.GameObject.ActiveInHierarchy);
            Assert.Equal(UiText(1311, lan), hint.text);
        }

        // Ticking the box again must hide the hint at once, with no frame stepped, and make the
        // same close button work.
        Assert.True(host.Click(TermsToggle));
        Assert.False(hint.GameObject.ActiveInHierarchy);
        Assert.True(host.Click(Close));
        host.Step(2);
        Assert.False(SceneManager.IsLoaded("SheZhi"));
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData("zh")]
    [InlineData("fra")]
    [InlineData("ara")]
    [InlineData("jp")]
    public void The_keyboard_starts_on_the_language_in_use_so_a_second_enter_changes_nothing(string lan)
    {
        using var host = BootReturning(lan);
        OpenSettings(host);
        host.Step(12);
        // The focus has to be on the row of the language in use, because Enter presses whatever is
        // focused.
        Assert.Equal("SheZhi/Panel/Scroll/Content/Lan_" + lan, host.Focus.Focused!.Transform.Path);
        host.PressKey(Key.Enter);
        // The second press would choose another language if the first had moved the focus to a
        // different row.
        host.PressKey(Key.Enter);
        host.Step(2);
        Assert.Equal(lan, PUB.Lan);
        Assert.Equal(lan, host.Engine.Language);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_with_the_toggle_on_closes_the_panel_and_clears_the_open_panel_flag(bool isUIBefore)
    {
        using var host = BootReturning();
        OpenSettings(host);
        Assert.True(host.Find<Toggle>(TermsToggle)!.isOn, "the toggle should start ticked");
        Assert.True(host.Find(Panel + "/TiaoKuan")!.ActiveInHierarchy, "the terms area is hidden");
        // Tried with both values, since closing must set the flag to false and not restore or flip
        // what it was.
        BasicUIManager.isUI = isUIBefore;
        host.Audio.ClearLog();

        Assert.True(host.Click(Close));
        // Checked before any frame is stepped: the click itself clears the flag, while the scene
        // is only expected to be gone two frames later.
        Assert.False(BasicUIManager.isUI);
        host.Step(2);
        Assert.False(SceneManager.IsLoaded("SheZhi"));
        Assert.Null(SheZhi.Instance);
        Assert.DoesNotContain(host.Audio.Played, p => p.StartsWith("Audio/BtnSound", StringComparison.Ordinal));

        // Each opening is fresh: the toggle is ticked again and the list built again.
        OpenSettings(host);
        Assert.True(host.Find<Toggle>(TermsToggle)!.isOn);
        Assert.NotNull(host.Find("SheZhi/Panel/Scroll/Content/Lan_ru"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_list_has_one_button_per_language_each_labelled_in_its_own_language()
    {
        using var host = BootReturning("de");
        OpenSettings(host);
        var content = host.Find("SheZhi/Panel/Scroll/Content")!.Transform;
        var languages = DATA.DogList.Lan;

        // One child more than there are languages, because the hidden template stays in the list
        // as child 0. Ten languages make eleven children, and language i is found at child i + 1.
        Assert.Equal(languages.Length + 1, content.ChildCount);
        var template = content.GetChild(0).GameObject;
        Assert.Equal("Lan", template.Name);
        Assert.False(template.ActiveSelf, "the template shows");
        for (int i = 0; i < languages.Length; i++)
        {
            var row = content.GetChild(i + 1).GameObject;
            Assert.Equal("Lan_" + languages[i].name, row.Name);
            Assert.True(row.ActiveSelf);
            var label = row.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
            // Each record is read in the language it names, so the row for "de" shows its German
            // text whatever the interface language is.
            Assert.Equal(DATA.GetLan(languages[i], languages[i].name!), label.text);
            // The label also carries its own language code, not the code of the interface, which
            // is German in this test.
            Assert.Equal(languages[i].name, label.Language);
        }
        // Literal words, because the loop compares the labels only with the table they were filled
        // from.
        Assert.Equal("Русский", TextAt(host, "SheZhi/Panel/Scroll/Content/Lan_ru/Text"));
        Assert.Equal("العربية", TextAt(host, "SheZhi/Panel/Scroll/Content/Lan_ara/Text"));
        Assert.Equal(UiText(901, "de"), TextAt(host, "SheZhi/Panel/Title"));
        Assert.Equal(UiText(1308, "de"), TextAt(host, "SheZhi/Panel/LanTitle"));
        Assert.Equal(UiText(1306, "de"), TextAt(host, "SheZhi/Panel/TiaoKuan/Label"));
        Assert.Equal(UiText(1309, "de"), TextAt(host, "SheZhi/Panel/TiaoKuan/Button/Text"));
        Assert.Equal(UiText(1310, "de"), TextAt(host, "SheZhi/Panel/TiaoKuan/Button2/Text"));
    }

    [Fact]
    public void An_empty_language_list_leaves_only_the_hidden_template()
    {
        using var host = BootReturning();
        // Emptied between booting and opening, since the rows are built when the panel opens.
        DATA.DogList.Lan = [];
        OpenSettings(host);
        host.Step(2);

        var content = host.Find("SheZhi/Panel/Scroll/Content")!.Transform;
        Assert.Equal(1, content.ChildCount);
        Assert.Equal("Lan", content.GetChild(0).GameObject.Name);
        Assert.False(content.GetChild(0).GameObject.ActiveSelf);
        // With no language to choose, the panel must still be usable and close as usual.
        Assert.True(host.Click(Close));
        host.Step(2);
        Assert.False(SceneManager.IsLoaded("SheZhi"));
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("ara")]
    [InlineData("jp")]
    [InlineData("zh")]
    [InlineData("en")] // already the language in force: still refreshed and still announced
    public void Choosing_a_language_refreshes_the_title_and_the_HUD_and_announces_it_in_that_language(string lan)
    {
        using var host = BootReturning("en");
        OpenSettings(host);
        // The tip must be hidden beforehand, or finding it active after the choice would prove
        // nothing.
        Assert.False(host.Find("UITip/Tip")!.ActiveInHierarchy);
        host.Audio.ClearLog();

        ClickLanguage(host, lan);

        Assert.Equal(lan, PUB.Lan);
        Assert.Equal(UiText(901, lan), TextAt(host, "SheZhi/Panel/Title"));
        Assert.Equal(UiText(1308, lan), TextAt(host, "SheZhi/Panel/LanTitle"));
        // These two texts belong to the HUD beneath the panel, so the choice has to reach scenes
        // other than its own.
        Assert.Equal(UiText(203, lan), TextAt(host, "BasicUI/BtnShop/Text"));
        Assert.Equal(UiText(202, lan), TextAt(host, "BasicUI/BtnState/Text"));
        Assert.Equal(UiText(1011, lan), TextAt(host, TipText));
        Assert.True(host.Find("UITip/Tip")!.ActiveInHierarchy);
        Assert.Contains(host.Audio.Played, p => p.StartsWith("Audio/BtnSound/", StringComparison.Ordinal));
        Assert.True(SceneManager.IsLoaded("SheZhi"), "choosing a language closed the panel");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_terms_box_moves_to_the_start_edge_of_a_right_to_left_language()
    {
        using var host = BootReturning("en");
        OpenSettings(host);
        // Both transforms are fetched once and kept. Their ScreenRect is read anew in each
        // comparison, so it follows the layout after every change of language.
        var box = host.Find(TermsToggle)!.RectTransform!;
        var label = host.Find("SheZhi/Panel/TiaoKuan/Label")!.RectTransform!;
        Assert.True(box.ScreenRect.Center.X < label.ScreenRect.X, "the box should stand left of the label");

        ClickLanguage(host, "ara");
        // The label's right edge is its X plus its width: a label from 200 to 500 needs the box's
        // centre beyond 500.
        Assert.True(box.ScreenRect.Center.X > label.ScreenRect.X + label.ScreenRect.Width, "the box should stand right of the label");
        // The box must take presses in its new place, not only be drawn there.
        Assert.True(host.Click(TermsToggle));
        Assert.False(host.Find<Toggle>(TermsToggle)!.isOn);

        // Going back to a left-to-right language must undo the move.
        ClickLanguage(host, "ru");
        Assert.True(box.ScreenRect.Center.X < label.ScreenRect.X);
    }

    [Theory]
    [InlineData(false)] // the window was killed: the choice was already saved when it was made
    [InlineData(true)]
    public void The_chosen_language_survives_a_restart(bool quitProperly)
    {
        // Made once and given to both hosts, so the second start reads what the first one wrote.
        var dir = ReturningPlayer("en");
        using (var host = BootReturning(dataDir: dir))
        {
            OpenSettings(host);
            ClickLanguage(host, "ru");
            if (quitProperly) host.Quit();
        }

        // The system language is Spanish and the store began with English, so Russian can come
        // only from the player's choice. Boot is used instead of BootIntoGame so that the loading
        // screen can be checked too.
        using var again = GameHost.Boot(new HostOptions { DataDirectory = dir, Language = SystemLanguage.Spanish });
        again.Step(2);
        Assert.Equal("ru", PUB.Lan);
        Assert.Equal(UiText(101, "ru"), TextAt(again, "Loading/Bg/Tip"));
        Assert.False(SceneManager.IsLoaded("ZhengCe"), "a returning player was asked to agree again");
        again.StepSeconds(2.2);
        Assert.Equal(UiText(203, "ru"), TextAt(again, "BasicUI/BtnShop/Text"));
    }

    [Fact]
    public void A_language_record_whose_name_is_no_field_gets_an_empty_label_and_is_stored_as_it_is()
    {
        var dir = ReturningPlayer("en");
        using (var host = BootReturning(dataDir: dir))
        {
            // Added after booting, so the record exists only in memory. Its name matches no
            // language field, so looking up a text for "xx" finds nothing.
            DATA.DogList.Lan = [.. DATA.DogList.Lan, new Dog { id = 11, name = "xx", type = 5, en = "Nowhere" }];
            OpenSettings(host);
            Assert.Equal("", TextAt(host, "SheZhi/Panel/Scroll/Content/Lan_xx/Text"));
            // The failed lookup is noted in the log but not as an error, which is why host.Errors
            // can still be empty further down.
            Assert.Contains(host.Log, l => !l.IsError && l.Text.Contains("xx", StringComparison.Ordinal));

            ClickLanguage(host, "xx");
            Assert.Equal("xx", PUB.Lan);
            Assert.Equal("", TextAt(host, "SheZhi/Panel/Title"));
            Assert.Empty(host.Errors);

            // The game goes on: the panel still closes and the other languages still work.
            ClickLanguage(host, "fra");
            Assert.Equal(UiText(901, "fra"), TextAt(host, "SheZhi/Panel/Title"));
            // Goes back to "xx" so that this is the code left in the store for the next start.
            ClickLanguage(host, "xx");
        }

        // The next start puts the unknown code right, saying so.
        using var again = GameHost.Boot(new HostOptions { DataDirectory = dir });
        again.Step(2);
        Assert.Equal("en", PUB.Lan);
        // Here an error is expected: the start has to name the code it rejected, in quotes, and
        // not replace it silently.
        Assert.Contains(again.Errors, e => e.Contains("\"xx\"", StringComparison.Ordinal));
    }
}
