/*
 * Drives the game by keyboard and gamepad alone and checks where the focus goes, what a press does
 * and when the focus ring shows. Tests boot a returning player's host, open a panel directly or
 * through its button, and compare control paths from host.Focus with the expected ones. One rule
 * shapes nearly every sequence: while the ring is hidden, the first key or pad press only shows
 * it, and the next one acts. Frames are stepped after a panel opens or closes, before the focus is
 * read.
 */
using System.Numerics;
using Quillmere.Ads;
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Panels;
using Quillmere.UI;
using static Quillmere.Tests.Input.KeyDriver;

namespace Quillmere.Tests.Input;

[Collection("game")]
public sealed class FocusNavigationTests
{
    private const string ShopRows = "Shop/Bg/IconBg/Scroll/Content/";

    // Every panel's controls as Tab reads them, and where the focus starts when it opens. A
    // trailing "*N" stands for N rows of one list with the same path.
    public static TheoryData<string, string, string, string> Orders => new()
    {
        { "en", "", "BasicUI/wood/AddBone", "BasicUI/wood/AddBone | BasicUI/wood/AddCan | BasicUI/wood/SoundTurn | BasicUI/wood/shezhi | Daily/Card | BasicUI/BtnState | BasicUI/BtnShop | BasicUI/BtnScene" },
        { "ara", "", "BasicUI/wood/shezhi", "BasicUI/wood/shezhi | BasicUI/wood/SoundTurn | BasicUI/wood/AddCan | BasicUI/wood/AddBone | Daily/Card | BasicUI/BtnScene | BasicUI/BtnShop | BasicUI/BtnState" },
        { "en", "Shop", ShopRows + "Item101/Buy", "Shop/Bg/Close | Shop/Bg/FoodButton | Shop/Bg/DrinkButton | Shop/Bg/ToyButton | " + Rows(ShopRows, 101, 108) },
        // The Arabic tabs run from the right, food first, so they read food, drinks, toys there too.
        { "ara", "Shop", ShopRows + "Item101/Buy", "Shop/Bg/Close | Shop/Bg/FoodButton | Shop/Bg/DrinkButton | Shop/Bg/ToyButton | " + Rows(ShopRows, 101, 108) },
        { "en", "AddBone", "AddBone/Bg/IconBg/Scroll/Content/BoneVideo/Buy", "AddBone/Bg/Close | AddBone/Bg/IconBg/Scroll/Content/BoneVideo/Buy | AddBone/Bg/IconBg/Scroll/Content/BoneExchange/Buy*4" },
        { "en", "AddCan", "AddCan/Bg/Exchange/Add/Enter", "AddCan/Bg/Close | AddCan/Bg/Exchange/Add/MinusTen | AddCan/Bg/Exchange/Add/MinusOne | AddCan/Bg/Exchange/Add/Num | AddCan/Bg/Exchange/Add/AddOne | AddCan/Bg/Exchange/Add/AddTen | AddCan/Bg/Exchange/Add/Enter | AddCan/Bg/IconBg/Scroll/Content/CanVideo/Buy*3" },
        { "ara", "AddCan", "AddCan/Bg/Exchange/Add/Enter", "AddCan/Bg/Close | AddCan/Bg/Exchange/Add/AddTen | AddCan/Bg/Exchange/Add/AddOne | AddCan/Bg/Exchange/Add/Num | AddCan/Bg/Exchange/Add/MinusOne | AddCan/Bg/Exchange/Add/MinusTen | AddCan/Bg/Exchange/Add/Enter | AddCan/Bg/IconBg/Scroll/Content/CanVideo/Buy*3" },
        { "en", "State", "State/Panel/Close", "State/Panel/Close | State/Panel/Jieshao/Rename | State/Panel/Bond/Album" },
        { "en", "PetName", "PetName/Panel/Field", "PetName/Panel/Close | PetName/Panel/Field | PetName/Panel/Ok" },
        { "en", "ChangJing", "ChangJing/Panel/Scroll/Content/Sence301/Buy", "ChangJing/Panel/Close | " + Rows("ChangJing/Panel/Scroll/Content/Sence", 301, 306) },
        { "en", "SheZhi", "SheZhi/Panel/Scroll/Content/Lan_en", "SheZhi/Panel/Close | " + Languages() + " | SheZhi/Panel/Companion | SheZhi/Panel/Desktop/Reminders | SheZhi/Panel/Options/Music | SheZhi/Panel/Options/Effects | SheZhi/Panel/Options/Motion | SheZhi/Panel/TiaoKuan/Toggle | SheZhi/Panel/TiaoKuan/Button | SheZhi/Panel/TiaoKuan/Button2" },
        { "ara", "SheZhi", "SheZhi/Panel/Scroll/Content/Lan_ara", "SheZhi/Panel/Close | " + Languages() + " | SheZhi/Panel/Companion | SheZhi/Panel/Desktop/Reminders | SheZhi/Panel/Options/Music | SheZhi/Panel/Options/Effects | SheZhi/Panel/Options/Motion | SheZhi/Panel/TiaoKuan/Toggle | SheZhi/Panel/TiaoKuan/Button | SheZhi/Panel/TiaoKuan/Button2" },
        { "en", "Gift", "Gift/Bg/Button", "Gift/Bg/Close | Gift/Bg/Button" },
        { "en", "DogChoose", "DogChoose/Panel/Scroll/Content/Dog1/Buy", "DogChoose/Panel/Close | " + Rows("DogChoose/Panel/Scroll/Content/Dog", 1, 6, "/Buy") },
        { "en", "TiaoKuan", "TiaoKuan/Panel/Close", "TiaoKuan/Panel/Close" },
        { "en", "ZhengCe", "ZhengCe/Panel/Panel2/TongYi", "ZhengCe/Panel/Panel2/TiaoKuan/Button | ZhengCe/Panel/Panel2/TiaoKuan/Button2 | ZhengCe/Panel/Panel2/TongYi" },
        // The two terms buttons stand one above the other, so they read downwards in Arabic too.
        { "ara", "ZhengCe", "ZhengCe/Panel/Panel2/TongYi", "ZhengCe/Panel/Panel2/TiaoKuan/Button | ZhengCe/Panel/Panel2/TiaoKuan/Button2 | ZhengCe/Panel/Panel2/TongYi" },
    };

    /// <summary>
    /// Builds the " | " separated paths for a run of ids, both ends included. A prefix ending in
    /// '/' gets "Item" before the number, so ShopRows with 101 gives ".../Content/Item101/Buy"; a
    /// prefix such as ".../Sence" takes the number directly and gives ".../Sence301/Buy".
    /// </summary>
    private static string Rows(string prefix, int from, int to, string suffix = "/Buy")
    {
        var names = new List<string>();
        for (int i = from; i <= to; i++) names.Add(prefix + (prefix.EndsWith('/') ? "Item" : "") + i + suffix);
        return string.Join(" | ", names);
    }

    /// <summary>
    /// The expected order is that of DATA.Languages. The theory data is read before a test body
    /// boots its host, so that list has to be available without one.
    /// </summary>
    private static string Languages() =>
        string.Join(" | ", DATA.Languages.Select(l => "SheZhi/Panel/Scroll/Content/Lan_" + l));

    private static List<string> Expand(string order)
    {
        var list = new List<string>();
        foreach (var part in order.Split(" | "))
        {
            // "Buy*3" becomes three equal entries, one for each row, while a part without a star
            // is kept as it is. The result therefore has as many entries as the panel has
            // focusable controls.
            int star = part.IndexOf('*');
            if (star < 0) list.Add(part);
            else list.AddRange(Enumerable.Repeat(part[..star], int.Parse(part[(star + 1)..], System.Globalization.CultureInfo.InvariantCulture)));
        }
        return list;
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void Every_panel_reads_in_order_and_starts_on_its_main_control(string lan, string scene, string start, string order)
    {
        using var host = Returning(lan);
        // An empty scene name means the HUD itself, with no panel opened over it.
        if (scene.Length > 0) ShopTestKit.Open(host, scene);
        host.Step(3);
        Assert.Equal(Expand(order), Order(host));
        // Without a focus the pattern yields null, so a panel that opens with nothing focused
        // fails with a readable difference.
        Assert.Equal(start, host.Focus.Focused is { } f ? PathOf(f) : null);
        Assert.False(host.Focus.RingVisible, "the ring shows before any key was pressed");
    }

    // What a control did, seen from outside: the scenes, the player's state, the sounds, the tip.
    private static string Outcome(HeadlessHost host)
    {
        // Sorted by name, so two runs that loaded the same scenes in another order still compare
        // equal.
        var scenes = string.Join(",", host.Engine.LoadedScenes.Where(s => s.IsLoaded).Select(s => s.Name).OrderBy(n => n, StringComparer.Ordinal));
        // A hidden tip reads as null, so text left over in an inactive object does not count as an
        // outcome.
        var tip = host.Find("UITip/Tip") is { ActiveInHierarchy: true } t ? t.Transform.Find("Text")?.GameObject.GetComponent<Text>()?.text : null;
        var typing = host.Engine.Events.Focused?.Transform.Path;
        var reward = host.Find("UITip/Reward")?.ActiveInHierarchy == true;
        return $"scenes {scenes}; bones {PUB.Bone} cans {PUB.Can} needs {PUB.JiE}/{PUB.KouKe}/{PUB.KaiXin} lan {PUB.Lan} sound {PUB.Sound} "
            + $"scene {PUB.Scene} dog {PUB.DOG} legal {PUB.TKType} video {KiteAd.Instance?.GiveType}; tip {tip}; reward {reward}; typing {typing}; "
            + $"terms {host.Find<Toggle>("SheZhi/Panel/TiaoKuan/Toggle")?.isOn} motion {Quillmere.Settings.PlayerSettings.MotionChoice}; "
            + "sounds " + string.Join(",", host.Audio.Played);
    }

    public static TheoryData<string> Panels => new() { "", "Shop", "AddBone", "AddCan", "State", "ChangJing", "SheZhi", "Gift", "DogChoose", "TiaoKuan" };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Enter_on_every_control_does_what_a_click_on_it_does(string scene)
    {
        int count;
        // A first host only counts the controls, because the loop below needs a new host for every
        // press.
        using (var probe = Open(scene)) count = probe.Focus.Order.Count;
        Assert.True(count > 0);
        for (int i = 0; i < count; i++)
        {
            string clicked, entered, name;
            // Clicking and pressing Enter each get their own host with the same seed, so both
            // start from the same state and the first action cannot affect the second.
            using (var host = Open(scene))
            {
                var control = host.Focus.Order[i];
                // Set before the skips below, which leave through continue and so dispose of this
                // host without a comparison.
                name = PathOf(control);
                // Pressing a volume slider's middle sets it to half; Enter leaves it, the arrows move it.
                if (control is Slider { WholeNumbers: true, MaxValue: > 1 }) continue;
                // A text field takes typing as soon as the focus reaches it, and Enter there ends
                // the typing (TextFieldTests hold both).
                if (control is InputField) continue;
                // Scrolled into view as the keys would, so the pointer can reach a row below the fold.
                host.Focus.Focus(control);
                host.Step();
                // Clears the sounds of opening and focusing, so the log holds only what the press
                // caused. The second host does the same at the matching point.
                host.Audio.ClearLog();
                host.ClickAt(control.RectTransform!.ScreenRect.Center);
                host.StepSeconds(0.5);
                clicked = Outcome(host);
            }
            using (var host = Open(scene))
            {
                var control = host.Focus.Order[i];
                host.Focus.Focus(control);
                // This press only makes the ring visible and must leave the focus in place; the
                // second Enter is the one that works the control.
                host.PressKey(Key.Enter);
                Assert.True(host.Focus.RingVisible);
                Assert.Same(control, host.Focus.Focused);
                host.Audio.ClearLog();
                host.PressKey(Key.Enter);
                host.StepSeconds(0.5);
                entered = Outcome(host);
            }
            // Both outcomes are strings, so the message can show the two side by side for the
            // control that differs.
            Assert.True(clicked == entered, $"{name}:\n click: {clicked}\n enter: {entered}");
        }
    }

    private static HeadlessHost Open(string scene)
    {
        // The fixed seed keeps random results equal between the clicked and the entered run.
        var host = Returning(seed: 7);
        if (scene.Length > 0) ShopTestKit.Open(host, scene);
        host.Step(3);
        return host;
    }

    // The HUD buttons that open each panel, and the panel's scene.
    public static TheoryData<string, string, bool> Closers => new()
    {
        { "BasicUI/BtnShop", "Shop", false }, { "BasicUI/BtnShop", "Shop", true },
        { "BasicUI/wood/AddBone", "AddBone", false }, { "BasicUI/wood/AddCan", "AddCan", true },
        { "BasicUI/BtnState", "State", false }, { "BasicUI/BtnState", "State", true },
        { "BasicUI/BtnScene", "ChangJing", false }, { "BasicUI/BtnScene", "ChangJing", true },
        { "BasicUI/wood/shezhi", "SheZhi", false }, { "BasicUI/wood/shezhi", "SheZhi", true },
    };

    [Theory]
    [MemberData(nameof(Closers))]
    public void Esc_or_the_pads_B_closes_the_panel_and_the_focus_returns_to_the_button_that_opened_it(string opener, string scene, bool pad)
    {
        using var host = Returning();
        // The opener is reached with the same device that will press it, so the whole round trip
        // is made by pad or by keys.
        if (pad) PadTo(host, opener);
        else TabTo(host, opener);
        if (pad) host.PressPad(PadButton.A);
        else host.PressKey(Key.Enter);
        host.Step(3);
        Assert.True(SceneManager.IsLoaded(scene), scene + " did not open");
        // The focus must have moved into the panel; were it still on the opener, the return
        // checked below would prove nothing.
        Assert.NotEqual(opener, PathOf(host.Focus.Focused!));
        Assert.StartsWith(scene + "/", PathOf(host.Focus.Focused!));
        if (pad) host.PressPad(PadButton.B);
        else host.PressKey(Key.Escape);
        host.Step(3);
        Assert.False(SceneManager.IsLoaded(scene), scene + " stayed open");
        // After closing, the focus is back on the opener, and the ring remains because no pointer
        // was used.
        Assert.Equal(opener, PathOf(host.Focus.Focused!));
        Assert.True(host.Focus.RingVisible);
    }

    // The bond's controls by the pad alone, for a dog that knows every trick: the daily card, a
    // trick button, the album and a sticker in it, and B closing the album back onto its button.
    [Fact]
    public void The_pad_alone_works_the_daily_card_a_trick_the_album_and_its_stickers()
    {
        using var host = Returning(extra: new Dictionary<string, object> { [Bond.DaysKey] = 45, [Bond.TricksShownKey] = 63 });
        host.StepSeconds(2);
        PadTo(host, "Daily/Card");
        host.PressPad(PadButton.A);
        host.Step(2);
        // The greeting's tip may still show, so the tip's words are what tell the card was pressed.
        Assert.Equal(Tricks.Fill(DailyCare.HowText, PetPlay.DisplayName), host.Find("UITip/Tip/Text")?.GetComponent<Text>()?.text);

        // The status panel is opened here for the trick and again further down for the album,
        // since pressing a trick closes it.
        PadTo(host, "BasicUI/BtnState");
        host.PressPad(PadButton.A);
        host.Step(3);
        PadTo(host, "State/Panel/Tricks/Spin");
        host.PressPad(PadButton.A);
        host.StepSeconds(1);
        Assert.False(SceneManager.IsLoaded("State"), "the trick button left the status panel open");
        // Playing is an index into Tricks.All, so the expected number is looked up by clip name
        // and survives a reordering of the list.
        Assert.Equal(Array.IndexOf(Tricks.All.Select(t => t.Clip).ToArray(), "Spin"), Quillmere.World.DogTricks.Current!.Playing);

        PadTo(host, "BasicUI/BtnState");
        host.PressPad(PadButton.A);
        host.Step(3);
        PadTo(host, "State/Panel/Bond/Album");
        host.PressPad(PadButton.A);
        host.Step(3);
        Assert.True(SceneManager.IsLoaded(AlbumPanel.SceneName), "A on the Album button did not open the album");
        PadTo(host, "Album/Panel/Grid/trick1");
        host.PressPad(PadButton.A);
        host.Step(2);
        // Only the start is compared; whatever follows "Earned " is left open.
        Assert.StartsWith("Shake a paw\nEarned ", host.Find<Text>("Album/Panel/Caption/Text")!.text ?? "", StringComparison.Ordinal);
        // Each B closes one layer and hands the focus to the button that opened it: first from the
        // album to the status panel, then from there to the HUD.
        host.PressPad(PadButton.B);
        host.Step(3);
        Assert.False(SceneManager.IsLoaded(AlbumPanel.SceneName), "B left the album open");
        Assert.True(SceneManager.IsLoaded("State"), "B closed the status panel under the album too");
        Assert.Equal("State/Panel/Bond/Album", PathOf(host.Focus.Focused!));
        host.PressPad(PadButton.B);
        host.Step(3);
        Assert.False(SceneManager.IsLoaded("State"), "B left the status panel open");
        Assert.Equal("BasicUI/BtnState", PathOf(host.Focus.Focused!));
    }

    [Fact]
    public void A_legal_text_over_the_settings_gives_the_focus_back_to_its_button()
    {
        using var host = Returning();
        TabTo(host, "BasicUI/wood/shezhi");
        host.PressKey(Key.Enter);
        host.Step(3);
        TabTo(host, "SheZhi/Panel/TiaoKuan/Button2");
        host.PressKey(Key.Enter);
        host.Step(3);
        // The legal text has a single control, its close button, so the focus must start there.
        Assert.Equal("TiaoKuan/Panel/Close", PathOf(host.Focus.Focused!));
        // Escape goes to the topmost panel only; the settings beneath have to stay loaded for
        // their button to take the focus back.
        host.PressKey(Key.Escape);
        host.Step(3);
        Assert.True(SceneManager.IsLoaded("SheZhi"));
        Assert.Equal("SheZhi/Panel/TiaoKuan/Button2", PathOf(host.Focus.Focused!));
    }

    [Fact]
    public void The_first_key_only_shows_the_ring_and_the_pointer_hides_it_again()
    {
        using var host = Returning();
        var start = host.Focus.Focused;
        Assert.NotNull(start);
        host.PressKey(Key.Enter);
        Assert.True(host.Focus.RingVisible);
        Assert.Same(start, host.Focus.Focused);
        // isUI would be true if Enter had opened the bones panel, so false shows that this press
        // was used up by the ring.
        Assert.False(BasicUIManager.isUI, "the first key pressed a control nobody saw");
        host.PressKey(Key.Tab);
        // The ring is visible now, so Tab moves on at once, from AddBone to the second control of
        // the HUD.
        Assert.Equal("BasicUI/wood/AddCan", PathOf(host.Focus.Focused!));

        host.Engine.Input.MovePointer(new Vector2(500, 900));
        // The pointer's move takes effect only when a frame runs.
        host.Step();
        Assert.False(host.Focus.RingVisible);
        // A click moves the focus to what it pressed, so the keys go on from there.
        Assert.True(host.Click("BasicUI/BtnShop"));
        host.Step(3);
        host.PressKey(Key.Escape);
        host.Step(3);
        Assert.Equal("BasicUI/BtnShop", PathOf(host.Focus.Focused!));
        // Escape closes the panel even while the ring is hidden, and does so without bringing the
        // ring back.
        Assert.False(host.Focus.RingVisible);
    }

    [Fact]
    public void Tab_wraps_round_and_Shift_Tab_walks_back()
    {
        using var host = Returning();
        var order = Order(host);
        // Only shows the ring; the focus stays on order[0], so the loop can start by expecting
        // order[1].
        host.PressKey(Key.Tab);
        for (int i = 1; i <= order.Count; i++)
        {
            host.PressKey(Key.Tab);
            // At i equal to the count the remainder is 0, so the last Tab must land on the first
            // control again.
            Assert.Equal(order[i % order.Count], PathOf(host.Focus.Focused!));
        }
        // From the first control, stepping back wraps to the last one, and the next step goes to
        // the one before it.
        host.PressKey(Key.Tab, shift: true);
        Assert.Equal(order[^1], PathOf(host.Focus.Focused!));
        host.PressKey(Key.Tab, shift: true);
        Assert.Equal(order[^2], PathOf(host.Focus.Focused!));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ara")]
    [InlineData("jp")]
    public void Up_and_down_walk_the_settings_rows_one_by_one_through_the_volume_sliders(string lan)
    {
        using var host = Returning(lan);
        ShopTestKit.Open(host, "SheZhi");
        host.Step(12);
        // Listed from the bottom of the panel to the top, so pressing Up follows the array and
        // pressing Down runs through it backwards.
        string[] column = ["SheZhi/Panel/TiaoKuan/Toggle", "SheZhi/Panel/Options/Motion", "SheZhi/Panel/Options/Effects", "SheZhi/Panel/Options/Music", "SheZhi/Panel/Desktop/Reminders", "SheZhi/Panel/Companion"];
        host.Focus.Focus(host.Find<Selectable>(column[0]));
        // The first key shows the ring and keeps the focus on the toggle, which is why the loop
        // skips the first entry.
        host.PressKey(Key.Up);
        Assert.True(host.Focus.RingVisible);
        foreach (var next in column.Skip(1))
        {
            // Up and Down must leave a slider rather than change its value, or the walk would
            // stick at Effects or Music.
            host.PressKey(Key.Up);
            Assert.Equal(next, PathOf(host.Focus.Focused!));
        }
        // Above them, the language list where it shows.
        host.PressKey(Key.Up);
        var row = host.Focus.Focused!;
        Assert.StartsWith("SheZhi/Panel/Scroll/Content/Lan_", PathOf(row));
        var view = host.Find("SheZhi/Panel/Scroll")!.RectTransform!.ScreenRect;
        // The row's centre must lie within the visible part of the list, so Up may not land on a
        // row that is scrolled out of sight.
        Assert.InRange(row.RectTransform!.ScreenRect.Center.Y, view.Y, view.YMax);
        // Down inside the list walks its rows; from the companion button it walks the column back.
        host.Focus.Focus(host.Find<Selectable>(column[^1]));
        foreach (var back in column.Reverse().Skip(1))
        {
            // The ring is already showing, so the first Down moves at once from the companion
            // button to Reminders.
            host.PressKey(Key.Down);
            Assert.Equal(back, PathOf(host.Focus.Focused!));
        }
    }

    [Theory]
    [InlineData("DogChoose", "DogChoose/Panel/Scroll")]
    [InlineData("SheZhi", "SheZhi/Panel/Scroll")]
    [InlineData("ChangJing", "ChangJing/Panel/Scroll")]
    [InlineData("Shop", "Shop/Bg/IconBg/Scroll")]
    public void A_list_scrolls_so_the_focused_row_stays_in_view_both_ways(string scene, string list)
    {
        using var host = Returning();
        ShopTestKit.Open(host, scene);
        host.Step(3);
        var view = host.Find(list)!.RectTransform!;
        // The slash after the list's path keeps only the controls inside it and leaves out the
        // panel's close button and tabs.
        var rows = host.Focus.Order.Where(s => PathOf(s).StartsWith(list + "/", StringComparison.Ordinal)).ToList();
        Assert.True(rows.Count >= 6);
        // From the list's first row, wherever the panel starts (the settings start on the language in use).
        host.Focus.Focus(rows[0]);
        // Used up by showing the ring, so the walk still starts at the first row.
        host.PressKey(Key.Down);
        Assert.Same(rows[0], host.Focus.Focused);
        // Checks that the focus is on this row and that the whole row, not just its centre, lies
        // between the top and bottom of the list. Half a unit of slack absorbs rounding. The
        // list's rectangle is read anew for each row.
        void Check(Selectable row)
        {
            Assert.Same(row, host.Focus.Focused);
            var r = row.RectTransform!.ScreenRect;
            var v = view.ScreenRect;
            Assert.True(r.Y >= v.Y - 0.5f && r.YMax <= v.YMax + 0.5f, $"{PathOf(row)} at {r} outside its list {v}");
        }
        for (int i = 1; i < rows.Count; i++)
        {
            host.PressKey(Key.Down);
            Check(rows[i]);
        }
        // Starts at the last row but one, because the walk down left the focus on the last.
        for (int i = rows.Count - 2; i >= 0; i--)
        {
            host.PressKey(Key.Up);
            Check(rows[i]);
        }
    }

    [Fact]
    public void Left_and_Right_move_a_volume_slider_and_Enter_flips_the_sound_switch()
    {
        using var host = Returning();
        TabTo(host, "BasicUI/wood/SoundTurn");
        // TabTo has left the ring showing, so this Enter presses the switch at once, and Space
        // then flips it back.
        host.PressKey(Key.Enter);
        Assert.Equal(0, PUB.Sound);
        host.PressKey(Key.Space);
        Assert.Equal(1, PUB.Sound);
        TabTo(host, "BasicUI/wood/shezhi");
        host.PressKey(Key.Enter);
        host.Step(3);
        TabTo(host, "SheZhi/Panel/Options/Music");
        host.PressKey(Key.Left);
        host.PressKey(Key.Left);
        // Each arrow press moves the volume by 5: two to the left give 100 - 10 = 90, and one to
        // the right gives 95. Left and Right change the value and leave the focus on the slider.
        Assert.Equal(90, Quillmere.Settings.PlayerSettings.MusicVolume);
        Assert.Equal("SheZhi/Panel/Options/Music", PathOf(host.Focus.Focused!));
        host.PressKey(Key.Right);
        Assert.Equal(95, Quillmere.Settings.PlayerSettings.MusicVolume);
        host.PressKey(Key.Down);
        Assert.Equal("SheZhi/Panel/Options/Effects", PathOf(host.Focus.Focused!));
    }

    [Fact]
    public void A_held_stick_moves_once_then_repeats_and_the_shoulders_switch_the_shops_tabs()
    {
        using var host = Returning();
        ShopTestKit.Open(host, "Shop");
        host.Step(3);
        // The pad follows the same rule as the keys: this press only shows the ring, and the focus
        // stays on the first row.
        host.PressPad(PadButton.Down);
        Assert.Equal(ShopRows + "Item101/Buy", PathOf(host.Focus.Focused!));
        // Leaning for less than the repeat delay moves one row; longer keeps going.
        host.HoldStick(new Vector2(0, 1), FocusNavigator.RepeatDelay - 0.1);
        Assert.Equal(ShopRows + "Item102/Buy", PathOf(host.Focus.Focused!));
        // One move comes at once, one at the delay, and two more after one and two repeat periods.
        // The half period left over adds none, so four moves lead from Item102 to Item106.
        host.HoldStick(new Vector2(0, 1), FocusNavigator.RepeatDelay + 2.5 * FocusNavigator.RepeatEvery);
        Assert.Equal(ShopRows + "Item106/Buy", PathOf(host.Focus.Focused!));

        host.PressPad(PadButton.RightShoulder);
        host.Step(3);
        // Switching tabs puts the focus on the new list's first row. The right shoulder goes from
        // 101 to 201 to 401 and wraps to 101; the left one wraps the other way, from 101 to 401.
        Assert.Equal(ShopRows + "Item201/Buy", PathOf(host.Focus.Focused!));
        host.PressPad(PadButton.RightShoulder);
        host.Step(3);
        Assert.Equal(ShopRows + "Item401/Buy", PathOf(host.Focus.Focused!));
        host.PressPad(PadButton.RightShoulder);
        host.Step(3);
        Assert.Equal(ShopRows + "Item101/Buy", PathOf(host.Focus.Focused!));
        host.PressPad(PadButton.LeftShoulder);
        host.Step(3);
        Assert.Equal(ShopRows + "Item401/Buy", PathOf(host.Focus.Focused!));
    }
}
