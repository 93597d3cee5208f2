/*
 * Drives the simulated ad networks inside a headless engine and checks which callbacks arrive, and
 * in what order. Host builds the engine and installs the networks with fixed delays, and
 * InitAndLoad starts the Kite network and requests a reward video. The tests then move time on by
 * stepping the host, click overlay buttons by path and compare the strings that Recording
 * collected. KiteSdk, PlacementAds and AdNetworks.Current are reached statically, so Host has to
 * run before any of them is used.
 */
using Quillmere.Platform;
using Quillmere.Ads.Simulated;

namespace Quillmere.Ads.Simulated.Tests;

/// <summary>An engine with nothing but the simulated ad networks, on the game's pictures.</summary>
internal sealed class AdsOnlyGame : IGame
{
    public string FirstScene => "NoScene";
    public void ResetStatics() { }
    public void Register(ComponentRegistry registry) { }
}

/// <summary>Writes every callback it hears, with the thread it ran on.</summary>
internal sealed class Recording : IKiteRewardVideoAdLoadListener, IKiteRewardVideoInteractionListener, IKiteBannerAdLoadListener,
    IKiteBannerInteractionListener, IPlacementInitListener, IPlacementLoadListener, IPlacementShowListener, IKiteUserActionCallback
{
    /// <summary>
    /// One list serves all the listener roles, so the order between load, show and upload callbacks
    /// can be checked. The entries do not say which ad they came from.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// A set, so callbacks that all ran on one thread leave a single id.
    /// </summary>
    public readonly HashSet<int> Threads = new();
    private void Add(string s) { Calls.Add(s); Threads.Add(Environment.CurrentManagedThreadId); }

    /// <summary>
    /// A null message is written as NULL to tell it from an empty one; the flaky test relies on
    /// this for timeouts.
    /// </summary>
    public void OnError(int code, string? message) => Add($"error {code} {message ?? "NULL"}");
    public void OnVideoCached(KiteRewardVideoAd ad) => Add("cached");
    public void OnVideoLoaded(KiteRewardVideoAd ad) => Add("loaded");
    public void OnAdShow(KiteRewardVideoAd ad) => Add("show");
    public void OnAdClose(KiteRewardVideoAd ad) => Add("close");
    public void OnVideoComplete(KiteRewardVideoAd ad) => Add("complete");
    public void OnVideoError(KiteRewardVideoAd ad) => Add("video error");
    /// <summary>
    /// Only the verified flag is kept, so a change in the amount, name, code or message would go
    /// unnoticed by these tests.
    /// </summary>
    public void OnRewardVerify(KiteRewardVideoAd ad, bool v, int amount, string name, int code, string msg) => Add($"verify {v}");
    public void OnSkippedVideo(KiteRewardVideoAd ad) => Add("skipped");
    /// <summary>
    /// The "banner" prefix lets a test pick these entries out of a list that also holds those of a
    /// reward video.
    /// </summary>
    public void OnBannerLoaded(KiteBannerAd ad) => Add("banner loaded");
    public void OnAdShow(KiteBannerAd ad) => Add("banner show");
    public void OnAdClose(KiteBannerAd ad) => Add("banner close");
    public void OnAdClick(KiteBannerAd ad) => Add("banner click");
    public void OnDownloadClick(KiteBannerAd ad) => Add("banner download");
    public void OnInitializationComplete() => Add("init");
    public void OnInitializationFailed(PlacementInitError failure, string message) => Add($"init failed {failure}");
    public void OnAdLoaded(string placementId) => Add("loaded " + placementId);
    public void OnAdFailedToLoad(string placementId, PlacementLoadError failure, string message) => Add($"load failed {failure}");
    public void OnShowStart(string placementId) => Add("start");
    public void OnShowClick(string placementId) => Add("click");
    public void OnShowFailure(string placementId, PlacementShowError failure, string message) => Add($"show failed {failure}");
    public void OnShowComplete(string placementId, PlacementCompletionState state) => Add($"complete {state}");
    public void OnSuccess() => Add("upload ok");
    public void OnFailed(int code, string message) => Add($"upload failed {code}");
}

/// <summary>
/// Supplies the answers KiteSdk.Init takes along with its configuration: location is refused, and
/// the location, OAID and custom data are null. No test here checks how the answers are used.
/// </summary>
internal sealed class Controller : IKiteCustomController
{
    public bool CanUseLocation() => false;
    public KiteLocation? GetLocation() => null;
    public bool CanUsePhoneState() => true;
    public string GetDevImei() => "";
    public bool CanUseWifiState() => true;
    public bool CanUseWriteExternal() => true;
    public string? GetDevOaid() => null;
    public bool CanReadInstalledPackages() => true;
    public bool CanUseAndroidId() => true;
    public string? GetCustomData() => null;
}

public sealed class SimulatedNetworkTests
{
    /// <summary>
    /// Goes into both the installed settings and the Kite configuration, so a leak from either
    /// would show up when the log is searched for it.
    /// </summary>
    private const string Key = "Kq7secretKEY0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOP";

    /// <summary>
    /// Builds a running host whose engine and ad networks share one seed, which makes a flaky run
    /// repeatable. The caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost Host(AdBehaviour behaviour, int seed = 3)
    {
        var host = new HeadlessHost(new AdsOnlyGame(), new HostOptions { ResourceRoot = HeadlessHost.FindAssets(), Seed = seed });
        // An ad takes 1 s to load and a network 0.5 s to start; the waits in the tests are chosen
        // around these two numbers. The lookup supplies the overlay's texts by id, with {0} taking
        // the seconds left.
        AdNetworks.Install(host.Engine, AdSettings.Defaults with { Behaviour = behaviour, LoadDelay = 1f, InitDelay = 0.5f, Seed = seed, MediaKey = Key },
            id => id == 1401 ? "Reward in {0} s" : id == 1402 ? "Skip" : "Close");
        host.Step();
        return host;
    }

    /// <summary>
    /// Returns with the network started and the ad's load only just begun, so the ad is due about 1
    /// s after this call. Both listeners are set before Load so that no callback is missed.
    /// </summary>
    private static KiteRewardVideoAd InitAndLoad(HeadlessHost host, Recording rec)
    {
        var config = new KiteAdConfig.Builder().SetMediaId(1234567).SetMediaName("Quillmere").SetMediaKey(Key).SetDebugLog(true).SetMediaVersion("1").SetChannel("desktop").Build();
        bool inited = false;
        KiteSdk.Init(config, new Controller(), () => inited = true);
        // Init only begins the start; the callback and IsInited follow once the 0.5 s delay has
        // passed, which the 0.6 s step covers.
        Assert.False(KiteSdk.IsInited);
        host.StepSeconds(0.6);
        Assert.True(inited && KiteSdk.IsInited);
        var ad = new KiteRewardVideoAd(new KiteAdRequest.Builder().SetSpaceId(7).SetExtra("{}").SetUserId("123").Build());
        ad.SetLoadListener(rec);
        ad.SetInteractionListener(rec);
        ad.Load();
        return ad;
    }

    [Fact]
    public void A_reward_video_loads_plays_counts_down_and_closes_with_every_callback_on_the_main_thread()
    {
        using var host = Host(AdBehaviour.Always);
        var rec = new Recording();
        var ad = InitAndLoad(host, rec);
        // 0.9 s falls short of the 1 s load delay, so nothing may have arrived; the next 0.5 s
        // brings the total to 1.4 s and crosses it.
        host.StepSeconds(0.9);
        Assert.Empty(rec.Calls);
        host.StepSeconds(0.5);
        Assert.Equal(["loaded", "cached"], rec.Calls);

        ad.Show();
        // The overlay is read after a step, which gives the show a frame to take effect.
        host.Step();
        var overlay = AdNetworks.Current.Overlay;
        Assert.True(overlay.IsPlaying);
        Assert.Equal("Reward in 5 s", overlay.CountdownText);
        // Skip cannot be clicked at the start; it is on offer by the time 2.1 s have played.
        Assert.False(host.Click(AdOverlay.SkipPath));
        host.StepSeconds(2.1);
        // About 2.9 of the 5 seconds are left, and the text shows 3.
        Assert.Equal("Reward in 3 s", overlay.CountdownText);
        Assert.True(overlay.SkipVisible);
        // This takes playing time to about 5.1 s, past the end of the video, where the skip button
        // gives way to the close button.
        host.StepSeconds(3);
        Assert.False(overlay.SkipVisible);
        Assert.True(overlay.CloseVisible);
        Assert.True(host.Click(AdOverlay.ClosePath));
        host.Step();
        Assert.False(overlay.IsPlaying);
        // The reward is verified before completion is reported, and "close" comes only after the
        // click, not when the countdown ends.
        Assert.Equal(["loaded", "cached", "show", "verify True", "complete", "close"], rec.Calls);
        Assert.Equal([Environment.CurrentManagedThreadId], rec.Threads);
        Assert.DoesNotContain(host.Log, l => l.Text.Contains(Key));
        // Shows that the key was mentioned without being printed. Without this line the check
        // above would also pass if nothing had been logged about it.
        Assert.Contains(host.Log, l => l.Text.Contains("media key given"));
    }

    [Fact]
    public void The_full_screen_video_takes_every_click_from_what_lies_under_it()
    {
        using var host = Host(AdBehaviour.Always);
        var rec = new Recording();
        var ad = InitAndLoad(host, rec);
        host.StepSeconds(1.5);
        ad.Show();
        host.Step();
        var backdrop = host.Find("AdOverlay/Video")!;
        var canvas = host.Find<Canvas>("AdOverlay")!;
        Assert.Equal(90, canvas.SortOrder);
        // Takes a point near a corner of the screen. The backdrop or anything inside it may be
        // hit; any other object there would mean that clicks pass through the video.
        var hit = host.Engine.Events.Raycast(new System.Numerics.Vector2(40, 40));
        Assert.NotNull(hit);
        Assert.True(hit == backdrop || IsUnder(hit!, backdrop));
    }

    /// <summary>
    /// Climbs the chain of parents until it meets root or runs out. The climb starts at go itself,
    /// so an object counts as being under itself.
    /// </summary>
    private static bool IsUnder(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t is not null; t = t.Parent) if (t.GameObject == root) return true;
        return false;
    }

    [Fact]
    public void A_skipped_video_reports_the_skip_and_then_the_close()
    {
        using var host = Host(AdBehaviour.Always);
        var rec = new Recording();
        var ad = InitAndLoad(host, rec);
        host.StepSeconds(1.5);
        ad.Show();
        // 2.2 s is late enough for the skip button and well before the video's end at 5 s.
        host.StepSeconds(2.2);
        Assert.True(host.Click(AdOverlay.SkipPath));
        host.Step();
        Assert.True(host.Click(AdOverlay.ClosePath));
        host.Step();
        // Neither "verify" nor "complete" appears, so a skipped video earns no reward. The close
        // still needs its own click.
        Assert.Equal(["loaded", "cached", "show", "skipped", "close"], rec.Calls);
    }

    [Fact]
    public void No_fill_fails_the_load_and_a_disposed_ad_stays_silent()
    {
        using var host = Host(AdBehaviour.Never);
        var rec = new Recording();
        var ad = InitAndLoad(host, rec);
        host.StepSeconds(1.5);
        Assert.Equal([$"error {KiteErrors.NoFill} no ad to fill this space"], rec.Calls);

        // From here a load would succeed, so silence from the second ad can only come from its
        // disposal.
        AdNetworks.Current.Behaviour = AdBehaviour.Always;
        var second = new KiteRewardVideoAd(ad.Request);
        second.SetLoadListener(rec);
        second.Load();
        // Disposed before its 1 s delay is up, so the waiting result has to be dropped. The 2 s
        // step gives it ample time to arrive if it were not.
        second.Dispose();
        host.StepSeconds(2);
        // Still just the first ad's error.
        Assert.Single(rec.Calls);
    }

    [Fact]
    public void Flaky_failures_repeat_with_the_seed_and_mix_success_with_failure()
    {
        // Each run gets its own host and recording, so only the seed links two runs. It makes 31
        // loads, one in InitAndLoad and 30 in the loop, and the 1.6 s step lets them finish
        // together.
        List<string> Run(int seed)
        {
            using var host = Host(AdBehaviour.Flaky, seed);
            var rec = new Recording();
            InitAndLoad(host, rec);
            for (int i = 0; i < 30; i++)
            {
                var ad = new KiteRewardVideoAd(new KiteAdRequest.Builder().SetSpaceId(7).Build());
                ad.SetLoadListener(rec);
                ad.Load();
            }
            host.StepSeconds(1.6);
            // "cached" is the second callback of a successful load; without it the list reads as a
            // row of outcomes.
            return rec.Calls.Where(c => c != "cached").ToList();
        }
        var a = Run(11);
        Assert.Equal(a, Run(11));
        // Equal runs alone would also pass if every load ended the same way, so a success and a
        // timeout must both be present.
        Assert.Contains("loaded", a);
        Assert.Contains($"error {KiteErrors.Timeout} NULL", a);
    }

    [Fact]
    public void A_banner_sits_on_its_baseline_at_its_offset_and_reports_its_clicks()
    {
        using var host = Host(AdBehaviour.Always);
        var rec = new Recording();
        InitAndLoad(host, rec);
        var banner = new KiteBannerAd(new KiteAdRequest.Builder().SetSpaceId(8).SetUserId("123").Build());
        banner.SetLoadListener(rec);
        banner.Load();
        host.StepSeconds(1.1);
        // Baseline 1 with offset 40 must place the banner's YMax 40 short of the screen height,
        // which is compared to one decimal place.
        banner.Baseline = 1;
        banner.Offset = 40;
        // The interaction listener is set only after loading, which is early enough because its
        // first callback comes with Show.
        banner.SetInteractionListener(rec);
        banner.Show();
        host.Step();
        var rect = host.Find("AdOverlay/Banner")!.RectTransform!.ScreenRect;
        Assert.Equal(host.Engine.ScreenHeight - 40, rect.YMax, 1);
        // A download click leaves the banner up, so the close button can still be clicked after
        // it.
        Assert.True(host.Click(AdOverlay.BannerDownloadPath));
        Assert.True(host.Click(AdOverlay.BannerClosePath));
        host.Step();
        Assert.False(banner.IsShowing);
        Assert.Equal(["banner loaded", "banner show", "banner download", "banner close"], rec.Calls.Where(c => c.StartsWith("banner", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_first_network_waits_for_its_start_readies_one_show_and_reports_a_skip()
    {
        using var host = Host(AdBehaviour.Always);
        var rec = new Recording();
        // Load and Show are both called before the network has started. The load is held until the
        // start is done, while the show fails without waiting.
        PlacementAds.Initialize("1000003", false, rec);
        PlacementAds.Load("Rewarded_Android", rec);
        PlacementAds.Show("Rewarded_Android", rec);
        host.StepSeconds(0.2);
        Assert.Equal(["show failed NotInitialized"], rec.Calls);
        // This makes 1.7 s in all, enough for the 0.5 s start followed by a 1 s load.
        host.StepSeconds(1.5);
        Assert.Equal(["show failed NotInitialized", "init", "loaded Rewarded_Android"], rec.Calls);

        PlacementAds.Show("Rewarded_Android", rec);
        // One load readies one show. The first call uses it up, so the second fails with NotReady
        // while the first goes on playing.
        PlacementAds.Show("Rewarded_Android", rec);
        host.StepSeconds(2.2);
        Assert.True(host.Click(AdOverlay.SkipPath));
        Assert.True(host.Click(AdOverlay.ClosePath));
        host.Step();
        // Skip(3) leaves out the three entries checked above. Completion is reported once, as
        // Skipped, after the overlay is closed.
        Assert.Equal(["start", "show failed NotReady", "complete Skipped"], rec.Calls.Skip(3));
    }

    [Fact]
    public void Uploads_reach_the_server_as_sent_unless_the_network_refuses_them()
    {
        using var host = Host(AdBehaviour.Always);
        var rec = new Recording();
        InitAndLoad(host, rec);
        KiteSdk.UploadUserActions([new KiteUserAction { ActionType = 2, ActionTime = 5, Amount = 2000, WinStatus = 0 }], rec);
        host.StepSeconds(0.4);
        // Each upload call adds one batch to Uploads, so a single entry holding the sent amount
        // means the action arrived unchanged.
        var sent = Assert.Single(AdNetworks.Current.Kite.Uploads);
        Assert.Equal(2000, sent[0].Amount);
        // The behaviour is read when an upload is handled, so changing it now makes this next
        // upload fail on the same host.
        AdNetworks.Current.Behaviour = AdBehaviour.Never;
        KiteSdk.UploadUserActions([new KiteUserAction()], rec);
        host.StepSeconds(0.4);
        Assert.Equal(["upload ok", $"upload failed {KiteErrors.UploadFailed}"], rec.Calls.Where(c => c.StartsWith("upload", StringComparison.Ordinal)));
    }
}
