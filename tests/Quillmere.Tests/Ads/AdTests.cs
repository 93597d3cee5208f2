/*
 * Exercises Ad, the wrapper around the placement network, by asking it for videos or calling its
 * completion callback directly. ShowAD keeps the wanted reward in GiveType and asks the network to
 * show a video; completion then credits the reward and clears GiveType, while a skip only shows a
 * tip. Outcomes are read from the tip strip, the PUB counts, the log and the network's request
 * counters. Each test boots a whole game, as Ad, Tip and KiteAd are reached through their shared
 * instances.
 */
using Quillmere.Ads;
using Quillmere.Data;
using Quillmere.Panels;
using Quillmere.Platform;
using Quillmere.Ads.Simulated;

namespace Quillmere.Tests.Ads;

/// <summary>The first network's wrapper, which the game keeps loaded but never asks for a video.</summary>
[Collection("game")]
public sealed class AdTests
{
    [Fact]
    public void A_skipped_video_shows_tip_1014_and_credits_nothing_then_the_next_request_works()
    {
        using var host = AdPlay.Boot(cans: 3);
        AdPlay.Open(host, "BasicUI/wood/AddCan", "AddCan");
        AdPlay.WaitForFirstNetwork(host);
        var ad = Ad.Instance!;

        ad.ShowAD(2);
        host.Step();
        AdPlay.SkipAndClose(host);

        Assert.Equal(DATA.UIText(1014), AdPlay.TipText);
        Assert.Equal(3, PUB.Can);
        // A skip leaves GiveType as it was, unlike a credited video, which sets it to 0. The next
        // ShowAD overwrites it, as the request for 1 below shows.
        Assert.Equal(2, ad.GiveType);

        // Another video has to be ready first, or the request would end in tip 1012 instead of
        // playing.
        AdPlay.WaitForFirstNetwork(host);
        ad.ShowAD(1);
        Assert.Equal(1, ad.GiveType);
        host.Step();
        Assert.True(AdPlay.Overlay.IsPlaying);
    }

    [Theory]
    [InlineData(PlacementCompletionState.Completed, "广告顺利播放完成")]
    [InlineData(PlacementCompletionState.Unknown, "广告完成的原因尚不清楚")]
    public void A_completed_or_undetermined_video_credits_once_and_loads_again(PlacementCompletionState state, string line)
    {
        using var host = AdPlay.Boot(cans: 3);
        AdPlay.Open(host, "BasicUI/wood/AddCan", "AddCan");
        AdPlay.WaitForFirstNetwork(host);
        var ad = Ad.Instance!;
        // No video is shown in this test, so the reward that ShowAD would have noted is set by
        // hand.
        ad.GiveType = 2;
        int loads = AdNetworks.Current.Placement.LoadRequests;

        ad.OnShowComplete(ad.AdvertisementID, state);
        // The first call credits the cans and sets GiveType to 0, so the repeat finds nothing to
        // credit. It still logs its line and asks for a load, hence two lines and loads + 2 below.
        ad.OnShowComplete(ad.AdvertisementID, state);
        host.Step();

        var rec = DATA.Pay(AddCan.VideoRecordId)!;
        // The record's cost and get act as the lowest and highest number of cans, so the test
        // accepts any amount between them and then requires the popup to show the amount really
        // added.
        Assert.InRange(PUB.Can - 3, (int)rec.cost, rec.get);
        Assert.Equal("×\n" + (PUB.Can - 3), AdPlay.RewardText);
        Assert.Equal(0, ad.GiveType);
        Assert.Equal(2, AdPlay.LinesContaining(host, line));
        Assert.Equal(loads + 2, AdNetworks.Current.Placement.LoadRequests);
    }

    [Fact]
    public void A_request_without_a_loaded_video_shows_tip_1012_and_a_failed_show_tip_1015()
    {
        using var host = AdPlay.Boot(AdBehaviour.Never);
        // Covers the start delay of 0.3 s and the load delay of 0.5 s, so the failed load has been
        // reported by now.
        host.StepSeconds(1.5);
        var ad = Ad.Instance!;
        Assert.False(ad.CanShowAd);
        Assert.Contains(host.Log, l => l.Text == "广告加载失败");
        int shows = AdNetworks.Current.Placement.ShowRequests;

        // CanShowAd alone stops this request: GiveType stays 0 and the network is never asked.
        ad.ShowAD(1);
        Assert.Equal(DATA.UIText(1012), AdPlay.TipText);
        Assert.Equal(0, ad.GiveType);
        Assert.Equal(shows, AdNetworks.Current.Placement.ShowRequests);

        // The flag says ready but the network has nothing: its failure reaches the player as tip 1015.
        ad.CanShowAd = true;
        ad.ShowAD(1);
        host.Step(5);
        Assert.Equal(DATA.UIText(1015), AdPlay.TipText);
        Assert.Contains(host.Log, l => l.Text == "广告播放失败");
        Assert.Equal(300, PUB.Bone);
    }

    [Fact]
    public void A_second_Ad_removes_itself_and_the_first_stays_the_instance()
    {
        using var host = AdPlay.Boot();
        var first = Ad.Instance!;
        var extra = new GameObject("SecondAd");
        var second = extra.AddComponent(new Ad());
        host.Engine.AddRoot(extra);
        // The steps let the engine start the second Ad and carry out its removal.
        host.Step(2);

        Assert.Same(first, Ad.Instance);
        Assert.True(extra.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.NotNull(KiteAd.Instance);
    }

    [Fact]
    public void The_first_network_starts_with_the_game_id_and_the_placement()
    {
        // The settings must be in place before the game boots. AdPlay.Boot takes no game id and
        // sets its own override, so this test boots through GameHost.
        AdsSubsystem.Override = AdSettings.Defaults with { GameId = "7777777", LoadDelay = 0.2f };
        using var host = Support.GameHost.BootIntoGame(new HostOptions { DataDirectory = Support.GameHost.DataDirWith(new Dictionary<string, object> { ["FirstEnter"] = 1 }) });
        AdPlay.WaitForFirstNetwork(host);
        var net = AdNetworks.Current.Placement;
        Assert.Equal(("7777777", false), (net.GameId, net.TestMode));
        Assert.True(net.IsReady("Rewarded_Android"));
        Assert.Contains(host.Log, l => l.Text == "广告实例化成功");
        Assert.Contains(host.Log, l => l.Text == "广告加载完成");
    }
}
