using System.Collections;
using System.Globalization;
using Quillmere.Ads.Simulated;

namespace Quillmere.Ads;

/// <summary>
/// The wrapper of the second ad network, which serves every rewarded video of the game: it
/// initialises the network, keeps one reward video loaded, shows it on request and routes the
/// reward of a watched video to the panel that asked. It also carries a banner and a user-action
/// upload, driven from the developer overlay (F9).
/// </summary>
public sealed class KiteAd : Component
{
    public static KiteAd? Instance;
    public bool CanShowAd;
    public int GiveType;

    /// <summary>Whether a video of the networks is on screen (playing, or ended with its close button showing).</summary>
    public static bool VideoOnScreen => Engine.Current is not null && AdNetworks.Current.Overlay.IsPlaying;

    /// <summary>Closes the video on screen as its close button does, once that button shows; true when it did.</summary>
    public static bool CloseFinishedVideo()
    {
        if (Engine.Current is null) return false;
        var overlay = AdNetworks.Current.Overlay;
        if (!overlay.CloseVisible) return false;
        overlay.OnClose();
        return true;
    }

    /// <summary>Who is paid when the pending video pays; null sends it to the screen listening for its type.</summary>
    public IAdRewardReceiver? Receiver;

    // Account values: read from the settings when the wrapper is made, then fixed for its life.
    public readonly int PORTRAIT_BANNER_ID = AdsSubsystem.Settings.BannerSpaceId;
    public readonly int PORTRAIT_REWARD_ID = AdsSubsystem.Settings.RewardSpaceId;

    public InputField? bannerBaselineInput;
    public InputField? bannerOffsetInput;
    public KiteRewardVideoAd? _kiteRewardAd;
    public KiteBannerAd? _kiteBannerAd;
    public static int mainThreadId;

    /// <summary>Seconds before another load after a failed one; doubles up to <see cref="MaxRetrySeconds"/>.</summary>
    public float RetrySeconds = 5f;
    public float MaxRetrySeconds = 60f;

    /// <summary>The developer overlay (F9) that holds the banner's inputs and buttons.</summary>
    public GameObject? Developer;

    public const string DeveloperTemplate = "Prefabs/UI/AdDeveloper";

    private KiteAd? _previous;
    private bool _initialising;
    private float _nextRetry;
    private Coroutine? _retry;

    protected override void Awake()
    {
        // The wrapper before this one takes over again if this one goes (see OnDestroy).
        _previous = Instance is { IsDestroyed: false } ? Instance : null;
        Instance = this;
        mainThreadId = SystemInfo.ThreadId;
        // The offers panels and the wheel need a live wrapper in every scene.
        GameObject.DontDestroyOnLoad(GameObject);
        _nextRetry = RetrySeconds;
        BuildDeveloper();
        Init();
        // The network starts once: the end of this initialisation asks for the permissions and
        // loads the first video, so neither is asked for again while it is under way.
        if (!KiteSdk.IsInited) return;
        RequestPermission();
        LoadRewardVideoAd(false);
    }

    protected override FrameCallbacks Ticks => FrameCallbacks.Update;
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F9)) ToggleDeveloper();
    }

    protected override void OnDestroy()
    {
        if (Developer is not null) GameObject.Destroy(Developer);
        if (Instance == this) Instance = _previous is { IsDestroyed: false } ? _previous : null;
        _kiteRewardAd?.Dispose();
        _kiteBannerAd?.Dispose();
    }

    public void Init()
    {
        var s = AdsSubsystem.Settings;
        var config = new KiteAdConfig.Builder()
            .SetMediaId(s.MediaId)
            .SetMediaName("Quillmere")
            .SetMediaKey(s.MediaKey)
            .SetDebugLog(true)
            .SetMediaVersion("1")
            .SetChannel(s.Channel)
            .Build();
        var controller = new FormalCustomControllerWrapper(this);
        _initialising = true;
        KiteSdk.Init(config, controller, onInitedCallback);
        Debug.Log("初始化状态为" + (KiteSdk.IsInited ? "True" : "False"));
    }

    public void onInitedCallback()
    {
        _initialising = false;
        Debug.Log("kite初始化完成");
        RequestPermission();
        LoadRewardVideoAd(false);
    }

    public void RequestPermission()
    {
        if (!KiteSdk.IsInited)
        {
            ShowText("KiteAd 需要先初始化!");
            return;
        }
        KiteSdk.RequestPermissionIfNecessary();
        ShowText("请求权限");
    }

    public void LoadRewardVideoAd(bool horizontal)
    {
        if (IsDestroyed) return;
        StartCoroutine(LoadRoutine(this, banner: false));
    }

    public void LoadBannerAd(bool isHorizontal)
    {
        if (IsDestroyed) return;
        StartCoroutine(LoadRoutine(this, banner: true));
    }

    // Waits, a frame at a time, for the network to finish starting, then makes and loads the ad.
    private static IEnumerator LoadRoutine(KiteAd k, bool banner)
    {
        if (!KiteSdk.IsInited)
        {
            // An initialisation already under way is waited for, not started a second time.
            if (!k._initialising && !Guard(k, static x => { x.ShowText("KiteAd 没有初始化!将自动初始化"); x.Init(); })) yield break;
            while (!KiteSdk.IsInited) yield return null;
            k.ShowText("KiteAd 初始化完毕");
        }
        if (banner) Guard(k, static x => x.CreateBanner());
        else Guard(k, static x => x.CreateRewardVideo());
    }

    private static bool Guard(KiteAd k, Action<KiteAd> step)
    {
        try
        {
            step(k);
            return true;
        }
        catch (Exception ex)
        {
            Debug.LogError("[Orrin:KiteAd] 加载中断: " + ex.GetType().Name + ": " + ex.Message);
            return false;
        }
    }

    private void CreateRewardVideo()
    {
        if (_kiteRewardAd is not null)
        {
            _kiteRewardAd.Dispose();
            _kiteRewardAd = null;
        }
        var request = new KiteAdRequest.Builder().SetSpaceId(PORTRAIT_REWARD_ID).SetExtra("{}").SetUserId("123").Build();
        _kiteRewardAd = new KiteRewardVideoAd(request);
        _kiteRewardAd.SetLoadListener(new RewardVideoAdLoadListener(this));
        _kiteRewardAd.Load();
    }

    private void CreateBanner()
    {
        if (_kiteBannerAd is not null)
        {
            _kiteBannerAd.Dispose();
            _kiteBannerAd = null;
        }
        var request = new KiteAdRequest.Builder().SetSpaceId(PORTRAIT_BANNER_ID).SetUserId("123").Build();
        _kiteBannerAd = new KiteBannerAd(request);
        _kiteBannerAd.SetLoadListener(new BannerAdLoadListener(this));
        _kiteBannerAd.Load();
    }

    public void PlayRewardVideoAd()
    {
        if (!KiteSdk.IsInited)
        {
            ShowText("KiteAd 需要先初始化!");
            return;
        }
        if (_kiteRewardAd is not null)
        {
            _kiteRewardAd.SetInteractionListener(new RewardVideoInteractionListener(this));
            _kiteRewardAd.Show();
            // A video plays once: no request may reach it again; the next one loads when this one closes.
            CanShowAd = false;
            return;
        }
        Debug.LogError("[Orrin::AD] 未加载好视频,无法播放!");
        LoadRewardVideoAd(false);
    }

    public void PlayBannerAd()
    {
        if (!KiteSdk.IsInited)
        {
            ShowText("KiteAd 需要先初始化!");
            return;
        }
        if (_kiteBannerAd is null)
        {
            // The missing banner says nothing about the reward video, so the video stays available.
            Debug.LogError("[Orrin::AD] 未加载好视频,无法播放!");
            return;
        }
        int baseline = ParseOrZero(bannerBaselineInput?.text);
        if (baseline != 0 && baseline != 1) Debug.LogError("Banner Baseline 只能设置成 0 或者 1");
        int offset = ParseOrZero(bannerOffsetInput?.text);
        _kiteBannerAd.Baseline = baseline;
        _kiteBannerAd.Offset = offset;
        _kiteBannerAd.SetInteractionListener(new BannerInteractionListener(this));
        _kiteBannerAd.Show();
    }

    private static int ParseOrZero(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public void OnClickUserActionButton()
    {
        var actions = new KiteUserAction[3];
        for (int i = 0; i < 3; i++)
        {
            actions[i] = new KiteUserAction
            {
                ActionType = i,
                ActionTime = SystemInfo.UtcNow.ToUnixTimeMilliseconds(),
                Amount = i * 1000,
                WinStatus = i % 2,
            };
        }
        KiteSdk.UploadUserActions(actions, new CustomUserAction(this));
    }

    public void ShowAD(int type) => ShowAD(type, null);

    /// <summary>Plays a rewarded video; when it pays, <paramref name="receiver"/> gets the reward of <paramref name="type"/>.</summary>
    public void ShowAD(int type, IAdRewardReceiver? receiver)
    {
        if (!RewardRouting.Request(CanShowAd, type, receiver, ref GiveType, ref Receiver)) return;
        PlayRewardVideoAd();
    }

    public void RewardAD() => RewardRouting.Route(ref GiveType, ref Receiver);

    public void ShowText(string content) =>
        Debug.Log("[Orrin:KiteAd] " + content + " | Time: " + SystemInfo.LocalNow.DateTime.ToString("g", CultureInfo.CurrentCulture));

    // A failed load is tried again after a pause that grows, so one bad answer does not end the videos for good.
    private void ScheduleRetry()
    {
        if (IsDestroyed || _retry is { IsRunning: true }) return;
        _retry = StartCoroutine(RetryRoutine(this, _nextRetry));
        _nextRetry = MathF.Min(_nextRetry * 2, MaxRetrySeconds);
    }

    private static IEnumerator RetryRoutine(KiteAd k, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (!k.CanShowAd) k.LoadRewardVideoAd(false);
    }

    private void BuildDeveloper()
    {
        Layout? template;
        try { template = Resources.Load<Layout>(DeveloperTemplate); }
        catch (LayoutException ex) { Debug.LogError(ex.Message); return; }
        if (template is null) return;
        Developer = GameObject.Instantiate(template, null);
        GameObject.DontDestroyOnLoad(Developer);
        Developer.SetActive(false);
        var t = Developer.Transform;
        bannerBaselineInput = t.Find("Panel/Baseline")?.GameObject.GetComponent<InputField>();
        bannerOffsetInput = t.Find("Panel/Offset")?.GameObject.GetComponent<InputField>();
        Bind(t, "Panel/LoadBanner", () => LoadBannerAd(false));
        Bind(t, "Panel/ShowBanner", PlayBannerAd);
        Bind(t, "Panel/Upload", OnClickUserActionButton);
        Bind(t, "Panel/LoadVideo", () => LoadRewardVideoAd(false));
        Bind(t, "Panel/CloseTools", ToggleDeveloper);
    }

    private static void Bind(Transform root, string path, Action action) =>
        root.Find(path)?.GameObject.GetComponent<Button>()?.onClick.AddListener(action);

    public void ToggleDeveloper()
    {
        if (Developer is null || Developer.IsDestroyed) return;
        Developer.SetActive(!Developer.ActiveSelf);
    }

    private static string MainThread() => (SystemInfo.ThreadId == mainThreadId) ? "True" : "False";

    private static string Msg(string? message) => message ?? "NULL";

    /// <summary>Answers the network's privacy questions.</summary>
    public sealed class FormalCustomControllerWrapper : IKiteCustomController
    {
        public readonly KiteAd example;
        public FormalCustomControllerWrapper(KiteAd example) => this.example = example;

        // The privacy policy says the game collects nothing, so the network may read nothing.
        public bool CanUseLocation() => false;
        public KiteLocation? GetLocation() => null;
        public bool CanUsePhoneState() => false;
        public string GetDevImei() => "";
        public bool CanUseWifiState() => false;
        public bool CanUseWriteExternal() => false;
        public string? GetDevOaid() => null;
        public bool CanReadInstalledPackages() => false;
        public bool CanUseAndroidId() => false;
        public string? GetCustomData() => null;
    }

    public sealed class RewardVideoAdLoadListener : IKiteRewardVideoAdLoadListener
    {
        public readonly KiteAd example;
        public RewardVideoAdLoadListener(KiteAd example) => this.example = example;

        public void OnError(int code, string? message)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "加载激励视频错误! 错误 code: {0} message: {1}", code, Msg(message)));
            var k = Instance;
            if (k is null) return;
            k.CanShowAd = false;
            k.ScheduleRetry();
        }

        public void OnVideoCached(KiteRewardVideoAd ad) =>
            example.ShowText(string.Format(CultureInfo.InvariantCulture, "{0}素材 Cached 完毕! ad != null: {1} Thread On MainThread: {2}", ad.AdType, "True", MainThread()));

        public void OnVideoLoaded(KiteRewardVideoAd ad)
        {
            example.ShowText(string.Format(CultureInfo.InvariantCulture, "{0}素材 Load 完毕! ad != null: {1} Thread On MainThread: {2}", ad.AdType, "True", MainThread()));
            Debug.Log("Kite广告加载完成");
            var k = Instance;
            if (k is null) return;
            k.CanShowAd = true;
            k._nextRetry = k.RetrySeconds;
        }
    }

    public sealed class RewardVideoInteractionListener : IKiteRewardVideoInteractionListener
    {
        public readonly KiteAd example;
        public RewardVideoInteractionListener(KiteAd example) => this.example = example;

        public void OnAdShow(KiteRewardVideoAd ad) => example.ShowText("[Orrin::AD] " + ad.AdType + " OnAdShow");

        public void OnAdClose(KiteRewardVideoAd ad)
        {
            example.ShowText("[Orrin::AD] " + ad.AdType + " OnAdClose");
            var k = Instance;
            if (k is null) return;
            k.RewardAD();
            // The shown video is used up; the next request needs a fresh one.
            if (k._kiteRewardAd == ad)
            {
                k.CanShowAd = false;
                k.LoadRewardVideoAd(false);
            }
        }

        public void OnVideoComplete(KiteRewardVideoAd ad)
        {
            example.ShowText("[Orrin::AD] " + ad.AdType + " OnVideoComplete");
            Instance?.RewardAD();
        }

        public void OnVideoError(KiteRewardVideoAd ad)
        {
            example.ShowText("[Orrin::AD] " + ad.AdType + " OnVideoError");
            Tip.Instance?.ShowTip(1015);
        }

        public void OnRewardVerify(KiteRewardVideoAd ad, bool rewardVerify, int rewardAmount, string rewardName, int code, string msg) =>
            example.ShowText(string.Format(CultureInfo.InvariantCulture,
                "[Orrin::AD] {0} OnRewardVerify rewardVerify: {1} rewardAmount: {2} rewardName: {3} code: {4} msg: {5}",
                ad.AdType, rewardVerify ? "True" : "False", rewardAmount, rewardName, code, msg));

        public void OnSkippedVideo(KiteRewardVideoAd ad)
        {
            example.ShowText("[Orrin::AD] " + ad.AdType + " OnSkippedVideo");
            Instance?.RewardAD();
        }
    }

    public sealed class BannerAdLoadListener : IKiteBannerAdLoadListener
    {
        public readonly KiteAd example;
        public BannerAdLoadListener(KiteAd example) => this.example = example;

        public void OnError(int code, string? message) =>
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "加载Banner错误! 错误 code: {0} message: {1}", code, Msg(message)));

        public void OnBannerLoaded(KiteBannerAd ad) =>
            example.ShowText(string.Format(CultureInfo.InvariantCulture, "{0}广告 Loaded 完毕! ad != null: {1} Thread On MainThread: {2}", ad.AdType, "True", MainThread()));
    }

    public sealed class BannerInteractionListener : IKiteBannerInteractionListener
    {
        public readonly KiteAd example;
        public BannerInteractionListener(KiteAd example) => this.example = example;

        public void OnAdShow(KiteBannerAd ad) => example.ShowText("[Orrin::AD] " + ad.AdType + "视频 OnAdShow");
        public void OnAdClose(KiteBannerAd ad) => example.ShowText("[Orrin::AD] " + ad.AdType + "视频 OnAdClose");
        public void OnAdClick(KiteBannerAd ad) => example.ShowText("[Orrin::AD] " + ad.AdType + "视频 OnAdClick");
        public void OnDownloadClick(KiteBannerAd ad) => example.ShowText("[Orrin::AD] " + ad.AdType + "视频 OnDownloadClick");
    }

    public sealed class CustomUserAction : IKiteUserActionCallback
    {
        public readonly KiteAd example;
        public CustomUserAction(KiteAd example) => this.example = example;

        public void OnSuccess() => example.ShowText("上报成功");

        public void OnFailed(int code, string message) =>
            example.ShowText(string.Format(CultureInfo.InvariantCulture, "上报失败 code: {0} message: {1}", code, message));
    }
}
