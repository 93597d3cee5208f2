/*
 * Plays reward videos from the second ad network inside a headless game and checks what the player
 * is paid. Most tests boot a host through AdPlay, open a panel, wait for a video, click its button
 * and step frames, then read the balances, popup text and save file. A few call the wrapper or its
 * listener directly to reach states a click cannot. GiveType holds the pending request: 1 pays
 * bones, 2 pays cans, 3 spins the gift wheel and 0 means none. Balances, tables and the wrapper
 * are static, so the shared "game" collection keeps these tests from running in parallel.
 */
using System.Globalization;
using Quillmere.Ads;
using Quillmere.Data;
using Quillmere.Panels;
using Quillmere.Platform;
using Quillmere.Ads.Simulated;

namespace Quillmere.Tests.Ads;

/// <summary>The second network's wrapper, played through the can and bone panels as a player would.</summary>
[Collection("game")]
public sealed class KiteAdTests
{
    private const string CanVideoButton = "AddCan/Bg/IconBg/Scroll/Content/CanVideo/Buy";
    private const string BoneVideoButton = "AddBone/Bg/IconBg/Scroll/Content/BoneVideo/Buy";

    /// <summary>
    /// Upper bound of the can reward, inclusive here, with the record's cost as the lower bound. It
    /// is evaluated on use, so the table is read after the test's host has booted.
    /// </summary>
    private static int CanReward => DATA.Pay(AddCan.VideoRecordId)!.get;

    [Fact]
    public void A_request_before_any_video_has_loaded_shows_tip_1012_and_asks_nothing_of_the_network()
    {
        // A 30 second load delay far outlasts the few frames stepped here, so no video can become
        // ready during the test.
        using var host = AdPlay.Boot(loadDelay: 30);
        AdPlay.Open(host, "BasicUI/wood/AddCan", "AddCan");
        var kite = AdPlay.Kite;
        // Starting from 0 makes the later check meaningful: a refused click must not leave type 2
        // pending.
        kite.GiveType = 0;
        Assert.False(kite.CanShowAd);

        Assert.True(host.Click(CanVideoButton));
        host.Step();

        Assert.Equal(DATA.UIText(1012), AdPlay.TipText);
        Assert.Equal(0, kite.GiveType);
        Assert.False(AdPlay.Overlay.IsPlaying);
        Assert.Equal(0, PUB.Can);
    }

    [Fact]
    public void Escape_during_a_video_leaves_the_panel_open_so_the_reward_has_somewhere_to_go()
    {
        using var host = AdPlay.Boot(cans: 3);
        AdPlay.Open(host, "BasicUI/wood/AddCan", "AddCan");
        AdPlay.WaitForVideo(host);
        Assert.True(host.Click(CanVideoButton));
        host.Step();
        host.PressKey(Key.Escape);
        // Two frames give the panel time to close if Escape had reached it.
        host.Step(2);
        Assert.True(SceneManager.IsLoaded("AddCan"));
        AdPlay.WatchToEnd(host);
        // The amount varies within a range, so the test asks only for more than the starting 3.
        Assert.True(PUB.Can > 3);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Both ways of ending a video go through the same assertions, so a skipped video must pay like
    /// a watched one.
    /// </summary>
    public enum Watch { ToTheEnd, Skipped }

    [Theory]
    [InlineData(Watch.ToTheEnd)]
    [InlineData(Watch.Skipped)]
    public void A_watched_or_skipped_video_credits_its_cans_once_and_saves_them(Watch how)
    {
        using var host = AdPlay.Boot(cans: 7);
        AdPlay.Open(host, "BasicUI/wood/AddCan", "AddCan");
        AdPlay.WaitForVideo(host);

        Assert.True(host.Click(CanVideoButton));
        host.Step();
        // The click has recorded a can request; it stays pending until the reward is paid, which
        // sets it back to 0.
        Assert.Equal(2, AdPlay.Kite.GiveType);
        if (how == Watch.ToTheEnd) AdPlay.WatchToEnd(host);
        else AdPlay.SkipAndClose(host);
        // The extra second lets the popup and the save finish, and would also expose a late second
        // credit.
        host.StepSeconds(1);

        // Measured against the starting 7: a final balance of 12 gives 5, and the popup must then
        // show 5 as well.
        int gained = PUB.Can - 7;
        Assert.InRange(gained, (int)DATA.Pay(AddCan.VideoRecordId)!.cost, CanReward);
        Assert.Equal(0, AdPlay.Kite.GiveType);
        Assert.Equal("×\n" + gained, AdPlay.RewardText);
        // The can balance is saved under the key "Gift", not under a name with "can" in it.
        Assert.Equal(PUB.Can, Saved.Int(host, "Gift"));
        Assert.Equal(PUB.Can.ToString(CultureInfo.InvariantCulture), host.Find<Text>("BasicUI/wood/Text2/NumText")!.text);
    }

    /// <summary>
    /// Each row is one order of network callbacks for a single video. Close may come alone, after
    /// another signal, or twice, and each row must end in exactly one payment.
    /// </summary>
    public static TheoryData<string[]> Signals => new()
    {
        { ["close"] },
        { ["complete", "close"] },
        { ["skip", "close"] },
        { ["complete", "skip", "close", "close"] },
        { ["error", "close"] },
    };

    [Theory]
    [MemberData(nameof(Signals))]
    public void However_many_signals_arrive_for_one_video_the_reward_is_credited_once(string[] signals)
    {
        using var host = AdPlay.Boot(bones: 40);
        AdPlay.Open(host, "BasicUI/wood/AddBone", "AddBone");
        AdPlay.WaitForVideo(host);
        var kite = AdPlay.Kite;
        var ad = kite._kiteRewardAd!;
        // No button is clicked here, so the bone request is set by hand and the listener is fed
        // directly, without the overlay playing.
        kite.GiveType = 1;
        var listener = new KiteAd.RewardVideoInteractionListener(kite);

        foreach (var s in signals)
        {
            switch (s)
            {
                case "close": listener.OnAdClose(ad); break;
                case "complete": listener.OnVideoComplete(ad); break;
                case "skip": listener.OnSkippedVideo(ad); break;
                case "error": listener.OnVideoError(ad); break;
            }
        }
        host.Step();

        var rec = DATA.Pay(AddBone.VideoRecordId)!;
        int gained = PUB.Bone - 40;
        // Two credits could exceed this range, and the popup check below ties its text to the
        // total gained. The top is exclusive for bones: a record with cost 5 and get 20 allows 5
        // to 19.
        Assert.InRange(gained, (int)rec.cost, rec.get - 1);
        Assert.Equal("×\n" + gained, AdPlay.RewardText);
        Assert.Equal(0, kite.GiveType);
        // An error still pays once the video closes; the difference for the player is the added
        // tip 1015.
        if (signals[0] == "error") Assert.Equal(DATA.UIText(1015), AdPlay.TipText);
    }

    /// <summary>
    /// The values sit on both sides of the valid range: 0 and -1 below it, 4 just above it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void A_reward_type_other_than_1_to_3_credits_nothing_and_stays_pending(int type)
    {
        using var host = AdPlay.Boot(bones: 100, cans: 5);
        AdPlay.Open(host, "BasicUI/wood/AddBone", "AddBone");
        var kite = AdPlay.Kite;
        kite.GiveType = type;
        kite.RewardAD();
        host.Step();
        // Unlike types 1 to 3, an unknown type is not reset to 0 by RewardAD.
        Assert.Equal(type, kite.GiveType);
        Assert.Equal((100, 5), (PUB.Bone, PUB.Can));
        Assert.Null(AdPlay.RewardText);
    }

    [Fact]
    public void Reward_type_3_starts_the_gift_wheel_spinning_and_pays_no_currency()
    {
        using var host = AdPlay.Boot(bones: 100, cans: 5);
        // The scene is loaded straight through SceneManager, with the static UI flag raised by
        // hand before the first frames run.
        SceneManager.LoadScene("Gift", LoadSceneMode.Additive);
        BasicUIManagerFlag();
        host.Step(2);
        AdPlay.WaitForVideo(host);
        Assert.True(host.Click("Gift/Bg/Button"));
        host.Step();
        Assert.Equal(3, AdPlay.Kite.GiveType);
        AdPlay.WatchToEnd(host);

        Assert.True(Gift.Instance!.isPlay);
        Assert.Equal(0, AdPlay.Kite.GiveType);
        Assert.Equal((100, 5), (PUB.Bone, PUB.Can));
    }

    private static void BasicUIManagerFlag() => Quillmere.UI.BasicUIManager.isUI = true;

    [Fact]
    public void A_load_error_is_logged_keeps_videos_unavailable_and_is_tried_again_later()
    {
        using var host = AdPlay.Boot(AdBehaviour.Never);
        host.StepSeconds(1);
        var kite = AdPlay.Kite;
        // The whole line is compared, so a change to its wording or to the error code's format
        // fails here.
        Assert.Contains(host.Log, l => l.IsError && l.Text == $"加载激励视频错误! 错误 code: {KiteErrors.NoFill} message: no ad to fill this space");
        Assert.False(kite.CanShowAd);

        AdPlay.Open(host, "BasicUI/wood/AddCan", "AddCan");
        Assert.True(host.Click(CanVideoButton));
        // Read without stepping a frame: the click itself must put the tip up.
        Assert.Equal(DATA.UIText(1012), AdPlay.TipText);
        Assert.Equal(0, kite.GiveType);

        // The network fills again: the wrapper's own retry finds a video without any request.
        AdNetworks.Current.Behaviour = AdBehaviour.Always;
        // Waits two retry intervals and one more second for the load. With an interval of 5
        // seconds that would be 11 seconds.
        host.StepSeconds(kite.RetrySeconds * 2 + 1);
        Assert.True(kite.CanShowAd);
    }

    [Fact]
    public void Showing_before_the_network_has_started_logs_and_keeps_the_request()
    {
        using var host = AdPlay.Boot(initDelay: 30);
        var kite = AdPlay.Kite;
        // Availability is forced on so that a missing video cannot be what stops the call; only
        // the unfinished start-up is left to do so.
        kite.CanShowAd = true;
        // Booting may already have logged this message, so the test counts from here and expects
        // exactly one more line.
        int before = AdPlay.LinesContaining(host, "KiteAd 需要先初始化!");

        kite.ShowAD(2);
        host.Step();

        Assert.Equal(before + 1, AdPlay.LinesContaining(host, "[Orrin:KiteAd] KiteAd 需要先初始化! | Time: "));
        Assert.Equal(2, kite.GiveType);
        Assert.Null(AdPlay.TipText);
        Assert.False(AdPlay.Overlay.IsPlaying);
    }

    [Fact]
    public void After_a_video_closes_the_next_one_loads_and_requests_wait_for_it()
    {
        using var host = AdPlay.Boot(cans: 0);
        AdPlay.Open(host, "BasicUI/wood/AddCan", "AddCan");
        AdPlay.WaitForVideo(host);
        // Kept so that the used video can be told apart from its successor after the close.
        var first = AdPlay.Kite._kiteRewardAd;
        Assert.True(host.Click(CanVideoButton));
        host.Step();
        // Availability ends as soon as a video starts showing, not when it closes.
        Assert.False(AdPlay.Kite.CanShowAd);
        AdPlay.WatchToEnd(host);
        int afterFirst = PUB.Can;
        Assert.True(afterFirst > 0);

        Assert.False(AdPlay.Kite.CanShowAd);
        Assert.NotSame(first, AdPlay.Kite._kiteRewardAd);
        Assert.True(first!.IsDisposed);
        // The popup is dismissed before the next click, and the old tip is cleared so that tip
        // 1012 can only come from that click.
        AdPlay.DismissPopup(host);
        AdPlay.ClearTip();
        Assert.True(host.Click(CanVideoButton));
        Assert.Equal(DATA.UIText(1012), AdPlay.TipText);
        Assert.False(AdPlay.Overlay.IsPlaying);

        AdPlay.WaitForVideo(host);
        Assert.True(host.Click(CanVideoButton));
        host.Step();
        Assert.True(AdPlay.Overlay.IsPlaying);
        AdPlay.SkipAndClose(host);
        Assert.True(PUB.Can > afterFirst);
    }

    [Fact]
    public void The_bone_video_row_credits_bones_through_the_bone_panel()
    {
        using var host = AdPlay.Boot(bones: 10);
        AdPlay.Open(host, "BasicUI/wood/AddBone", "AddBone");
        AdPlay.WaitForVideo(host);
        // Only the growth of the play count is checked, so the test does not depend on which clip
        // the button uses.
        int clicks = host.Audio.Played.Count;
        Assert.True(host.Click(BoneVideoButton));
        host.Step();
        Assert.True(host.Audio.Played.Count > clicks, "the button sound did not play");
        AdPlay.WatchToEnd(host);
        var rec = DATA.Pay(AddBone.VideoRecordId)!;
        Assert.InRange(PUB.Bone - 10, (int)rec.cost, rec.get - 1);
        Assert.Equal(PUB.Bone, Saved.Int(host, "Bone"));
    }

    [Fact]
    public void Esc_closes_a_video_once_its_close_button_shows_and_nothing_beneath_before()
    {
        using var host = AdPlay.Boot(bones: 10);
        AdPlay.Open(host, "BasicUI/wood/AddBone", "AddBone");
        AdPlay.WaitForVideo(host);
        Assert.True(host.Click(BoneVideoButton));
        host.Step();
        Assert.True(AdPlay.Overlay.IsPlaying);

        // While it plays, Esc neither ends the video nor closes the panel under it.
        host.StepSeconds(1);
        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.True(AdPlay.Overlay.IsPlaying);
        Assert.True(SceneManager.IsLoaded("AddBone"));

        // At least a second has played already, so stepping the full default length carries the
        // video past its end.
        host.StepSeconds(Quillmere.Ads.Simulated.AdSettings.Defaults.VideoSeconds);
        Assert.True(AdPlay.Overlay.CloseVisible);
        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.False(AdPlay.Overlay.IsPlaying, "Esc did not close the finished video");
        // One Esc, one layer: the panel the video came from stays, and the video paid.
        Assert.True(SceneManager.IsLoaded("AddBone"));
        Assert.True(PUB.Bone > 10);
    }

    [Fact]
    public void Every_log_line_of_a_whole_video_keeps_the_media_key_out()
    {
        // A long, distinctive value that could not turn up in a log line by chance.
        const string key = "Wx3MEDIAkey9876543210zyxwvutsrqponmlkjihgfedcbaZYXWVUTSRQPONMLKJ";
        using var host = AdPlay.Boot(mediaKey: key);
        AdPlay.Open(host, "BasicUI/wood/AddCan", "AddCan");
        AdPlay.WaitForVideo(host);
        Assert.True(host.Click(CanVideoButton));
        host.Step();
        AdPlay.WatchToEnd(host);
        // First prove that the key reached the settings and that the network was given one;
        // otherwise its absence from the log would mean nothing.
        Assert.Equal(key, AdsSubsystem.Settings.MediaKey);
        Assert.Equal(key, AdNetworks.Current.Kite.Config is { HasMediaKey: true } ? key : null);
        Assert.NotEmpty(host.Log);
        // The first 16 characters are searched for too, so a shortened print of the key also
        // fails.
        Assert.DoesNotContain(host.Log, l => l.Text.Contains(key, StringComparison.Ordinal) || l.Text.Contains(key[..16], StringComparison.Ordinal));
    }

    [Fact]
    public void The_wrapper_sends_its_account_values_and_privacy_answers()
    {
        // The override has to be in place before the boot, because the wrapper sends these values
        // while the game starts.
        AdsSubsystem.Override = AdSettings.Defaults with { MediaId = 7654321, Channel = "itch", RewardSpaceId = 3456789, LoadDelay = 0.2f };
        using var host = Support.GameHost.BootIntoGame(new HostOptions { DataDirectory = Support.GameHost.DataDirWith(new Dictionary<string, object> { ["FirstEnter"] = 1 }) });
        AdPlay.WaitForVideo(host);
        var net = AdNetworks.Current.Kite;
        // Of these five values, only the media id and the channel were overridden above.
        Assert.Equal((7654321L, "Quillmere", "1", "itch", true), (net.Config!.MediaId, net.Config.MediaName, net.Config.MediaVersion, net.Config.Channel, net.Config.DebugLog));
        var req = AdPlay.Kite._kiteRewardAd!.Request;
        Assert.Equal((3456789, "{}", "123"), (req.SpaceId, req.Extra, req.UserId));
        var c = net.Controller!;
        // The privacy policy says nothing is collected; the answers say the same.
        Assert.Equal((false, false, false, false, false, false), (c.CanUseLocation(), c.CanUsePhoneState(), c.CanUseWifiState(), c.CanUseWriteExternal(), c.CanReadInstalledPackages(), c.CanUseAndroidId()));
        Assert.Contains(host.Log, l => l.Text == "[ads] privacy: location no, phone state no, wifi no, storage no, installed apps no, android id no");
        Assert.Equal(("", null, null, null), (c.GetDevImei(), c.GetDevOaid(), c.GetCustomData(), (object?)c.GetLocation()));
        Assert.Contains(host.Log, l => l.Text == "初始化状态为False");
        Assert.Contains(host.Log, l => l.Text == "kite初始化完成");
        // Compared by its beginning only, since the line ends with a time that differs on each
        // run.
        Assert.Contains(host.Log, l => l.Text.StartsWith("[Orrin:KiteAd] RewardVideo素材 Load 完毕! ad != null: True Thread On MainThread: True | Time: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_wrapper_lives_on_across_scene_changes()
    {
        using var host = AdPlay.Boot();
        var kite = AdPlay.Kite;
        // Single mode replaces the loaded scenes, which would destroy a wrapper that belonged to
        // one of them.
        SceneManager.LoadScene("GameMain", LoadSceneMode.Single);
        host.Step(3);
        Assert.Same(kite, KiteAd.Instance);
        Assert.False(kite.IsDestroyed);
        Assert.False(Ad.Instance!.IsDestroyed);
    }

    [Fact]
    public void The_second_network_starts_once_asks_for_its_permissions_once_and_loads_one_video()
    {
        using var host = AdPlay.Boot();
        AdPlay.WaitForVideo(host);
        // Two further seconds give a repeated start, permission request or load the chance to show
        // up in the counts.
        host.StepSeconds(2);
        var net = AdNetworks.Current.Kite;
        Assert.Equal(1, net.InitCalls);
        Assert.Equal(0, AdPlay.LinesContaining(host, "需要先初始化"));
        Assert.Equal(0, AdPlay.LinesContaining(host, "将自动初始化"));
        Assert.Equal(1, AdPlay.LinesContaining(host, "kite初始化完成"));
        Assert.Equal(1, AdPlay.LinesContaining(host, "请求权限"));
        // One video created in total: none is requested while a loaded one is still waiting to be
        // shown.
        Assert.Equal(1, net.Created);
        Assert.True(AdPlay.Kite.CanShowAd);
    }
}
