using Quillmere.Ads;
using Quillmere.Platform;
using Quillmere.Ads.Simulated;
using Quillmere.Tests.Support;
using Quillmere.UI;

namespace Quillmere.Tests.Ads;

/// <summary>Boots the game with chosen ad settings and plays the ad overlay as a player would.</summary>
internal static class AdPlay
{
    public const float LoadDelay = 0.5f;

    public static HeadlessHost Boot(AdBehaviour behaviour = AdBehaviour.Always, float loadDelay = LoadDelay, float initDelay = 0.3f,
        int bones = 300, int cans = 0, string? mediaKey = null, int seed = 1)
    {
        var s = AdSettings.Defaults with { Behaviour = behaviour, LoadDelay = loadDelay, InitDelay = initDelay, Seed = seed };
        if (mediaKey is not null) s = s with { MediaKey = mediaKey };
        AdsSubsystem.Override = s;
        var dir = GameHost.DataDirWith(new Dictionary<string, object>
        {
            ["FirstEnter"] = 1, ["DOG"] = 1, ["Bone"] = bones, ["Gift"] = cans,
        });
        return GameHost.BootIntoGame(new HostOptions { DataDirectory = dir, Seed = seed });
    }

    public static KiteAd Kite => KiteAd.Instance ?? throw new InvalidOperationException("no KiteAd in the game");

    public static AdOverlay Overlay => AdNetworks.Current.Overlay;

    /// <summary>Steps until the second network has a video ready (at most ten seconds).</summary>
    public static void WaitForVideo(HeadlessHost host)
    {
        for (int i = 0; i < 600 && !Kite.CanShowAd; i++) host.Step();
        Assert.True(Kite.CanShowAd, "no reward video loaded within ten seconds");
    }

    public static void WaitForFirstNetwork(HeadlessHost host)
    {
        for (int i = 0; i < 600 && !(Ad.Instance?.CanShowAd ?? false); i++) host.Step();
        Assert.True(Ad.Instance?.CanShowAd, "no first-network video loaded within ten seconds");
    }

    /// <summary>Watches the playing video to its end and closes it.</summary>
    public static void WatchToEnd(HeadlessHost host)
    {
        Assert.True(Overlay.IsPlaying, "no video is playing");
        host.StepSeconds(AdSettings.Defaults.VideoSeconds + 0.2);
        Assert.True(host.Click(AdOverlay.ClosePath), "the close button could not be clicked");
        host.Step(2);
    }

    /// <summary>Skips the playing video as soon as the skip button shows, then closes it.</summary>
    public static void SkipAndClose(HeadlessHost host)
    {
        Assert.True(Overlay.IsPlaying, "no video is playing");
        Assert.False(host.Click(AdOverlay.SkipPath), "skip must not show at once");
        host.StepSeconds(AdSettings.Defaults.SkipAfterSeconds + 0.1);
        Assert.True(host.Click(AdOverlay.SkipPath), "the skip button could not be clicked");
        host.Step(2);
        Assert.True(host.Click(AdOverlay.ClosePath), "the close button could not be clicked");
        host.Step(2);
    }

    /// <summary>The tip strip's text when it shows, else null.</summary>
    public static string? TipText => Tip.Instance?.TipImage is { } img && img.GameObject.ActiveInHierarchy ? Tip.Instance.TipText?.text : null;

    /// <summary>Hides the tip strip, so the next tip is seen as new.</summary>
    public static void ClearTip()
    {
        Tip.Instance?.CloseTip();
    }

    /// <summary>Clicks the reward popup away, as the player does before the next press.</summary>
    public static void DismissPopup(HeadlessHost host)
    {
        var black = Tip.Instance?.Black;
        Assert.NotNull(black);
        Assert.True(host.Click(black!.Transform.Path), "the popup could not be clicked away");
        host.Step();
    }

    /// <summary>The reward popup's amount text when it shows, else null.</summary>
    public static string? RewardText =>
        Tip.Instance?.reward is { } r && r.ActiveInHierarchy ? r.Transform.Find("Text2")?.GameObject.GetComponent<Text>()?.text : null;

    public static int LinesContaining(HeadlessHost host, string part)
    {
        int n = 0;
        foreach (var l in host.Log) if (l.Text.Contains(part, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>Opens a panel through its HUD button, as a player does.</summary>
    public static void Open(HeadlessHost host, string hudButton, string scene)
    {
        Assert.True(host.Click(hudButton), $"HUD button {hudButton} could not be clicked");
        host.Step(2);
        Assert.True(SceneManager.IsLoaded(scene), $"{scene} did not open");
    }
}

internal static class Saved
{
    /// <summary>A value as the store on disk holds it now.</summary>
    public static int Int(HeadlessHost host, string key) => new PreferencesStore(host.DataDirectory, new DebugLog(null)).GetInt(key, int.MinValue);
}
