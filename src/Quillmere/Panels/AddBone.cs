using System.Globalization;

namespace Quillmere.Panels;

/// <summary>
/// The bone offers panel: a video offer that pays a random number of bones after a rewarded video,
/// and exchange offers that turn cans into bones, one row per offer of the currency table.
/// </summary>
public sealed class AddBone : Component, IAdRewardReceiver, ILocalisedScreen
{
    public static AddBone? Instance;
    public Button? CloseButton;
    public GameObject? Content;
    public Text? Text701;

    public const string SceneName = "AddBone";
    public const string VideoTemplate = "Prefabs/UI/BoneVideo";
    public const string ExchangeTemplate = "Prefabs/UI/BoneExchange";

    /// <summary>The record that carries the range of the video reward.</summary>
    public const int VideoRecordId = 1;

    private static readonly Label[] Labels =
    [
        new("Bg/Title/Text", 701),
    ];

    private ScreenLabels? _labels;

    protected override void Awake()
    {
        Instance = this;
        RewardRouting.Listen(1, this);
        Content = Transform.Find("Bg/IconBg/Scroll/Content")?.GameObject;
        // Looked up under the panel's own root, so another screen's "Close" is never taken for this one.
        CloseButton = PanelLookup.FindActiveByName(Transform, "Close")?.GetComponent<Button>();
        _labels = ScreenLabels.Attach(this, Labels);
        Text701 = _labels.Of(701);
        CloseButton?.onClick.AddListener(Close);
        TextUpdate();
    }

    protected override void Start() => ShowBone();

    public void TextUpdate() => _labels?.Fill();

    public void ShowBone()
    {
        var video = Resources.Load<Layout>(VideoTemplate);
        var exchange = Resources.Load<Layout>(ExchangeTemplate);
        if (Content is null) return;
        PanelLookup.DestroyChildren(Content.Transform);
        var list = DATA.PayList;
        for (int i = 0; i < list.Length; i++)
        {
            var rec = list[i];
            if (rec.type == 0 && video is not null)
            {
                var row = GameObject.Instantiate(video, Content.Transform);
                SetText(row, "Buy/price", DATA.GetLan(DATA.UIList, 702));
                row.Transform.Find("Buy")?.GameObject.GetComponent<Button>()?.onClick.AddListener(WatchVideo);
                RowMirror.ForLanguage(row);
            }
            else if (rec.type == 1 && exchange is not null)
            {
                var row = GameObject.Instantiate(exchange, Content.Transform);
                SetText(row, "Text", "×\n" + rec.get.ToString(CultureInfo.InvariantCulture));
                SetText(row, "Buy/price", rec.cost.ToString(CultureInfo.InvariantCulture));
                int cost = (int)rec.cost, get = rec.get;
                row.Transform.Find("Buy")?.GameObject.GetComponent<Button>()?.onClick.AddListener(() =>
                {
                    AudioManager.Instance?.PlayBtnSound(0);
                    BoneAdd(cost, get);
                });
                RowMirror.ForLanguage(row);
            }
        }
    }

    private void WatchVideo()
    {
        AudioManager.Instance?.PlayBtnSound(0);
        if (KiteAd.Instance is { } ad) ad.ShowAD(1, this);
        else Tip.Instance?.ShowTip(1012);
    }

    private static void SetText(GameObject row, string path, string? value)
    {
        var t = row.Transform.Find(path)?.GameObject.GetComponent<Text>();
        if (t is not null) t.text = value;
    }

    public void BoneAdd(int cost, int get)
    {
        if (PUB.Can >= cost)
        {
            Wallet.AddCans(-cost);
            Wallet.AddBones(get);
            Tip.Instance?.ShowTip(1010);
        }
        else
        {
            Tip.Instance?.ShowTip(1007);
        }
    }

    /// <summary>The video this panel asked for paid: credit its reward (<see cref="RewardAD"/>).</summary>
    public void VideoPaid() => RewardAD();

    /// <summary>Credits the bone video reward; other screens and the ad wrappers call it on <see cref="Instance"/>, even once the panel has closed.</summary>
    public void RewardAD()
    {
        var list = DATA.PayList;
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i].id != VideoRecordId) continue;
            int n = VideoReward(list[i]);
            Wallet.AddBones(n);
            Tip.Instance?.Reward(6, n);
        }
    }

    /// <summary>A bone video reward: from the record's cost (truncated) up to get − 1; get itself never comes up.</summary>
    public static int VideoReward(PayData rec) => Rand.Range((int)rec.cost, rec.get);

    private void Close()
    {
        SceneManager.UnloadSceneAsync(SceneName);
        BasicUIManager.isUI = false;
    }
}
