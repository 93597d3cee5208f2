/*
 * Drives the AdDeveloper panel in a headless game: its buttons load and show a banner or upload
 * user actions, and the results are read from KiteAd, the simulated network and the host's log.
 * The tests that use the panel first wait for a reward video, then open it with F9. Network
 * answers arrive while the host is stepped, so a click that needs an answer is followed by enough
 * steps to cover the delay.
 */
using Quillmere.Ads;
using Quillmere.Platform;
using Quillmere.Ads.Simulated;

namespace Quillmere.Tests.Ads;

/// <summary>The banner and the user-action upload, reached through the developer tools (F9).</summary>
[Collection("game")]
public sealed class AdDeveloperTests
{
    private static void OpenTools(HeadlessHost host)
    {
        // F9 toggles the panel, so it must be closed at first: a press on an open panel would hide
        // it.
        Assert.False(host.Find("AdDeveloper")!.ActiveSelf);
        host.PressKey(Key.F9);
        Assert.True(host.Find("AdDeveloper")!.ActiveSelf);
    }

    /// <summary>
    /// Out-of-range numbers are applied as typed and only logged as an error. Text that is not a
    /// number becomes 0, which is in range, so it brings no warning.
    /// </summary>
    [Theory]
    [InlineData("2", 2, true)]
    [InlineData("", 0, false)]
    [InlineData("1", 1, false)]
    [InlineData("-1", -1, true)]
    [InlineData("top", 0, false)]
    public void The_banner_takes_its_baseline_as_typed_and_warns_outside_0_and_1(string typed, int applied, bool warns)
    {
        using var host = AdPlay.Boot();
        AdPlay.WaitForVideo(host);
        OpenTools(host);
        Assert.True(host.Click("AdDeveloper/Panel/LoadBanner"));
        // The load takes LoadDelay, 0.5 s; the extra 0.2 s leaves room for whole frames.
        host.StepSeconds(AdPlay.LoadDelay + 0.2);
        var kite = AdPlay.Kite;
        kite.bannerBaselineInput!.text = typed;
        kite.bannerOffsetInput!.text = "30";

        Assert.True(host.Click("AdDeveloper/Panel/ShowBanner"));
        host.Step();

        var banner = kite._kiteBannerAd!;
        Assert.Equal((applied, 30), (banner.Baseline, banner.Offset));
        Assert.True(banner.IsShowing);
        Assert.Equal(warns, host.Log.Any(l => l.IsError && l.Text == "Banner Baseline 只能设置成 0 或者 1"));
        Assert.Contains(host.Log, l => l.Text.StartsWith("[Orrin:KiteAd] [Orrin::AD] Banner视频 OnAdShow", StringComparison.Ordinal));
        // The banner must not use up the reward video that was already loaded.
        Assert.True(kite.CanShowAd);
        // The banner's button says what it does, in the player's language.
        Assert.Equal(Quillmere.Data.DATA.UIText(1706), host.Find<Text>(Quillmere.Ads.Simulated.AdOverlay.BannerDownloadPath + "/Text")!.text);
    }

    [Fact]
    public void Showing_a_banner_that_never_loaded_logs_and_leaves_the_reward_video_ready()
    {
        using var host = AdPlay.Boot();
        AdPlay.WaitForVideo(host);
        OpenTools(host);
        // LoadBanner is not clicked first, so only the reward video is loaded at this point.
        Assert.True(host.Click("AdDeveloper/Panel/ShowBanner"));
        Assert.Contains(host.Log, l => l.IsError && l.Text == "[Orrin::AD] 未加载好视频,无法播放!");
        Assert.True(AdPlay.Kite.CanShowAd);
        host.PressKey(Key.F9);
        Assert.False(host.Find("AdDeveloper")!.ActiveSelf);
    }

    [Fact]
    public void The_user_actions_carry_their_types_times_amounts_and_win_statuses()
    {
        using var host = AdPlay.Boot();
        AdPlay.WaitForVideo(host);
        OpenTools(host);
        long before = host.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        Assert.True(host.Click("AdDeveloper/Panel/Upload"));
        host.StepSeconds(0.5);

        var sent = Assert.Single(AdNetworks.Current.Kite.Uploads);
        Assert.Equal([0, 1, 2], sent.Select(a => a.ActionType));
        Assert.Equal([0, 1000, 2000], sent.Select(a => a.Amount));
        Assert.Equal([0, 1, 0], sent.Select(a => a.WinStatus));
        // The upload is given 500 ms to finish but the times must lie within 100 ms of the click,
        // so they are taken when the actions are made, not when the network answers.
        Assert.All(sent, a => Assert.InRange(a.ActionTime, before, before + 100));
        Assert.Contains(host.Log, l => l.Text.StartsWith("[Orrin:KiteAd] 上报成功 | Time: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_upload_is_logged_with_its_code_and_message()
    {
        // With Never no video loads, so WaitForVideo would fail here; a plain second covers the
        // 0.3 s start delay instead. The handler is called directly, without the panel.
        using var host = AdPlay.Boot(AdBehaviour.Never);
        host.StepSeconds(1);
        AdPlay.Kite.OnClickUserActionButton();
        host.StepSeconds(0.5);
        Assert.Empty(AdNetworks.Current.Kite.Uploads);
        Assert.Contains(host.Log, l => l.Text.StartsWith($"[Orrin:KiteAd] 上报失败 code: {KiteErrors.UploadFailed} message: upload refused | Time: ", StringComparison.Ordinal));
    }
}
