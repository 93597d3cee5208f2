namespace Quillmere.UI;

/// <summary>
/// The overlay that tells the player what just happened: the tip strip, the purchase popup (a
/// coloured burst, then a typed line of the dog's commentary) and the reward popup (the prize on
/// two counter-rotating rays). It only shows; callers have already credited the player.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "reward (the popup object) and Reward (show it) are both the described names")]
public sealed class Tip : Component
{
    public const string TipTrigger = "Tip";
    public const string BuyTrigger = "Buy";

    public static Tip? Instance;

    public Animator? Anim;
    public Button? Black;
    public GameObject? TeXiao;
    public Image? Bg;
    public Image? Bg2;
    public Image? Huan;
    public Text? Buff;
    public Text? Text;
    public GameObject? reward;
    public Image? TipImage;
    public Text? TipText;

    /// <summary>The "click to continue" line, shown once a click on the catcher closes the popup.</summary>
    public Text? Continue;

    /// <summary>Seconds the continue line takes to fade in.</summary>
    public float ContinueFadeTime = 0.5f;
    public float TextShowTime = 3f;
    public string textshow = "";

    /// <summary>Seconds from the start of typing until a click may close the line.</summary>
    public float ClickDelay = 3f;

    /// <summary>A turn of the reward rays, seconds.</summary>
    public float RaysTurnTime = 5f;

    private static readonly Color TextTitleColor = new(0.6f, 1f, 1f, 1f);
    private static readonly Color RewardRaysColor = new(0.4f, 1f, 1f, 1f);

    /// <summary>The dark plates behind the typed line and the continue line, so they read over the dimmed rows behind.</summary>
    public Image? TextPlate;
    public Image? ContinuePlate;

    /// <summary>Units of plate around a line's text, above and below.</summary>
    public float PlatePadding = 56f;

    private Action? _afterClose;
    private bool _closable;

    private readonly Action _closeTyped;
    private readonly Action _closeReward;
    private readonly Action _addClick;

    public Tip()
    {
        _closeTyped = CloseTyped;
        _closeReward = CloseReward;
        _addClick = AddClick;
    }

    protected override void Awake()
    {
        Instance ??= this;
        Anim = GetComponent<Animator>();
        if (Anim is null) Debug.LogError($"提示层 '{Transform.Path}' 没有动画控制器，提示条和购买特效不会播放");
        Black = Find<Button>("Black");
        TeXiao = Transform.Find("TeXiao")?.GameObject;
        Bg = Find<Image>("TeXiao/Bg");
        Bg2 = Find<Image>("TeXiao/Bg2");
        Huan = Find<Image>("TeXiao/Huan");
        Buff = Find<Text>("TeXiao/Buff");
        Text = Find<Text>("Text/Text");
        TipImage = Find<Image>("Tip");
        TipText = Find<Text>("Tip/Text");
        reward = Transform.Find("Reward")?.GameObject;
        Continue = Find<Text>("Continue");
        TextPlate = Find<Image>("Text");
        ContinuePlate = Find<Image>("ContinuePlate");
        ReportMissing();
        ContinuePlate?.GameObject.SetActive(false);
        TextPlate?.GameObject.SetActive(false);
        Continue?.GameObject.SetActive(false);
        TeXiao?.SetActive(false);
        Text?.GameObject.SetActive(false);
        TipImage?.GameObject.SetActive(false);
        Black?.GameObject.SetActive(false);
    }

    private void ReportMissing()
    {
        if (Black is null) Missing("Black");
        if (TeXiao is null) Missing("TeXiao");
        if (Bg is null) Missing("TeXiao/Bg");
        if (Bg2 is null) Missing("TeXiao/Bg2");
        if (Huan is null) Missing("TeXiao/Huan");
        if (Buff is null) Missing("TeXiao/Buff");
        if (Text is null) Missing("Text/Text");
        if (TipImage is null) Missing("Tip");
        if (TipText is null) Missing("Tip/Text");
        if (reward is null) Missing("Reward");
    }

    private void Missing(string path) => Debug.LogError($"提示层 '{Transform.Path}' 缺少子物体 \"{path}\"");

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---- tip strip ----

    public void ShowTip(int id) => ShowTip(DATA.GetLan(DATA.UIList, id) ?? "");

    public void ShowTip(string tip)
    {
        if (TipText is not null) TipText.text = tip;
        TipImage?.GameObject.SetActive(true);
        Anim?.SetTrigger(TipTrigger);
    }

    public void CloseTip() => TipImage?.GameObject.SetActive(false);

    /// <summary>Tells the player that a screenshot was saved and under which name.</summary>
    public static void ScreenshotSaved(string fileName) =>
        Instance?.ShowTip(string.Format(System.Globalization.CultureInfo.InvariantCulture, DATA.UIText(1704), fileName));

    // ---- purchase popup ----

    /// <summary>Plays the purchase popup for code 1 to 5; buff is the gain shown for codes 1 to 3.</summary>
    public void ShowReward(int Type, int buff)
    {
        // A close that an earlier purchase popup still has pending would open this one's catcher early.
        CancelInvoke();
        _closable = false;
        if (Black is not null)
        {
            Black.onClick.RemoveAllListeners();
            Black.GameObject.SetActive(true);
        }
        HideContinue();
        if (Text is not null)
        {
            Tweens.Kill(Text);
            Text.MaxVisibleCharacters = -1;
            Text.text = "";
        }
        TextPlate?.GameObject.SetActive(false);
        switch (Type)
        {
            case 1: Dress(new Color(1f, 0.5f, 0f, 1f), new Color(1f, 1f, 0.25f, 1f), DATA.UIText(1001) + "\n+" + Num(buff), DATA.ShopWordList.Food); break;
            case 2: Dress(new Color(0.4f, 1f, 1f, 1f), new Color(0.4f, 1f, 1f, 1f), DATA.UIText(1002) + "\n+" + Num(buff), DATA.ShopWordList.Drink); break;
            case 3: Dress(new Color(1f, 0.18f, 0.18f, 1f), new Color(1f, 0.6f, 0.3f, 1f), DATA.UIText(1003) + "\n+" + Num(buff), DATA.ShopWordList.Toy); break;
            case 4: Dress(new Color(1f, 0.92f, 0.016f, 1f), new Color(1f, 0.92f, 0.016f, 1f), DATA.UIText(1004) + "\n" + DATA.UIText(1006), DATA.ShopWordList.Scene); break;
            case 5: Dress(new Color(1f, 0.92f, 0.016f, 1f), new Color(1f, 1f, 0.7f, 1f), DATA.UIText(1004) + "\n" + DATA.UIText(1005), DATA.ShopWordList.Scene); break;
        }
        TeXiao?.SetActive(true);
        // The animator plays one state: the effect cuts a running tip short, whose end would have hidden it.
        if (Anim is not null && Anim.CurrentState == TipTrigger) CloseTip();
        if (Anim is not null) Anim.SetTrigger(BuyTrigger);
        else ShowText(); // without the effect the line still comes, so the catcher can be closed
    }

    private void Dress(Color rays, Color caption, string text, Array words)
    {
        if (Bg is not null) Bg.Color = rays;
        if (Bg2 is not null) Bg2.Color = rays;
        if (Huan is not null) Huan.Color = rays;
        if (Buff is not null)
        {
            Buff.Color = caption;
            Buff.text = text;
        }
        textshow = DATA.GetLan(words) ?? "";
    }

    private static string Num(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Ends the purchase effect and types out the commentary line; called by the "Buy" animation at its end.</summary>
    public void ShowText()
    {
        TeXiao?.SetActive(false);
        if (Text is not null)
        {
            FitPlate(TextPlate, Text, textshow);
            TextPlate?.GameObject.SetActive(true);
            Text.GameObject.SetActive(true);
            Tweens.Kill(Text);
            Tweens.Typewriter(Text, textshow, TextShowTime).SetEase(Ease.Linear);
        }
        Invoke(_addClick, ClickDelay);
    }

    /// <summary>From now on a click on the catcher closes the typed line.</summary>
    public void AddClick()
    {
        Black?.onClick.AddListener(_closeTyped);
        _closable = true;
        ShowContinue();
    }

    private void CloseTyped()
    {
        Text?.GameObject.SetActive(false);
        TextPlate?.GameObject.SetActive(false);
        Black?.GameObject.SetActive(false);
        HideContinue();
        Closed();
    }

    /// <summary>Whether a purchase or prize popup shows, from its first frame until it is closed.</summary>
    public bool Showing => Black is not null && Black.GameObject.ActiveInHierarchy;

    /// <summary>Whether a popup shows that a click on the catcher would close now.</summary>
    public bool Closable => _closable && Black is not null && Black.GameObject.ActiveInHierarchy;

    /// <summary>Esc: closes the showing popup exactly when a click would; false when there is none to close.</summary>
    public bool CloseByKey()
    {
        if (!Closable || Engine.Current is not { } engine || !BasicUIManager.Reachable(engine, Black!)) return false;
        Black!.onClick.Invoke();
        return true;
    }

    /// <summary>Runs once the showing popup has been closed (at once when none shows), so what follows it never lies under it.</summary>
    public void AfterClose(Action then)
    {
        if (Black is null || !Black.GameObject.ActiveInHierarchy)
        {
            then();
            return;
        }
        _afterClose += then;
    }

    private void Closed()
    {
        _closable = false;
        PetCare.Instance?.PopupClosed();
        var then = _afterClose;
        _afterClose = null;
        then?.Invoke();
    }

    // The plate takes the height the line's wrapped text needs, and its padding.
    private void FitPlate(Image? plate, Text text, string line)
    {
        if (plate?.RectTransform is not { } rt || text.RectTransform is null) return;
        float width = text.RectTransform.rect.Width;
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, TextEstimate.Height(line, width, text.FontSize) + PlatePadding);
    }

    // The player learns that the popup now waits for a click, in their language.
    private void ShowContinue()
    {
        if (Continue is null) return;
        Tweens.Kill(Continue);
        Continue.text = DATA.UIText(1701);
        Continue.Color.A = 0f;
        Continue.GameObject.SetActive(true);
        Tweens.Fade(Continue, 1f, ContinueFadeTime);
        if (ContinuePlate is not null)
        {
            FitPlate(ContinuePlate, Continue, Continue.text);
            Tweens.Kill(ContinuePlate);
            ContinuePlate.Color.A = 0f;
            ContinuePlate.GameObject.SetActive(true);
            Tweens.Fade(ContinuePlate, 1f, ContinueFadeTime);
        }
    }

    private void HideContinue()
    {
        if (ContinuePlate is not null)
        {
            Tweens.Kill(ContinuePlate);
            ContinuePlate.GameObject.SetActive(false);
        }
        if (Continue is null) return;
        Tweens.Kill(Continue);
        Continue.GameObject.SetActive(false);
    }

    /// <summary>The reward chime, called by the "Buy" animation.</summary>
    public void AddSound() => AudioManager.Instance?.PlayEventSound(0);

    // ---- reward popup ----

    /// <summary>Shows the reward popup for code 1 to 6; des is an item id (1 to 4) or an amount (5, 6).</summary>
    public void Reward(int type, int des)
    {
        if (reward is null) return;
        Black?.onClick.RemoveAllListeners();
        _closable = false;
        HideContinue();
        var rt = reward.Transform;
        var bg = rt.Find("Bg")?.GameObject.GetComponent<Image>();
        var bgInner = rt.Find("Bg/Bg")?.GameObject.GetComponent<Image>();
        var picture = rt.Find("Image")?.GameObject.GetComponent<Image>();
        var title = rt.Find("Text")?.GameObject.GetComponent<Text>();
        var name = rt.Find("Text2")?.GameObject.GetComponent<Text>();
        if (title is not null) title.text = DATA.UIText(1004);
        switch (type)
        {
            case 1: Prize(picture, name, "Shop/Food/" + Num(des), DATA.GetLan(DATA.ShopDataList, des)); break;
            case 2: Prize(picture, name, "Shop/Drink/" + Num(des), DATA.GetLan(DATA.ShopDataList, des)); break;
            case 3: Prize(picture, name, "Shop/Toy/" + Num(des), DATA.GetLan(DATA.ShopDataList, des)); break;
            case 4: Prize(picture, name, "Shop/Sence/" + Num(des), DATA.GetLan(DATA.ShopDataList, des)); break;
            case 5: Prize(picture, name, "UI/Can", "×\n" + Num(des), oneLine: true); break;
            case 6: Prize(picture, name, "Drop/Bone", "×\n" + Num(des), oneLine: true); break;
        }
        if (title is not null) title.Color = TextTitleColor;
        if (bg is not null) bg.Color = RewardRaysColor;
        if (bgInner is not null) bgInner.Color = RewardRaysColor;
        reward.SetActive(true);
        Black?.GameObject.SetActive(true);
        if (bg is not null) Tweens.Fade(bg, 0.6f, 1f);
        if (bgInner is not null) Tweens.Fade(bgInner, 0.5f, 1f);
        if (picture is not null) Tweens.Fade(picture, 1f, 1f);
        AudioManager.Instance?.PlayEventSound(0);
        // With less motion the rays only fade in and stand still.
        if (bg is not null && !Motion.Reduced) Tweens.RotateBy(bg.Transform, 360f, RaysTurnTime).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        // The inner rays are a child of the outer ones: twice the turn against them is one turn against the screen.
        if (bgInner is not null && !Motion.Reduced) Tweens.RotateBy(bgInner.Transform, -720f, RaysTurnTime).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        Black?.onClick.AddListener(_closeReward);
        _closable = true;
        ShowContinue();
    }

    // An amount keeps its "×\n" text but reads "× 30" on one line, as the bone offers do; an
    // item's name wraps as usual, also right after an amount was shown.
    private static void Prize(Image? picture, Text? name, string path, string? label, bool oneLine = false)
    {
        if (picture is not null)
        {
            var sprite = Resources.Load<Sprite>(path);
            if (sprite is null) Debug.LogError($"奖励图片 \"{path}\" 不存在");
            picture.Sprite = sprite;
            // Each prize fades in afresh, not only the first one.
            picture.Color.A = 0f;
        }
        if (name is not null)
        {
            name.text = label ?? "";
            name.OneLine = oneLine;
        }
    }

    private void CloseReward()
    {
        if (reward is null) return;
        reward.SetActive(false);
        Black?.GameObject.SetActive(false);
        HideContinue();
        var bg = reward.Transform.Find("Bg");
        if (bg is not null) Tweens.Kill(bg);
        var inner = reward.Transform.Find("Bg/Bg");
        if (inner is not null) Tweens.Kill(inner);
        Closed();
    }
}
