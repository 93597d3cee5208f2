using System.Globalization;

namespace Quillmere.Panels;

/// <summary>
/// The can offers panel: an exchange box that turns bones into cans at 100 bones a can, with a
/// quantity set by plus and minus buttons, and video offers that pay a random number of cans.
/// </summary>
public sealed class AddCan : Component, IAdRewardReceiver, ILocalisedScreen
{
    public static AddCan? Instance;
    public Button? CloseButton;
    public Button? AddOne;
    public Button? AddTen;
    public Button? MinusOne;
    public Button? MinusTen;
    public Button? Enter;
    public Text? Text801;
    public Text? Text802;
    public Text? Text803;
    public Text? Text804;
    public Text? NumText;

    /// <summary>The quantity box: it looks like a text field, so it takes typed digits too.</summary>
    public InputField? NumInput;
    public GameObject? Content;
    public int CanNum = 1;

    public const string SceneName = "AddCan";
    public const string VideoTemplate = "Prefabs/UI/CanVideo";
    public const int VideoRecordId = 101;
    public const int BonesPerCan = 100;

    /// <summary>The largest quantity whose price in bones still fits a 32-bit whole number.</summary>
    public const int MaxCanNum = int.MaxValue / BonesPerCan;

    private static readonly Label[] Labels =
    [
        new("Bg/Title/Text", 801),
        new("Bg/Exchange/Add/Enter/Text", 804),
    ];

    private ScreenLabels? _labels;

    protected override void Awake()
    {
        Instance = this;
        RewardRouting.Listen(2, this);
        CloseButton = Find<Button>("Bg/Close");
        AddOne = Find<Button>("Bg/Exchange/Add/AddOne");
        AddTen = Find<Button>("Bg/Exchange/Add/AddTen");
        MinusOne = Find<Button>("Bg/Exchange/Add/MinusOne");
        MinusTen = Find<Button>("Bg/Exchange/Add/MinusTen");
        Enter = Find<Button>("Bg/Exchange/Add/Enter");
        _labels = ScreenLabels.Attach(this, Labels);
        Text801 = _labels.Of(801);
        Text804 = _labels.Of(804);
        Text802 = Find<Text>("Bg/Exchange/Tip/BoneText");
        Text803 = Find<Text>("Bg/Exchange/Tip/CanText");
        NumText = Find<Text>("Bg/Exchange/Add/Num/Text");
        NumInput = Find<InputField>("Bg/Exchange/Add/Num");
        NumInput?.onValueChanged.AddListener(OnTyped);
        NumInput?.onEndEdit.AddListener(OnTypedEnd);
        Content = Transform.Find("Bg/IconBg/Scroll/Content")?.GameObject;

        CloseButton?.onClick.AddListener(Close);
        // The price lines read from the right in Arabic: picture first, on the right.
        if (RowMirror.RightToLeft && Transform.Find("Bg/Exchange/Tip") is { } lines) RowMirror.Mirror(lines, 1);
        AddOne?.onClick.AddListener(() => { AddNum(1); Click(); });
        AddTen?.onClick.AddListener(() => { AddNum(10); Click(); });
        MinusOne?.onClick.AddListener(() => { MinusNum(1); Click(); });
        MinusTen?.onClick.AddListener(() => { MinusNum(10); Click(); });
        Enter?.onClick.AddListener(() => { EnterNum(); Click(); });
        TextUpdate();
        NumUpdate();
    }

    protected override void Start() => ShowCan();

    private static void Click() => AudioManager.Instance?.PlayBtnSound(0);

    public void AddNum(int num)
    {
        // Bounded so that the price in bones can always be written as a 32-bit whole number.
        long n = (long)CanNum + num;
        CanNum = (int)Math.Clamp(n, 0, MaxCanNum);
        NumUpdate();
    }

    public void MinusNum(int num)
    {
        long n = (long)CanNum - num;
        CanNum = (int)Math.Clamp(n, 0, MaxCanNum);
        NumUpdate();
    }

    public void EnterNum()
    {
        if (CanNum < 1) return;
        int price = CanNum * BonesPerCan;
        if (PUB.Bone >= price)
        {
            Wallet.AddBones(-price);
            Wallet.AddCans(CanNum);
            Tip.Instance?.ShowTip(1010);
        }
        else
        {
            Tip.Instance?.ShowTip(1009);
        }
    }

    public void NumUpdate()
    {
        WritePrices();
        var shown = CanNum.ToString(CultureInfo.InvariantCulture);
        if (NumInput is not null) NumInput.text = shown;
        else if (NumText is not null) NumText.text = shown;
    }

    // Typed text keeps only its digits and stays within the bounds of the buttons.
    private void OnTyped(string typed)
    {
        long n = 0;
        bool any = false;
        for (int i = 0; i < typed.Length; i++)
        {
            if (!char.IsAsciiDigit(typed[i])) continue;
            any = true;
            n = Math.Min(n * 10 + (typed[i] - '0'), MaxCanNum);
        }
        CanNum = (int)n;
        WritePrices();
        // An empty box may be typed into afresh; anything else is shown as the quantity it means.
        if (any) NumUpdate();
    }

    private void OnTypedEnd(string typed) => NumUpdate();

    public void TextUpdate()
    {
        _labels?.Fill();
        WritePrices();
    }

    private void WritePrices()
    {
        if (Text802 is not null) Text802.text = DATA.GetLan(DATA.UIList, 802) + (CanNum * BonesPerCan).ToString(CultureInfo.InvariantCulture);
        if (Text803 is not null) Text803.text = DATA.GetLan(DATA.UIList, 803) + CanNum.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowCan()
    {
        var video = Resources.Load<Layout>(VideoTemplate);
        if (Content is null) return;
        PanelLookup.DestroyChildren(Content.Transform);
        if (video is null) return;
        var list = DATA.PayList;
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i].type != 3) continue;
            var row = GameObject.Instantiate(video, Content.Transform);
            var price = row.Transform.Find("Buy/price")?.GameObject.GetComponent<Text>();
            if (price is not null) price.text = DATA.GetLan(DATA.UIList, 805);
            row.Transform.Find("Buy")?.GameObject.GetComponent<Button>()?.onClick.AddListener(WatchVideo);
            // Every can video pays from the one record, so every row says that record's range.
            var gives = row.Transform.Find("Gives")?.GameObject.GetComponent<Text>();
            if (gives is not null) gives.text = VideoRange();
            RowMirror.ForLanguage(row);
        }
    }

    /// <summary>"2–4 cans": what a can video pays, from the record the reward is drawn from.</summary>
    public static string VideoRange()
    {
        var rec = DATA.Pay(VideoRecordId);
        if (rec is null) return "";
        var inv = CultureInfo.InvariantCulture;
        return string.Format(inv, DATA.UIText(1705), ((int)rec.cost).ToString(inv), rec.get.ToString(inv));
    }

    private void WatchVideo()
    {
        AudioManager.Instance?.PlayBtnSound(0);
        if (KiteAd.Instance is { } ad) ad.ShowAD(2, this);
        else Tip.Instance?.ShowTip(1012);
    }

    /// <summary>The video this panel asked for paid: credit its reward (<see cref="RewardAD"/>).</summary>
    public void VideoPaid() => RewardAD();

    /// <summary>Credits the can video reward; other screens and the ad wrappers call it on <see cref="Instance"/>, even once the panel has closed.</summary>
    public void RewardAD()
    {
        var list = DATA.PayList;
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i].id != VideoRecordId) continue;
            int n = VideoReward(list[i]);
            Wallet.AddCans(n);
            Tip.Instance?.Reward(5, n);
        }
    }

    /// <summary>A can video reward: from the record's cost (truncated) up to and including get.</summary>
    public static int VideoReward(PayData rec) => Rand.Range((int)rec.cost, rec.get == int.MaxValue ? rec.get : rec.get + 1);

    private void Close()
    {
        SceneManager.UnloadSceneAsync(SceneName);
        BasicUIManager.isUI = false;
    }
}
