namespace Quillmere.Settings;

/// <summary>
/// The settings panel ("shezhi", settings): the language list, the companion-mode button, the two
/// legal texts and the terms toggle that has to be ticked before the panel lets the player go back
/// to the game.
/// </summary>
public sealed class SheZhi : Component, ILocalisedScreen
{
    /// <summary>The close guard's tip; fixed wording, not a table text, so it reads the same in every language.</summary>
    /// <summary>The refusal's text id: 需勾选同意才能进行游戏 in Chinese, and the same request in every other language.</summary>
    public const int AgreeFirstTip = 1311;

    public static SheZhi? Instance;

    public GameObject? Content;
    public Text? Text901;
    public Button? Close;
    public GameObject? LanBtn;
    public GameObject? TiaoKuanShow;
    public Toggle? TongYi;
    public Button? YongHuBtn;
    public Button? YinSiBtn;

    // The panel's own labels beyond the title; they follow the language like the title does.
    public Text? Text1306;
    public Text? Text1308;
    public Text? Text1309;
    public Text? Text1310;

    /// <summary>Distance of the toggle's centre from the terms row's start edge, and of the label from the row's far edge.</summary>
    public float TermsBoxInset = 120f;
    public float TermsLabelGap = 50f;

    /// <summary>Puts the dog on the desktop (companion mode); its label is text 1313.</summary>
    public Button? CompanionBtn;
    public Text? Text1313;

    /// <summary>A line under the toggle that repeats the refusal in the player's language (text 1311).</summary>
    public Text? Hint;

    private static readonly Label[] Labels =
    [
        new("Panel/Title", 901),
        new("Panel/TiaoKuan/Label", 1306),
        new("Panel/LanTitle", 1308),
        new("Panel/TiaoKuan/Button/Text", 1309),
        new("Panel/TiaoKuan/Button2/Text", 1310),
        new("Panel/Companion/Text", 1313),
    ];

    private ScreenLabels? _labels;

    protected override void Awake()
    {
        Instance = this;
        Content = Transform.Find("Panel/Scroll/Content")?.GameObject;
        _labels = ScreenLabels.Attach(this, Labels);
        Text901 = _labels.Of(901);
        Text1306 = _labels.Of(1306);
        Text1308 = _labels.Of(1308);
        Text1309 = _labels.Of(1309);
        Text1310 = _labels.Of(1310);
        Text1313 = _labels.Of(1313);
        Close = Find<Button>("Panel/Close");
        LanBtn = Transform.Find("Panel/Scroll/Content/Lan")?.GameObject;
        TiaoKuanShow = Transform.Find("Panel/TiaoKuan")?.GameObject;
        TongYi = Find<Toggle>("Panel/TiaoKuan/Toggle");
        YongHuBtn = Find<Button>("Panel/TiaoKuan/Button");
        YinSiBtn = Find<Button>("Panel/TiaoKuan/Button2");
        Hint = Find<Text>("Panel/TiaoKuan/Hint");
        CompanionBtn = Find<Button>("Panel/Companion");
        CompanionBtn?.onClick.AddListener(static () =>
        {
            AudioManager.Instance?.PlayBtnSound(0);
            Companion.Toggle();
        });
        Close?.onClick.AddListener(OnClose);
        TongYi?.onValueChanged.AddListener(OnToggle);
        TypeUpdate();
        TextUpdate();
    }

    protected override void Start()
    {
        LoadSheZhi();
        // The keyboard starts on the language in use: a second Enter there changes nothing,
        // where the list's first button would switch the game to Chinese.
        var root = Transform;
        while (root.Parent is not null) root = root.Parent;
        if (root.GameObject.GetComponent<Canvas>() is { } canvas && Content is not null && Content.Transform.Find("Lan_" + PUB.Lan.Replace('/', '_')) is not null)
            canvas.FocusStart = "Panel/Scroll/Content/Lan_" + PUB.Lan.Replace('/', '_');
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Builds one button per language of the data, each labelled in its own language.</summary>
    public void LoadSheZhi()
    {
        if (Content is null || LanBtn is null)
        {
            Debug.LogError("SheZhi: the language list needs Panel/Scroll/Content and its template Lan");
            return;
        }
        var list = Content.Transform;
        for (int i = list.ChildCount - 1; i >= 0; i--)
        {
            var child = list.GetChild(i).GameObject;
            if (child.Name != "Lan") GameObject.Destroy(child);
        }
        var languages = DATA.DogList.Lan;
        for (int i = 0; i < languages.Length; i++)
        {
            var record = languages[i];
            var code = record.name ?? "";
            var copy = GameObject.Instantiate(LanBtn, list);
            // A name of its own per language, so the copies can be told apart by path; never "Lan",
            // which stays the template's.
            copy.Name = "Lan_" + code.Replace('/', '_');
            var label = copy.Transform.Find("Text")?.GameObject.GetComponent<Text>();
            if (label is not null)
            {
                label.text = DATA.GetLan(record, code);
                // The label is in its own language, so its font and direction follow that language.
                if (DATA.IsLanguage(code)) label.Language = code;
            }
            copy.GetComponent<Button>()?.onClick.AddListener(() =>
            {
                ChangeLan(code);
                AudioManager.Instance?.PlayBtnSound(0);
            });
            copy.SetActive(true);
        }
        MarkLanguage();
    }

    /// <summary>The button of the language in use shows a tick and another colour.</summary>
    public void MarkLanguage()
    {
        if (Content is null) return;
        _buttonLook ??= Resources.Load<Sprite>("UI/Button");
        _currentLook ??= Resources.Load<Sprite>("UI/ButtonPressed");
        var list = Content.Transform;
        for (int i = 0; i < list.ChildCount; i++)
        {
            var child = list.GetChild(i).GameObject;
            if (child.Name == "Lan" || child.IsDestroyed) continue;
            bool current = child.Name == "Lan_" + PUB.Lan;
            child.Transform.Find("Mark")?.GameObject.SetActive(current);
            var look = current ? _currentLook : _buttonLook;
            if (look is not null && child.GetComponent<Image>() is { } image) image.Sprite = look;
        }
    }

    private Sprite? _buttonLook, _currentLook;

    /// <summary>
    /// Switches the interface language and shows at once that it changed: the engine's language
    /// change has every open screen, this one included, fill its labels again.
    /// </summary>
    public void ChangeLan(string lan)
    {
        PUB.Lan = lan;
        // Saved now rather than at the next save, so a game that is killed instead of closed keeps the choice.
        PUB.DataSave();
        PUB.ApplyLanguage();
        MarkLanguage();
        Tip.Instance?.ShowTip(1011);
    }

    public void TextUpdate()
    {
        _labels?.Fill();
        if (Hint is not null && Hint.GameObject.ActiveSelf) Hint.text = DATA.GetLan(DATA.UIList, 1311);
        MirrorTermsRow(PUB.Lan == "ara");
    }

    // The renderer mirrors right-to-left text to the right edge; the box then belongs on that side too.
    private void MirrorTermsRow(bool rightToLeft)
    {
        var box = TongYi?.RectTransform;
        var label = Text1306?.RectTransform;
        if (box is null || label is null) return;
        float side = rightToLeft ? 1 : 0;
        box.AnchorMin = new Vector2(side, box.AnchorMin.Y);
        box.AnchorMax = new Vector2(side, box.AnchorMax.Y);
        box.AnchoredPosition = new Vector2(rightToLeft ? -TermsBoxInset : TermsBoxInset, box.AnchoredPosition.Y);
        label.AnchoredPosition = new Vector2(rightToLeft ? TermsLabelGap : TermsBoxInset + TermsLabelGap + 20, label.AnchoredPosition.Y);
    }

    /// <summary>Shows the terms area and binds its two text buttons.</summary>
    public void TypeUpdate()
    {
        TiaoKuanShow?.SetActive(true);
        TermsButtons.Bind(YongHuBtn, YinSiBtn);
    }

    private void OnClose()
    {
        if (TongYi is not null && !TongYi.isOn)
        {
            Tip.Instance?.ShowTip(AgreeFirstTip);
            ShowHint();
            return;
        }
        SceneManager.UnloadSceneAsync("SheZhi");
        BasicUIManager.isUI = false;
    }

    // The tip goes after a few seconds; the line under the toggle stays until it is ticked. Chinese
    // players have always had only the tip.
    private void ShowHint()
    {
        if (Hint is null) return;
        var localised = DATA.GetLan(DATA.UIList, 1311);
        if (string.IsNullOrEmpty(localised) || PUB.Lan == "zh") return;
        Hint.text = localised;
        Hint.GameObject.SetActive(true);
    }

    private void OnToggle(bool on)
    {
        if (on) Hint?.GameObject.SetActive(false);
    }
}
