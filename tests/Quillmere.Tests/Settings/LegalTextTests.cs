/*
 * Drives the legal-text panel, the scene "TiaoKuan", through a headless host, and checks the two
 * texts themselves as plain strings. Open starts the game so that either the settings panel or the
 * first-start consent panel is showing, and hands back the host with that panel's button paths.
 * Press then runs one round of opening a text, comparing its body and closing it, and ends with
 * the same panel in front as before, so rounds can follow one another. Which text appears travels
 * through the static PUB.TKType: 1 for the user agreement, 2 for the privacy policy. The caller of
 * Open owns the host and must dispose it.
 */
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Settings;
using Quillmere.Tests.Support;
using static Quillmere.Tests.Settings.SettingsHost;

namespace Quillmere.Tests.Settings;

/// <summary>
/// PUB, DATA and SceneManager are static, so two hosts running at once would overwrite each other's
/// state. xUnit does not run classes of one collection in parallel with each other.
/// </summary>
[Collection("game")]
public sealed class LegalTextTests
{
    private static readonly string UserAgreement = LegalTexts.UserAgreement;
    private static readonly string PrivacyPolicy = LegalTexts.PrivacyPolicy;

    /// <summary>The panel that offers the texts, open, with the paths of its two text buttons.</summary>
    private static (HeadlessHost Host, string Beneath, string UserButton, string PrivacyButton) Open(string from, string lan = "en")
    {
        if (from == "SheZhi")
        {
            var host = BootReturning(lan);
            OpenSettings(host);
            return (host, "SheZhi", "SheZhi/Panel/TiaoKuan/Button", "SheZhi/Panel/TiaoKuan/Button2");
        }
        // The store holds a language and nothing else. Without the keys a returning player's store
        // has, the game asks for consent, which is the only way to ZhengCe here.
        var fresh = GameHost.Boot(new HostOptions { DataDirectory = GameHost.DataDirWith(new Dictionary<string, object> { ["Lan"] = lan }) });
        fresh.Step(2);
        Assert.True(SceneManager.IsLoaded("ZhengCe"), "the consent panel did not open on a first start");
        return (fresh, "ZhengCe", "ZhengCe/Panel/Panel2/TiaoKuan/Button", "ZhengCe/Panel/Panel2/TiaoKuan/Button2");
    }

    /// <summary>
    /// Needs the panel beneath open and the legal text closed, and restores exactly that state.
    /// </summary>
    private static void Press(HeadlessHost host, string button, string expected, string beneath)
    {
        Assert.True(host.Click(button), $"{button} could not be pressed");
        host.Step(2);
        Assert.True(SceneManager.IsLoaded("TiaoKuan"), "the legal-text panel did not open");
        Assert.Equal(expected, TextAt(host, Body));
        Assert.True(SceneManager.IsLoaded(beneath), "the panel beneath went away");
        // Click returns false when the button cannot be reached, so this shows that the upper
        // panel blocks the pointer and a second copy cannot be opened.
        Assert.False(host.Click(button), "the panel beneath can still be pressed through the legal text");

        Assert.True(host.Click("TiaoKuan/Panel/Close"));
        host.Step(2);
        Assert.False(SceneManager.IsLoaded("TiaoKuan"));
        Assert.True(SceneManager.IsLoaded(beneath));
    }

    [Theory]
    [InlineData("SheZhi")]
    [InlineData("ZhengCe")]
    public void Each_button_opens_its_own_text_also_twice_in_a_row_with_the_other_button(string from)
    {
        var (host, beneath, user, privacy) = Open(from);
        using var _ = host;
        // Read once the first panel is open and compared at the end: opening and closing a legal
        // text must leave the flag as it stood, whichever value that is.
        bool isUI = Quillmere.UI.BasicUIManager.isUI;
        host.Audio.ClearLog();

        // The types alternate 2, 1, 2, 1, so a panel that kept the text of its previous opening
        // would fail from the second round on.
        Press(host, privacy, PrivacyPolicy, beneath);
        Assert.Equal(2, PUB.TKType);
        Press(host, user, UserAgreement, beneath);
        Assert.Equal(1, PUB.TKType);
        Press(host, privacy, PrivacyPolicy, beneath);
        Press(host, user, UserAgreement, beneath);

        Assert.Equal(isUI, Quillmere.UI.BasicUIManager.isUI);
        Assert.DoesNotContain(host.Audio.Played, p => p.StartsWith("Audio/BtnSound", StringComparison.Ordinal));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Coming_back_from_a_legal_text_leaves_the_settings_panel_as_it_was()
    {
        using var host = BootReturning();
        OpenSettings(host);
        // Unticks the toggle because a newly opened settings panel starts ticked. Finding it still
        // off afterwards proves the panel stayed loaded and was not built again.
        Assert.True(host.Click(TermsToggle));
        Press(host, "SheZhi/Panel/TiaoKuan/Button", UserAgreement, "SheZhi");
        Assert.False(host.Find<Toggle>(TermsToggle)!.isOn);
        Assert.NotNull(host.Find("SheZhi/Panel/Scroll/Content/Lan_ru"));
        Assert.True(host.Click(Close));
        host.Step(2);
        Assert.True(SceneManager.IsLoaded("SheZhi"), "the toggle was off, yet the panel closed");
    }

    [Fact]
    public void Esc_closes_the_legal_text_first_and_then_acts_as_the_settings_close_button()
    {
        using var host = BootReturning();
        OpenSettings(host);
        // With the toggle off, closing is refused, so the second Esc can be told apart from one
        // that merely closes whatever is on top.
        Assert.True(host.Click(TermsToggle));
        Assert.True(host.Click("SheZhi/Panel/TiaoKuan/Button2"));
        host.Step(2);

        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.False(SceneManager.IsLoaded("TiaoKuan"));
        Assert.True(SceneManager.IsLoaded("SheZhi"));

        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.True(SceneManager.IsLoaded("SheZhi"), "Esc closed the panel with the toggle off");
        // The refusal must also show its tip; a panel that simply ignored Esc would stay open too.
        Assert.Equal(DATA.UIText(SheZhi.AgreeFirstTip), TextAt(host, TipText));

        Assert.True(host.Click(TermsToggle));
        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.False(SceneManager.IsLoaded("SheZhi"));
    }

    /// <summary>
    /// xUnit reads this before the test body boots a host, so the language list has to be available
    /// without a running game.
    /// </summary>
    public static TheoryData<string> AllLanguages() => new(DATA.Languages);

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void The_texts_read_the_same_in_every_language(string lan)
    {
        // Arabic and Japanese go through the consent panel and the others through settings, so
        // both routes are tried in a foreign language without running each language twice.
        var (host, beneath, user, privacy) = Open(lan == "ara" || lan == "jp" ? "ZhengCe" : "SheZhi", lan);
        using var _ = host;
        Assert.Equal(lan, PUB.Lan);

        Press(host, user, UserAgreement, beneath);
        Press(host, privacy, PrivacyPolicy, beneath);

        // Press has closed the panel again, so it is opened once more to look at the body's
        // language and the note.
        Assert.True(host.Click(user));
        host.Step(2);
        // Set in Chinese whatever the interface language, with a note for those who do not read it.
        Assert.Equal("zh", host.Find<Text>(Body)!.Language);
        var note = host.Find<Text>("TiaoKuan/Panel/Note")!;
        Assert.Equal(lan != "zh", note.GameObject.ActiveInHierarchy);
        if (lan != "zh") Assert.Equal(UiText(1312, lan), note.text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_long_text_scrolls_to_its_last_line(int type)
    {
        using var host = BootReturning();
        OpenSettings(host);
        Assert.True(host.Click(type == 1 ? "SheZhi/Panel/TiaoKuan/Button" : "SheZhi/Panel/TiaoKuan/Button2"));
        host.Step(2);

        var scroll = host.Find<ScrollRect>("TiaoKuan/Panel/Scroll")!;
        var body = host.Find<Text>(Body)!;
        Assert.NotNull(host.Find<Mask>("TiaoKuan/Panel/Scroll"));
        // The scroll's content is the text object itself, so the height of its rectangle decides
        // how far the list can scroll.
        Assert.Same(body.RectTransform, scroll.Content);
        // The text is clipped inside its frame's rim, so no line is cut across the border.
        var clip = scroll.RectTransform!.ScreenRect;
        var frame = host.Find("TiaoKuan/Panel/Frame")!.RectTransform!.ScreenRect;
        // At least 16 units must stay free on each side: a frame from 100 to 500 allows a clip
        // from 116 to 484.
        Assert.True(clip.X >= frame.X + 16 && clip.XMax <= frame.XMax - 16 && clip.Y >= frame.Y + 16 && clip.YMax <= frame.YMax - 16,
            $"the clip {clip} reaches the frame's rim {frame}");
        Assert.True(scroll.MaxOffset.Y > 0, "the text fits without scrolling, so it was not sized to its lines");
        // Counts only the written line breaks. Wrapped lines add more, so lines times font size is
        // a lower bound: 40 lines at size 20 need at least 800 units.
        float lines = body.text!.Split("\r\n").Length;
        Assert.True(body.RectTransform!.rect.Height >= lines * body.FontSize, "the body is shorter than its lines");

        var view = scroll.RectTransform!.ScreenRect;
        // Y grows upwards. Each drag starts 20% above the view's bottom edge and ends at 80%, so
        // it stays inside the view. Thirty of them offer up to 18 view heights of travel, and the
        // surplus checks that scrolling stops at the end.
        var from = new System.Numerics.Vector2(view.Center.X, view.Y + view.Height * 0.2f);
        for (int i = 0; i < 30; i++) host.Drag(from, from + new System.Numerics.Vector2(0, view.Height * 0.6f));
        Assert.Equal(scroll.MaxOffset.Y, scroll.Offset.Y, 0.5f);
        var bottom = body.RectTransform.ScreenRect.Y;
        Assert.True(bottom >= view.Y - 1 && bottom <= view.Y + 1, "at the end the body's bottom edge should meet the list's");
    }

    [Fact]
    public void Any_other_text_type_leaves_the_body_as_the_layout_has_it()
    {
        using var host = BootReturning();
        // The buttons set 1 or 2, so the scene is loaded directly to reach the panel with neither
        // value.
        PUB.TKType = 0;
        SceneManager.LoadScene("TiaoKuan", LoadSceneMode.Additive);
        host.Step(2);
        Assert.Equal("", TextAt(host, Body));
        Assert.True(host.Click("TiaoKuan/Panel/Close"));
        host.Step(2);
        Assert.False(SceneManager.IsLoaded("TiaoKuan"));
    }

    [Fact]
    public void The_privacy_policy_tells_of_the_bounded_local_log_the_game_keeps()
    {
        var lines = PrivacyPolicy.Split("\r\n");
        // Assert.Single demands exactly one such line and returns it, so the checks in the loop
        // below cannot be met by words elsewhere in the policy.
        var log = Assert.Single(lines, l => l.StartsWith("日志信息：", StringComparison.Ordinal));
        // The game keeps a log file, so the policy may not say its messages stay in the terminal.
        Assert.DoesNotContain("不保存为文件", PrivacyPolicy, StringComparison.Ordinal);
        // File name and size come from the LegalTexts constants, so the policy must state the same
        // values as they do. The two files it speaks of are the log and its ".1" companion.
        foreach (var says in new[] { LegalTexts.LogFileName, LegalTexts.LogFileKiB + " KiB", LegalTexts.LogFileName + ".1", "2 个文件", "不含任何个人信息", "不会发送" })
            Assert.Contains(says, log, StringComparison.Ordinal);
        // Where it is stored and how to delete it are told with the save's.
        Assert.Contains(lines, l => l.StartsWith("游戏进度以一个存档文件", StringComparison.Ordinal) && l.Contains(LegalTexts.LogFileName, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("删除：", StringComparison.Ordinal) && l.Contains("日志文件", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each entry is the beginning of a line, not the whole line, listed in the order it must
    /// appear.
    /// </summary>
    public static TheoryData<int, string[]> Outlines() => new()
    {
        { 1, ["用户协议", "一、本服务的功能", "二、责任范围及限制", "三、隐私保护", "四、其他条款", "4.1 ", "4.2 "] },
        { 2, ["隐私政策", "更新日期：2023/11/27", "生效日期：2023/11/27", "导言", "1. 我们收集的信息", "第三方 SDK",
              "SDK名称：游戏引擎", "使用场景：框架", "可能收集的个人信息类型：", "提供方：", "隐私政策链接：https://quillmere.invalid/",
              "2. 信息的存储", "2.1 信息存储的方式和期限", "2.2 信息存储的地域", "2.3 产品或服务停止运营时的通知",
              "3. 信息安全", "4. 我们如何使用信息", "（1）", "（2）", "（3）", "（4）", "（5）", "（6）", "（7）", "（8）",
              "5. 信息共享", "（1）", "（2）", "（3）", "（4）", "（5）", "（6）", "6. 您的权利", "7. 变更", "8. 未成年人保护"] },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Each_text_keeps_its_headings_in_order_on_lines_of_their_own(int type, string[] headings)
    {
        var text = type == 1 ? UserAgreement : PrivacyPolicy;
        // With the "\r\n" pairs taken out, no single "\n" or "\r" may remain; otherwise the split
        // below would miss a line break.
        Assert.DoesNotContain("\n", text.Replace("\r\n", "", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.DoesNotContain("\r", text.Replace("\r\n", "", StringComparison.Ordinal), StringComparison.Ordinal);
        var lines = text.Split("\r\n");
        Assert.Equal(headings[0], lines[0]);
        Assert.Contains("", lines);
        // The position only moves forward and steps past each match, so one line cannot serve two
        // headings. That is why "（1）" can be listed twice: the second search starts after the
        // heading of section 5.
        int at = 0;
        foreach (var heading in headings)
        {
            while (at < lines.Length && !lines[at].StartsWith(heading, StringComparison.Ordinal)) at++;
            Assert.True(at < lines.Length, $"\"{heading}\" is missing or out of order");
            at++;
        }
        Assert.DoesNotContain("<", text, StringComparison.Ordinal);
        // Enumerating a MatchCollection with var yields plain objects, hence ToString, which gives
        // the matched text. Mail and web addresses alike must lie under the reserved test domain.
        foreach (var address in System.Text.RegularExpressions.Regex.Matches(text, @"[\w.]+@[\w.]+|https?://\S+"))
            Assert.Contains("quillmere.invalid", address.ToString(), StringComparison.Ordinal);
    }
}
