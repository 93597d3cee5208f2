/*
 * Simulates the second network's SDK, from its configuration and initialisation to reward videos,
 * banners and user-action uploads. Callers initialise through KiteSdk, then create an ad from a
 * request, set its listeners, load it and show it. KiteNetwork holds the shared state, above all
 * IsInited, without which loads and uploads end in an error. Loads and uploads settle their
 * success when called and report it later through AdNetworks.After. Showing is handed to the
 * overlay, which steers a video through IVideoSession and calls a banner's interaction listener
 * directly.
 */
using Quillmere.Platform;

namespace Quillmere.Ads.Simulated;

/// <summary>Account configuration of the second network's SDK, made by <see cref="Builder"/>.</summary>
public sealed class KiteAdConfig
{
    /// <summary>
    /// Private, so a configuration comes from Builder alone and stays fixed once built.
    /// </summary>
    private KiteAdConfig() { }

    public long MediaId { get; private init; }
    public string MediaName { get; private init; } = "";
    public string MediaVersion { get; private init; } = "";
    public string Channel { get; private init; } = "";
    public bool DebugLog { get; private init; }

    // Kept for the handshake only; nothing prints it.
    internal string MediaKey { get; private init; } = "";

    /// <summary>
    /// Lets the initialisation log say whether a key was given without showing it.
    /// </summary>
    public bool HasMediaKey => MediaKey.Length > 0;

    /// <summary>
    /// Leaves the media key out on purpose: KiteNetwork.Init writes this text to the log.
    /// </summary>
    public override string ToString() => $"media {MediaId} \"{MediaName}\" v{MediaVersion}, channel {Channel}, debug {DebugLog}";

    /// <summary>
    /// The setters turn a null text into an empty one, so the configuration's texts are not null
    /// and HasMediaKey can read the length.
    /// </summary>
    public sealed class Builder
    {
        private long _mediaId;
        private string _mediaName = "", _mediaKey = "", _mediaVersion = "", _channel = "";
        private bool _debug;

        public Builder SetMediaId(long id) { _mediaId = id; return this; }
        public Builder SetMediaName(string name) { _mediaName = name ?? ""; return this; }
        public Builder SetMediaKey(string key) { _mediaKey = key ?? ""; return this; }
        public Builder SetDebugLog(bool on) { _debug = on; return this; }
        public Builder SetMediaVersion(string version) { _mediaVersion = version ?? ""; return this; }
        public Builder SetChannel(string channel) { _channel = channel ?? ""; return this; }

        /// <summary>
        /// Copies the present values into a new object; later setter calls do not reach a
        /// configuration already built.
        /// </summary>
        public KiteAdConfig Build() => new()
        {
            MediaId = _mediaId, MediaName = _mediaName, MediaKey = _mediaKey,
            DebugLog = _debug, MediaVersion = _mediaVersion, Channel = _channel,
        };
    }
}

/// <summary>A place the SDK may be told to use instead of the device's.</summary>
public sealed record KiteLocation(double Latitude, double Longitude);

/// <summary>The SDK's privacy questions; the app answers each.</summary>
public interface IKiteCustomController
{
    /// <summary>
    /// KiteNetwork.Init asks the yes/no questions for its debug log only. The answers do not change
    /// how ads load or show.
    /// </summary>
    bool CanUseLocation();
    KiteLocation? GetLocation();
    bool CanUsePhoneState();
    string GetDevImei();
    bool CanUseWifiState();
    bool CanUseWriteExternal();
    string? GetDevOaid();
    bool CanReadInstalledPackages();
    bool CanUseAndroidId();
    string? GetCustomData();
}

/// <summary>What an ad request asks for: the ad space, an extra value and the user.</summary>
public sealed class KiteAdRequest
{
    private KiteAdRequest() { }

    public int SpaceId { get; private init; }
    public string? Extra { get; private init; }
    public string? UserId { get; private init; }

    /// <summary>
    /// Nothing is checked or replaced: an unset space stays 0, and Extra and UserId stay null. The
    /// simulated ads keep the request but do not consult it when they load.
    /// </summary>
    public sealed class Builder
    {
        private int _spaceId;
        private string? _extra, _userId;

        public Builder SetSpaceId(int id) { _spaceId = id; return this; }
        public Builder SetExtra(string extra) { _extra = extra; return this; }
        public Builder SetUserId(string userId) { _userId = userId; return this; }
        public KiteAdRequest Build() => new() { SpaceId = _spaceId, Extra = _extra, UserId = _userId };
    }
}

/// <summary>The kind of an ad object, whose name the wrapper writes into its log lines.</summary>
public enum KiteAdKind
{
    RewardVideo,
    Banner,
}

/// <summary>
/// A successful load brings OnVideoLoaded and, 0.3 s later, OnVideoCached; a failed one brings
/// OnError alone. Disposing of the ad stops whatever is still to come.
/// </summary>
public interface IKiteRewardVideoAdLoadListener
{
    void OnError(int code, string? message);
    void OnVideoCached(KiteRewardVideoAd ad);
    void OnVideoLoaded(KiteRewardVideoAd ad);
}

/// <summary>
/// A served show brings OnAdShow, then OnRewardVerify with OnVideoComplete, or OnSkippedVideo, or
/// OnVideoError, and OnAdClose once the player closes. A refused show brings OnVideoError and
/// OnAdClose with no OnAdShow before them.
/// </summary>
public interface IKiteRewardVideoInteractionListener
{
    void OnAdShow(KiteRewardVideoAd ad);
    void OnAdClose(KiteRewardVideoAd ad);
    void OnVideoComplete(KiteRewardVideoAd ad);
    void OnVideoError(KiteRewardVideoAd ad);
    void OnRewardVerify(KiteRewardVideoAd ad, bool rewardVerify, int rewardAmount, string rewardName, int code, string msg);
    void OnSkippedVideo(KiteRewardVideoAd ad);
}

public interface IKiteBannerAdLoadListener
{
    void OnError(int code, string? message);
    void OnBannerLoaded(KiteBannerAd ad);
}

/// <summary>
/// OnAdClose reports the player's press on the close button; disposing of the banner hides it
/// without this call.
/// </summary>
public interface IKiteBannerInteractionListener
{
    void OnAdShow(KiteBannerAd ad);
    void OnAdClose(KiteBannerAd ad);
    void OnAdClick(KiteBannerAd ad);
    void OnDownloadClick(KiteBannerAd ad);
}

/// <summary>One user action to report: its kind, when (UTC milliseconds since 1970), an amount and a win status.</summary>
public sealed class KiteUserAction
{
    public int ActionType { get; set; }
    public long ActionTime { get; set; }
    public int Amount { get; set; }
    public int WinStatus { get; set; }
}

/// <summary>
/// Each upload is answered by one of the two, 0.3 s after the call.
/// </summary>
public interface IKiteUserActionCallback
{
    void OnSuccess();
    void OnFailed(int code, string message);
}

/// <summary>The second network's SDK entry points, served by the simulated network of the running engine.</summary>
public static class KiteSdk
{
    /// <summary>
    /// Looked up at every call, so it follows the running engine; without a current one the lookup
    /// has nothing to serve.
    /// </summary>
    private static KiteNetwork Net => AdNetworks.Current.Kite;

    public static bool IsInited => Net.IsInited;

    public static void Init(KiteAdConfig config, IKiteCustomController controller, Action onInited) => Net.Init(config, controller, onInited);

    public static void RequestPermissionIfNecessary() => Net.RequestPermissionIfNecessary();

    public static void UploadUserActions(KiteUserAction[] actions, IKiteUserActionCallback callback) => Net.Upload(actions, callback);
}

/// <summary>Error codes the simulated second network reports.</summary>
public static class KiteErrors
{
    public const int NotInitialised = 4000;
    public const int NoFill = 4001;
    public const int Timeout = 5001;
    public const int AlreadyShown = 5002;
    public const int Busy = 5003;
    public const int UploadFailed = 6001;
}

/// <summary>A reward video of the second network: load it, then show it once.</summary>
public sealed class KiteRewardVideoAd : IVideoSession
{
    /// <summary>
    /// Fixed at construction: an ad keeps its network even if AdNetworks.Install later replaces the
    /// current one.
    /// </summary>
    private readonly KiteNetwork _net;
    private IKiteRewardVideoAdLoadListener? _load;
    private IKiteRewardVideoInteractionListener? _interaction;

    public KiteRewardVideoAd(KiteAdRequest request)
    {
        Request = request;
        _net = AdNetworks.Current.Kite;
        // Together with Disposed this count shows whether reward videos were left undisposed.
        _net.Created++;
    }

    public KiteAdRequest Request { get; }
    public KiteAdKind AdType => KiteAdKind.RewardVideo;
    public bool IsLoaded { get; private set; }
    public bool IsShown { get; private set; }
    public bool IsDisposed { get; private set; }
    /// <summary>
    /// True from Load until its result arrives, so a second Load in between is ignored.
    /// </summary>
    internal bool Loading;

    /// <summary>
    /// Holds one listener, the last one set. It is read at delivery, so a listener set after Load
    /// still hears the result.
    /// </summary>
    public void SetLoadListener(IKiteRewardVideoAdLoadListener listener) => _load = listener;
    public void SetInteractionListener(IKiteRewardVideoInteractionListener listener) => _interaction = listener;

    public void Load()
    {
        // A failed load leaves both flags false, so the same ad may try again.
        if (IsDisposed || Loading || IsLoaded) return;
        Loading = true;
        var n = _net.Networks;
        if (!_net.IsInited)
        {
            n.After(0.05f, static ad => ad.FailLoad(KiteErrors.NotInitialised, "SDK not initialised"), this);
            return;
        }
        // Settled now, so changing Behaviour during the delay does not alter whether this load
        // succeeds.
        bool fail = n.Fails(true);
        n.After(n.Settings.LoadDelay, static s => s.ad.FinishLoad(s.fail), (ad: this, fail));
    }

    private void FinishLoad(bool fail)
    {
        if (IsDisposed) return;
        if (fail)
        {
            // Picks only the error's form, from the behaviour at delivery: Flaky gives 5001
            // without a message, otherwise 4001 with one. A null message is therefore normal for
            // listeners.
            bool timeout = _net.Networks.Behaviour == AdBehaviour.Flaky;
            FailLoad(timeout ? KiteErrors.Timeout : KiteErrors.NoFill, timeout ? null : "no ad to fill this space");
            return;
        }
        // Both flags change before the listener is called, so it may call Show from within
        // OnVideoLoaded.
        Loading = false;
        IsLoaded = true;
        _load?.OnVideoLoaded(this);
        _net.Networks.After(0.3f, static ad => { if (!ad.IsDisposed) ad._load?.OnVideoCached(ad); }, this);
    }

    /// <summary>
    /// Clears Loading before the listener runs, so a listener may call Load again at once.
    /// </summary>
    private void FailLoad(int code, string? message)
    {
        if (IsDisposed) return;
        Loading = false;
        _load?.OnError(code, message);
    }

    public void Show()
    {
        if (IsDisposed) return;
        var n = _net.Networks;
        // IsShown is not reset, so each ad plays once, even if that play was skipped or failed.
        // IsPlaying also covers a finished video still waiting to be closed.
        if (!IsLoaded || IsShown || n.Overlay.IsPlaying)
        {
            // The SDK answers a show it cannot serve with an error, then closes the ad.
            n.After(0.05f, static ad => { if (ad.IsDisposed) return; ad._interaction?.OnVideoError(ad); ad._interaction?.OnAdClose(ad); }, this);
            return;
        }
        IsShown = true;
        // With false, the Never behaviour does not stop a video that is already loaded, for
        // instance when the setting changed after the load. Only Flaky can make the play fail.
        n.Overlay.PlayVideo(this, n.Fails(false));
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        // Set before anything else, so callbacks already queued find the ad disposed and stay
        // silent. The check above makes a repeated call count once.
        IsDisposed = true;
        _net.Disposed++;
        _net.Networks.Overlay.Forget(this);
    }

    void IVideoSession.Shown() { if (!IsDisposed) _interaction?.OnAdShow(this); }
    /// <summary>
    /// The only step that grants a reward, reported before the completion; skipped and failed
    /// videos do not reach OnRewardVerify.
    /// </summary>
    void IVideoSession.Completed()
    {
        if (IsDisposed) return;
        _interaction?.OnRewardVerify(this, true, 1, "reward", 0, "ok");
        _interaction?.OnVideoComplete(this);
    }
    void IVideoSession.Skipped() { if (!IsDisposed) _interaction?.OnSkippedVideo(this); }
    void IVideoSession.Failed() { if (!IsDisposed) _interaction?.OnVideoError(this); }
    void IVideoSession.Closed() { if (!IsDisposed) _interaction?.OnAdClose(this); }
}

/// <summary>A banner of the second network, placed by a baseline (0 bottom, 1 top) and an offset from it.</summary>
public sealed class KiteBannerAd
{
    private readonly KiteNetwork _net;
    private IKiteBannerAdLoadListener? _load;
    /// <summary>
    /// Internal because the overlay calls it directly for show, click, download and close.
    /// </summary>
    internal IKiteBannerInteractionListener? Interaction;

    public KiteBannerAd(KiteAdRequest request)
    {
        Request = request;
        _net = AdNetworks.Current.Kite;
    }

    public KiteAdRequest Request { get; }
    public KiteAdKind AdType => KiteAdKind.Banner;
    /// <summary>
    /// The overlay reads Baseline and Offset in ShowBanner, so a change takes effect at the next
    /// Show.
    /// </summary>
    public int Baseline { get; set; }
    public int Offset { get; set; }
    public bool IsLoaded { get; private set; }
    public bool IsDisposed { get; private set; }
    /// <summary>
    /// Taken from the overlay and not stored, so it turns false when the player closes the banner
    /// or another takes its place.
    /// </summary>
    public bool IsShowing => !IsDisposed && _net.Networks.Overlay.BannerShowing == this;

    public void SetLoadListener(IKiteBannerAdLoadListener listener) => _load = listener;
    public void SetInteractionListener(IKiteBannerInteractionListener listener) => Interaction = listener;

    /// <summary>
    /// Unlike the reward video, each call starts a load of its own with its own answer, and a
    /// failed one does not clear an earlier IsLoaded.
    /// </summary>
    public void Load()
    {
        if (IsDisposed) return;
        var n = _net.Networks;
        if (!_net.IsInited)
        {
            n.After(0.05f, static b => { if (!b.IsDisposed) b._load?.OnError(KiteErrors.NotInitialised, "SDK not initialised"); }, this);
            return;
        }
        bool fail = n.Fails(true);
        n.After(n.Settings.LoadDelay, static s =>
        {
            var b = s.banner;
            if (b.IsDisposed) return;
            if (s.fail) { b._load?.OnError(KiteErrors.NoFill, null); return; }
            // Set before the callback, so the listener may call Show from within OnBannerLoaded.
            b.IsLoaded = true;
            b._load?.OnBannerLoaded(b);
        }, (banner: this, fail));
    }

    /// <summary>
    /// May be repeated after the player closes the banner, with no new load.
    /// </summary>
    public void Show()
    {
        if (IsDisposed) return;
        if (!IsLoaded)
        {
            _net.Networks.SdkLog("[ads] banner shown before it loaded; nothing shown");
            return;
        }
        _net.Networks.Overlay.ShowBanner(this);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        // Does nothing if another banner, or none, is on screen.
        _net.Networks.Overlay.HideBanner(this);
    }
}

/// <summary>The simulated second network: initialisation, permissions and the user-action upload.</summary>
public sealed class KiteNetwork
{
    /// <summary>
    /// Callbacks waiting for the initialisation under way; one delayed call answers them all.
    /// </summary>
    private readonly List<Action> _pendingInits = new();
    private bool _initialising;
    private readonly List<KiteUserAction[]> _uploads = new();

    internal KiteNetwork(AdNetworks networks) => Networks = networks;

    internal AdNetworks Networks { get; }

    public bool IsInited { get; private set; }
    /// <summary>
    /// Counts calls, including those that join an initialisation already running.
    /// </summary>
    public int InitCalls { get; private set; }

    /// <summary>Reward-video ad objects made and disposed so far.</summary>
    public int Created { get; internal set; }
    public int Disposed { get; internal set; }

    /// <summary>The last configuration and privacy answers the network was given.</summary>
    public KiteAdConfig? Config { get; private set; }
    public IKiteCustomController? Controller { get; private set; }

    /// <summary>What the simulated server received, in order.</summary>
    public IReadOnlyList<KiteUserAction[]> Uploads => _uploads;

    internal void Init(KiteAdConfig config, IKiteCustomController controller, Action onInited)
    {
        InitCalls++;
        Config = config;
        Controller = controller;
        if (config.DebugLog)
        {
            Networks.SdkLog($"[ads] second network: initialising {config} (media key {(config.HasMediaKey ? "given" : "missing")})");
            Networks.SdkLog($"[ads] privacy: location {Yes(controller.CanUseLocation())}, phone state {Yes(controller.CanUsePhoneState())}, " +
                            $"wifi {Yes(controller.CanUseWifiState())}, storage {Yes(controller.CanUseWriteExternal())}, " +
                            $"installed apps {Yes(controller.CanReadInstalledPackages())}, android id {Yes(controller.CanUseAndroidId())}");
        }
        // Added before the check below, so a joining call is answered too. With a 0.5 s delay, a
        // second call 0.2 s after the first is answered 0.3 s later, together with it.
        _pendingInits.Add(onInited);
        if (_initialising) return;
        _initialising = true;
        // A repeat after success takes only 0.05 s, and IsInited stays true meanwhile.
        Networks.After(IsInited ? 0.05f : Networks.Settings.InitDelay, static net => net.FinishInit(), this);
    }

    private static string Yes(bool b) => b ? "yes" : "no";

    private void FinishInit()
    {
        // Both flags change before the callbacks, so they can load ads at once, and an Init made
        // from one starts a new round.
        _initialising = false;
        IsInited = true;
        // Every initialisation asked for reports its end once.
        var done = _pendingInits.ToArray();
        // Emptied before the loop: a callback that calls Init adds to this list, which must
        // neither disturb the loop nor lose the new entry.
        _pendingInits.Clear();
        foreach (var cb in done) cb();
    }

    internal void RequestPermissionIfNecessary()
    {
        // Silent until Init has supplied a configuration with debug logging on.
        if (Config?.DebugLog == true) Networks.SdkLog("[ads] second network: no runtime permissions are needed on the desktop");
    }

    internal void Upload(KiteUserAction[] actions, IKiteUserActionCallback callback)
    {
        // Copies every action at the call, so a caller that reuses or changes its objects during
        // the delay does not alter what is recorded. An empty array is accepted and recorded as
        // such.
        var copy = new KiteUserAction[actions.Length];
        for (int i = 0; i < actions.Length; i++)
            copy[i] = new KiteUserAction { ActionType = actions[i].ActionType, ActionTime = actions[i].ActionTime, Amount = actions[i].Amount, WinStatus = actions[i].WinStatus };
        // Before initialisation the upload fails without asking Fails, so no random number is
        // drawn.
        bool fail = !IsInited || Networks.Fails(true);
        Networks.After(0.3f, static s =>
        {
            if (s.fail) s.callback.OnFailed(s.net.IsInited ? KiteErrors.UploadFailed : KiteErrors.NotInitialised, s.net.IsInited ? "upload refused" : "SDK not initialised");
            else
            {
                // Recorded before OnSuccess, so the callback already finds it in Uploads. Refused
                // uploads are not recorded.
                s.net._uploads.Add(s.copy);
                s.callback.OnSuccess();
            }
        }, (net: this, copy, callback, fail));
    }
}
