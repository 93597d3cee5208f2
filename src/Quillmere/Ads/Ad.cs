using Quillmere.Ads.Simulated;

namespace Quillmere.Ads;

/// <summary>
/// The wrapper of the first ad network: it initialises the network and keeps its rewarded placement
/// loaded, and offers the same request and reward routing as <see cref="KiteAd"/>. The game sends
/// its requests to the second network, so nothing here is called by the game's screens.
/// </summary>
public sealed class Ad : Component, IPlacementInitListener, IPlacementLoadListener, IPlacementShowListener
{
    public string gameId = AdsSubsystem.Settings.GameId;
    public string AdvertisementID = "Rewarded_Android";
    public static Ad? Instance;
    public bool CanShowAd;
    public bool TestMode;
    public int GiveType;

    /// <summary>Who is paid when the pending video pays; null sends it to the screen listening for its type.</summary>
    public IAdRewardReceiver? Receiver;

    private bool _duplicate;

    protected override void Awake()
    {
        if (Instance is { IsDestroyed: false } && Instance != this)
        {
            _duplicate = true;
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        if (_duplicate) return;
        if (!PlacementAds.IsInitialized && PlacementAds.IsSupported) PlacementAds.Initialize(gameId, TestMode, this);
        PlacementAds.Load(AdvertisementID, this);
    }

    public void ShowAD(int type) => ShowAD(type, null);

    /// <summary>Plays a rewarded video; when it pays, <paramref name="receiver"/> gets the reward of <paramref name="type"/>.</summary>
    public void ShowAD(int type, IAdRewardReceiver? receiver)
    {
        if (!RewardRouting.Request(CanShowAd, type, receiver, ref GiveType, ref Receiver)) return;
        PlacementAds.Show(AdvertisementID, this);
        PlacementAds.Load(AdvertisementID, this);
    }

    public void RewardAD() => RewardRouting.Route(ref GiveType, ref Receiver);

    public void OnInitializationComplete()
    {
        Debug.Log("广告实例化成功");
        PlacementAds.Load(AdvertisementID, this);
    }

    public void OnInitializationFailed(PlacementInitError failure, string message)
    {
        Debug.Log("广告实例化失败");
        Debug.Log(message);
    }

    public void OnAdLoaded(string placementId)
    {
        Debug.Log("广告加载完成");
        CanShowAd = true;
    }

    public void OnAdFailedToLoad(string placementId, PlacementLoadError failure, string message)
    {
        Debug.Log("广告加载失败");
        Debug.Log(message);
        CanShowAd = false;
    }

    public void OnShowStart(string placementId) { }

    public void OnShowClick(string placementId) { }

    public void OnShowFailure(string placementId, PlacementShowError failure, string message)
    {
        Debug.Log("广告播放失败");
        Debug.Log(message);
        Tip.Instance?.ShowTip(1015);
    }

    public void OnShowComplete(string placementId, PlacementCompletionState state)
    {
        switch (state)
        {
            case PlacementCompletionState.Skipped:
                Tip.Instance?.ShowTip(1014);
                break;
            case PlacementCompletionState.Completed:
                Debug.Log("广告顺利播放完成");
                RewardAD();
                break;
            default:
                Debug.Log("广告完成的原因尚不清楚");
                RewardAD();
                break;
        }
        PlacementAds.Load(AdvertisementID, this);
    }
}
