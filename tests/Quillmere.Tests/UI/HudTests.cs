/*
 * Drives the HUD in a headless game and checks what a player would see, hear and find saved. A
 * typical test boots through HudHost.Returning, finds widgets by path, clicks, presses a key or
 * calls BasicUIManager or Wallet directly, steps the clock, and then compares the static PUB
 * state, the widgets and the stored preferences. Returning has already stepped three frames, so
 * the first lowering of the needs is over and a stored 80 reads 79. The panel flag
 * BasicUIManager.isUI is static, and several tests set it by hand to imitate a panel being open or
 * closed.
 */
using System.Globalization;
using Quillmere.Audio;
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Support;
using Quillmere.UI;

namespace Quillmere.Tests.UI;

/// <summary>
/// PUB, BasicUIManager, AudioManager and SceneManager hold static state, so two games running at
/// once would overwrite each other's. xUnit runs the tests of one collection one after another,
/// which keeps this class apart from others in the "game" collection.
/// </summary>
[Collection("game")]
public sealed class HudTests
{
    [Fact]
    public void First_start_opens_the_pet_choice_once_and_holds_the_panel_flag()
    {
        using var host = GameHost.Boot();
        host.Step(2);
        HudHost.Consent(host);
        // DogChoose does not have to be there on the frame of the consent click; 2.5 seconds of
        // game time are allowed for the HUD to come up and open it.
        host.StepSeconds(2.5);
        Assert.NotNull(BasicUIManager.Instance);
        Assert.True(SceneManager.IsLoaded("DogChoose"));
        Assert.True(BasicUIManager.isUI);
    }

    [Fact]
    public void A_returning_player_gets_no_pet_choice()
    {
        using var host = HudHost.Returning();
        Assert.False(SceneManager.IsLoaded("DogChoose"));
        Assert.False(BasicUIManager.isUI);
        Assert.True(SceneManager.IsLoaded("UITip"));
    }

    /// <summary>
    /// The add button, the count and the icon of a currency lead to the same panel, so the first
    /// six rows cover three click targets for bones and three for cans.
    /// </summary>
    [Theory]
    [InlineData("BasicUI/wood/AddBone", "AddBone")]
    [InlineData("BasicUI/wood/Text1", "AddBone")]
    [InlineData("BasicUI/wood/Bone", "AddBone")]
    [InlineData("BasicUI/wood/AddCan", "AddCan")]
    [InlineData("BasicUI/wood/Text2", "AddCan")]
    [InlineData("BasicUI/wood/Can", "AddCan")]
    [InlineData("BasicUI/BtnState", "State")]
    [InlineData("BasicUI/BtnShop", "Shop")]
    [InlineData("BasicUI/BtnScene", "ChangJing")]
    public void Each_panel_button_clicks_and_opens_its_panel_only_while_no_panel_is_open(string button, string scene)
    {
        using var host = HudHost.Returning();

        // With the flag held the button must still play its click sound but open nothing, which
        // separates the sound from the opening.
        BasicUIManager.isUI = true;
        int clicks = HudHost.ClicksPlayed(host);
        Assert.True(host.Click(button));
        host.Step(2);
        Assert.Equal(clicks + 1, HudHost.ClicksPlayed(host));
        Assert.False(SceneManager.IsLoaded(scene));
        // An unloaded scene alone would not prove the button held back, because a load that was
        // tried and failed looks the same. Such a failure leaves an error naming the scene, so
        // that must be absent too.
        Assert.DoesNotContain(host.Errors, e => e.Contains(scene, StringComparison.Ordinal));

        BasicUIManager.isUI = false;
        Assert.True(host.Click(button));
        // Checked before any frame is stepped: the flag is taken during the click itself, so a
        // second button pressed before the scene has loaded already finds it held.
        Assert.True(BasicUIManager.isUI);
        host.Step(2);
        Assert.Equal(clicks + 2, HudHost.ClicksPlayed(host));
        HudHost.AssertOpened(host, scene);
    }

    [Fact]
    public void The_settings_button_opens_over_an_open_panel_and_leaves_the_flag_alone()
    {
        using var host = HudHost.Returning();
        // The flag is raised first because settings, unlike the panel buttons, ignores it. It must
        // still be true afterwards, or the panel underneath would lose its hold on the other
        // buttons.
        BasicUIManager.isUI = true;
        int clicks = HudHost.ClicksPlayed(host);
        Assert.True(host.Click("BasicUI/wood/shezhi"));
        host.Step(2);
        Assert.Equal(clicks + 1, HudHost.ClicksPlayed(host));
        Assert.True(BasicUIManager.isUI);
        if (HudHost.SceneExists(host, "SheZhi")) Assert.True(SceneManager.IsLoaded("SheZhi"));
        else Assert.Contains(host.Errors, e => e.Contains("SheZhi", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(50, 49)]
    [InlineData(100, 99)]
    [InlineData(105, 100)]
    [InlineData(-3, 0)]
    public void Each_interval_lowers_every_need_by_one_within_0_to_100_and_saves(int before, int after)
    {
        using var host = HudHost.Returning();
        // The start-up pass has run; the next one comes one interval later.
        Assert.Equal(79, PUB.JiE);
        // One is subtracted first and the result is then held to the range: 105 becomes 104 and so
        // 100, where clamping first would end at 99, and -3 becomes -4 and so 0.
        PUB.JiE = PUB.KouKe = PUB.KaiXin = before;
        // One second short of the interval nothing may have changed. The further 1.1 seconds end
        // 0.1 past it, enough for one pass and too little for a second.
        host.StepSeconds(PUB.time_JianGe - 1);
        Assert.Equal(before, PUB.JiE);
        host.StepSeconds(1.1);
        Assert.Equal(after, PUB.JiE);
        Assert.Equal(after, PUB.KouKe);
        Assert.Equal(after, PUB.KaiXin);
        Assert.Equal(after, host.Engine.Prefs.GetInt("JiE"));
        Assert.Equal(after, host.Engine.Prefs.GetInt("KaiXin"));
    }

    [Fact]
    public void The_interval_is_read_afresh_at_every_wait()
    {
        using var host = HudHost.Returning();
        // Set while a wait is already running, so it can only shorten the next one. The need falls
        // from 79 to 78 after the old 60 seconds and to 77 after 10 more; a length read once at
        // the start would leave it at 78.
        PUB.time_JianGe = 10;
        host.StepSeconds(60.1); // the wait already running was 60 seconds
        Assert.Equal(78, PUB.JiE);
        host.StepSeconds(10.1);
        Assert.Equal(77, PUB.JiE);
    }

    [Theory]
    // operation, HUD up, bones and cans after (from 30 and 5), saved at once
    [InlineData("add bones", true, 40, 5, true)]
    [InlineData("add cans", true, 30, 8, true)]
    [InlineData("spend bones", true, 10, 5, false)]
    [InlineData("spend cans", true, 30, 1, false)]
    [InlineData("spend too many bones", true, 30, 5, false)]
    [InlineData("add bones", false, 40, 5, true)]
    [InlineData("add cans", false, 30, 8, true)]
    [InlineData("spend bones", false, 10, 5, false)]
    [InlineData("spend cans", false, 30, 1, false)]
    public void The_wallet_credits_and_spends_with_or_without_the_HUD_and_the_HUD_shows_it(string operation, bool hud, int bones, int cans, bool saved)
    {
        using var host = HudHost.Returning(new Dictionary<string, object> { ["Bone"] = 30, ["Gift"] = 5 });
        var shown = host.Find<Text>("BasicUI/wood/Text1/NumText")!;
        var shownCans = host.Find<Text>("BasicUI/wood/Text2/NumText")!;
        if (!hud)
        {
            // Wallet has to work without a HUD to call, so the HUD object is removed before the
            // operation. The step lets the destruction take effect, after which Instance reads
            // null.
            GameObject.Destroy(BasicUIManager.Instance!.GameObject);
            host.Step();
            Assert.Null(BasicUIManager.Instance);
        }
        // The add calls are wrapped so that they yield true like a successful spend. The last arm
        // asks for 31 bones with 30 held, the smallest amount that must be refused.
        var took = operation switch
        {
            "add bones" => Add(() => Wallet.AddBones(10)),
            "add cans" => Add(() => Wallet.AddCans(3)),
            "spend bones" => Wallet.TrySpendBones(20),
            "spend cans" => Wallet.TrySpendCans(4),
            _ => Wallet.TrySpendBones(31),
        };
        Assert.Equal(operation != "spend too many bones", took);
        Assert.Equal((bones, cans), (PUB.Bone, PUB.Can));
        // No frame is stepped after the operation, so this sees only what the call itself stored.
        // Adding writes the new balance at once, while after a spend the preferences still hold 30
        // and 5.
        Assert.Equal(saved ? (bones, cans) : (30, 5), (host.Engine.Prefs.GetInt("Bone"), host.Engine.Prefs.GetInt("Gift")));
        if (hud) Assert.Equal((bones.ToString(CultureInfo.InvariantCulture), cans.ToString(CultureInfo.InvariantCulture)), (shown.text, shownCans.text));

        static bool Add(Action add)
        {
            add();
            return true;
        }
    }

    [Theory]
    // balance saved, two changes, balance after
    [InlineData(int.MaxValue - 5, 3, 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, 1, int.MaxValue)]
    [InlineData(0, int.MinValue, -1, int.MinValue)]
    [InlineData(100, -30, 5, 75)]
    public void A_change_past_the_largest_balance_stops_there_instead_of_wrapping_round(int before, int first, int second, int after)
    {
        // In the first row MaxValue - 5 plus 3 is MaxValue - 2, and adding 10 would pass the top,
        // so the balance stops at MaxValue. The third row does the same at the bottom: MinValue
        // less 1 stays MinValue. The last row, 100 - 30 + 5 = 75, shows that a negative amount is
        // accepted and ordinary sums are untouched.
        using var host = HudHost.Returning(new Dictionary<string, object> { ["Bone"] = before, ["Gift"] = before });
        Wallet.AddBones(first);
        Wallet.AddBones(second);
        Wallet.AddCans(first);
        Wallet.AddCans(second);
        Assert.Equal((after, after), (PUB.Bone, PUB.Can));
        Assert.Equal((after, after), (host.Engine.Prefs.GetInt("Bone"), host.Engine.Prefs.GetInt("Gift")));
    }

    [Fact]
    public void Spending_more_bones_than_held_goes_negative_shows_it_and_saves()
    {
        using var host = HudHost.Returning(new Dictionary<string, object> { ["Bone"] = 30, ["Gift"] = 5 });
        Assert.Equal("30", host.Find<Text>("BasicUI/wood/Text1/NumText")!.text);
        Assert.Equal("5", host.Find<Text>("BasicUI/wood/Text2/NumText")!.text);
        // BoneChange applies the amount without asking whether it is covered, so 30 - 50 gives
        // -20, where Wallet.TrySpendBones would refuse. It also updates the count and the stored
        // value before returning, as no frame is stepped here.
        BasicUIManager.Instance!.BoneChange(-50);
        Assert.Equal(-20, PUB.Bone);
        Assert.Equal("-20", host.Find<Text>("BasicUI/wood/Text1/NumText")!.text);
        Assert.Equal(-20, host.Engine.Prefs.GetInt("Bone"));
        BasicUIManager.Instance.CanChange(7);
        Assert.Equal("12", host.Find<Text>("BasicUI/wood/Text2/NumText")!.text);
        Assert.Equal(12, host.Engine.Prefs.GetInt("Gift"));
    }

    [Fact]
    public void The_labels_follow_the_language()
    {
        using var host = HudHost.Returning();
        Assert.Equal("Sound", host.Find<Text>("BasicUI/wood/SoundTurn/Label")!.text);
        Assert.Equal("Status", host.Find<Text>("BasicUI/BtnState/Text")!.text);
        PUB.Lan = "zh";
        // The language is changed in PUB only, so the test asks the HUD itself to read its texts
        // again.
        BasicUIManager.Instance!.TextUpdate();
        Assert.Equal("商店", host.Find<Text>("BasicUI/BtnShop/Text")!.text);
        Assert.Equal("场景", host.Find<Text>("BasicUI/BtnScene/Text")!.text);
    }

    [Theory]
    // switch value, window shape: the knob at either end, in the widest and the tallest play area
    [InlineData(1, 400f, 700f)]
    [InlineData(0, 400f, 700f)]
    [InlineData(1, 400f, 933f)]
    [InlineData(0, 270f, 480f)]
    public void The_sound_switch_is_labelled_in_both_states_and_keeps_clear_of_its_neighbours(int value, float width, float height)
    {
        using var host = HudHost.Returning(width: width, height: height);
        var slider = host.Find<Slider>("BasicUI/wood/SoundTurn")!;
        slider.value = value;
        // The knob's rectangle is read only after a frame has passed, so that it reflects the
        // value just set. The half unit allowed in the checks below absorbs rounding in the
        // layout.
        host.Step();
        var track = slider.RectTransform!.ScreenRect;
        var knob = host.Find("BasicUI/wood/SoundTurn/Handle Area/Handle")!.RectTransform!.ScreenRect;
        var label = host.Find<Text>("BasicUI/wood/SoundTurn/Label")!;
        var labelBox = label.RectTransform!.ScreenRect;
        var addCan = host.Find("BasicUI/wood/AddCan")!.RectTransform!.ScreenRect;
        var settings = host.Find("BasicUI/wood/shezhi")!.RectTransform!.ScreenRect;

        // The knob stays on its track, and the switch keeps a gap to the can button and the settings icon.
        Assert.True(knob.X >= track.X - 0.5f && knob.XMax <= track.XMax + 0.5f, $"the knob {knob} leaves its track {track}");
        // The can button lies to the left of the switch and the settings icon to the right, so the
        // gap is measured from the track's left edge on one side and its right edge on the other.
        Assert.True(track.X - addCan.XMax >= 8 && settings.X - track.XMax >= 8, $"the switch {track} crowds {addCan} or {settings}");
        // The label shows in both states, beside the knob, never under it.
        Assert.True(label.GameObject.ActiveInHierarchy && label.text == "Sound" && label.Color.A > 0.9f);
        // Either side will do, because the knob changes ends with the value and the free part of
        // the track changes with it.
        Assert.True(labelBox.XMax <= knob.X + 0.5f || labelBox.X >= knob.XMax - 0.5f, $"the label {labelBox} lies under the knob {knob}");
    }

    [Fact]
    public void The_sound_switch_turns_everything_off_and_on_and_is_stored_at_the_end_of_its_frame()
    {
        using var host = HudHost.Returning();
        var audio = AudioManager.Instance!;
        var slider = host.Find<Slider>("BasicUI/wood/SoundTurn")!;
        var rect = slider.RectTransform!.ScreenRect;
        Assert.Equal(1, slider.value);
        Assert.Contains(audio.BgSources, s => s.IsPlaying);

        // Ten units in from the left end is a press on the track that sets the slider to 0; the
        // matching press near the right end later sets it back to 1.
        host.ClickAt(new System.Numerics.Vector2(rect.X + 10, rect.Center.Y));
        Assert.Equal(0, slider.value);
        Assert.False(audio.PlayMusic || audio.PlayBtn || audio.PlatEvent);
        Assert.DoesNotContain(audio.BgSources, s => s.IsPlaying);
        Assert.Equal(0, PUB.Sound);
        // A changed state is saved at the end of the frame that changed it.
        Assert.Equal(0, new PreferencesStore(host.DataDirectory, null).GetInt("Sound"));

        int played = host.Audio.Played.Count;
        // Raising the flag keeps the shop from opening, so the click sound is the only thing this
        // press could add to the played list, and with sound off the count must stay as it was.
        BasicUIManager.isUI = true;
        Assert.True(host.Click("BasicUI/BtnShop"));
        Assert.Equal(played, host.Audio.Played.Count);
        BasicUIManager.isUI = false;

        host.ClickAt(new System.Numerics.Vector2(rect.XMax - 10, rect.Center.Y));
        Assert.Equal(1, slider.value);
        Assert.True(audio.PlayMusic && audio.PlayBtn && audio.PlatEvent);
        Assert.Contains(audio.BgSources, s => s.IsPlaying);
        Assert.Equal(1, PUB.Sound);
    }

    [Fact]
    public void The_M_key_moves_the_sound_switch()
    {
        using var host = HudHost.Returning();
        var slider = host.Find<Slider>("BasicUI/wood/SoundTurn")!;
        // The key must go through the switch rather than around it: the slider, the audio manager
        // and PUB.Sound are all checked, so none can be left behind in the old state.
        host.PressKey(Key.M);
        Assert.Equal(0, slider.value);
        Assert.False(AudioManager.Instance!.PlayMusic);
        Assert.Equal(0, PUB.Sound);
        host.PressKey(Key.M);
        Assert.Equal(1, slider.value);
        Assert.True(AudioManager.Instance.PlayMusic);
        Assert.Contains(AudioManager.Instance.BgSources, s => s.IsPlaying);
    }

    [Fact]
    public void A_stored_sound_off_keeps_the_game_silent_from_the_start()
    {
        using var host = HudHost.Returning(new Dictionary<string, object> { ["Sound"] = 0 });
        var audio = AudioManager.Instance!;
        Assert.Equal(0, host.Find<Slider>("BasicUI/wood/SoundTurn")!.value);
        Assert.False(audio.PlayMusic || audio.PlayBtn || audio.PlatEvent);
        // A long run gives timed or looping music the chance to start by itself. The panel click
        // afterwards covers the button sound, which has its own switch in AudioManager.
        host.StepSeconds(200);
        Assert.DoesNotContain(audio.BgSources, s => s.IsPlaying);
        int played = host.Audio.Played.Count;
        host.Click("BasicUI/BtnState");
        host.StepSeconds(1);
        Assert.Equal(played, host.Audio.Played.Count);
    }

    [Theory]
    [InlineData("201", 30, true)]
    [InlineData("202", 80, true)]
    [InlineData("11", 0, false)]
    [InlineData("101", 0, false)]
    public void A_paid_offer_credits_only_an_offer_of_type_2(string id, int cans, bool popup)
    {
        using var host = HudHost.Returning(new Dictionary<string, object> { ["Gift"] = 3 });
        int errors = host.Errors.Count();
        // Starting from 3 cans, offer 201 gives 33 and 202 gives 83. The other two ids are known
        // offers of another type, so they pass without an error, a credit or the reward popup.
        BasicUIManager.Instance!.PaySuccess(id);
        Assert.Equal(3 + cans, PUB.Can);
        Assert.Equal((3 + cans).ToString(CultureInfo.InvariantCulture), host.Find<Text>("BasicUI/wood/Text2/NumText")!.text);
        Assert.Equal(errors, host.Errors.Count());
        Assert.Equal(popup, host.Find("UITip/Reward")!.ActiveSelf);
        if (!popup) return;
        Assert.Equal(3 + cans, host.Engine.Prefs.GetInt("Gift"));
        Assert.Equal("×\n" + cans, host.Find<Text>("UITip/Reward/Text2")!.text);
    }

    [Theory]
    [InlineData("999")]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("20 1")]
    [InlineData("99999999999")]
    public void A_paid_offer_that_cannot_be_read_logs_one_error_and_credits_nothing(string id)
    {
        using var host = HudHost.Returning(new Dictionary<string, object> { ["Gift"] = 3 });
        int errors = host.Errors.Count();
        // The ids fail in different ways: 999 is a number but no offer, "20 1" is not a whole
        // number as written, and 99999999999 is beyond the largest int, 2147483647. None may
        // throw, and one error line is expected whichever way it fails.
        BasicUIManager.Instance!.PaySuccess(id);
        host.Step();
        Assert.Equal(3, PUB.Can);
        Assert.Equal(errors + 1, host.Errors.Count());
        Assert.False(host.Find("UITip/Reward")!.ActiveSelf);
    }

    [Theory]
    [InlineData(1920)]
    [InlineData(2400)]
    public void The_bars_report_their_inner_edges_at_any_window_shape(float height)
    {
        using var host = HudHost.Returning(width: 1080, height: height);
        // Side 1 follows the window height, giving 1700 at 1920 and 2180 at 2400, while side 2
        // stays at 260. The last argument compares to two decimal places.
        Assert.Equal(height - 220, BasicUIManager.Instance!.GetWoodSide(1), 2);
        Assert.Equal(260, BasicUIManager.Instance.GetWoodSide(2), 2);
    }

    [Fact]
    public void The_scroll_buttons_stay_hidden_and_unbound()
    {
        using var host = HudHost.Returning();
        foreach (var path in new[] { "BasicUI/BtnLeft", "BasicUI/BtnRight" })
        {
            var button = host.Find<Button>(path)!;
            Assert.False(button.GameObject.ActiveSelf);
            // Being hidden is not enough: with no listener, showing the button again would still
            // not make it do anything.
            Assert.Equal(0, button.onClick.ListenerCount);
        }
    }

    [Fact]
    public void Escape_closes_the_newest_panel_as_its_close_button_would()
    {
        using var host = HudHost.Returning();
        Assert.True(host.Click("BasicUI/BtnState"));
        host.Step(2);
        Assert.True(SceneManager.IsLoaded("State"));
        // Taken after the opening click, so the comparison below shows that closing by key plays
        // no sound.
        int played = host.Audio.Played.Count;
        host.PressKey(Key.Escape);
        host.Step();
        Assert.False(SceneManager.IsLoaded("State"));
        Assert.False(BasicUIManager.isUI);
        Assert.Equal(played, host.Audio.Played.Count);
        // With nothing open it does nothing at all.
        host.PressKey(Key.Escape);
        host.Step();
        Assert.NotNull(BasicUIManager.Instance);
        // Opening the panel again proves that the first Escape released the flag and that the
        // second, with nothing open, did not upset it.
        Assert.True(host.Click("BasicUI/BtnState"));
        host.Step(2);
        Assert.True(SceneManager.IsLoaded("State"));
    }

    [Fact]
    public void The_state_is_saved_when_the_game_quits()
    {
        using var host = HudHost.Returning();
        // Written straight to PUB, past Wallet and its immediate save, and no frame is stepped
        // before quitting, so the save has to come from Quit.
        PUB.Bone = 1234;
        host.Quit();
        Assert.Equal(1234, host.Engine.Prefs.GetInt("Bone"));
    }

    /// <summary>
    /// The needs lose one point for each full 60 seconds away. 1800 seconds cost 30 points; 7530
    /// seconds would cost 125, but only the 80 held can be lost. The time shown drops the odd 30
    /// seconds, leaving 2 h 5 min.
    /// </summary>
    [Theory]
    [InlineData(30 * 60, "Welcome back! You were away 30 min.\nFood −30, water −30, happiness −30")]
    [InlineData(2 * 3600 + 5 * 60 + 30, "Welcome back! You were away 2 h 5 min.\nFood −80, water −80, happiness −80")]
    public void A_player_back_after_a_while_is_told_how_long_and_what_the_needs_lost(int seconds, string expected)
    {
        using var host = HudHost.Returning(away: TimeSpan.FromSeconds(seconds));
        var strip = host.Find("UITip/Tip")!;
        // After an hour or more the dog greets the player first.
        if (seconds >= BasicUIManager.GreetAfterSeconds) WelcomeWait.StepUntilWelcome(host);
        Assert.True(strip.ActiveSelf);
        Assert.Equal(expected, host.Find<Text>("UITip/Tip/Text")!.text);
        host.StepSeconds(3.2);
        // The tip has gone (after an hour the dog's own line takes the strip next).
        Assert.False(strip.ActiveSelf && host.Find<Text>("UITip/Tip/Text")!.text == expected);
    }

    [Fact]
    public void A_player_back_within_the_interval_gets_no_welcome()
    {
        // One second under the 60-second interval, so no point has been lost and there is nothing
        // to report.
        using var host = HudHost.Returning(away: TimeSpan.FromSeconds(59));
        Assert.False(host.Find("UITip/Tip")!.ActiveSelf);
    }

    [Fact]
    public void The_welcome_speaks_the_players_language()
    {
        // Ninety minutes is past the hour, so the dog's greeting comes first and the wait below is
        // needed. The loss would be 90 and is again held to the 80 stored.
        using var host = HudHost.Returning(new Dictionary<string, object> { ["Lan"] = "zh" }, away: TimeSpan.FromMinutes(90));
        WelcomeWait.StepUntilWelcome(host);
        Assert.Equal("欢迎回来！你离开了1小时30分钟。\n饱腹值 −80，水分值 −80，快乐值 −80", host.Find<Text>("UITip/Tip/Text")!.text);
    }
}
