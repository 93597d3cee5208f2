namespace Quillmere.Settings;

/// <summary>
/// The legal-text panel ("tiaokuan", terms): the user agreement or the privacy policy, picked by <see cref="PUB.TKType"/>
/// when the panel opens, over the panel that opened it.
/// </summary>
public sealed class TiaoKuan : Component, ILocalisedScreen
{
    public static TiaoKuan? Instance;

    public Button? Close;
    public Text? Content;

    /// <summary>Optional line for players whose language is not Chinese: the terms exist in Chinese only (text 1312).</summary>
    public Text? Text1312;

    /// <summary>Extra room under the last line, so the end of the text never sits on the list's edge.</summary>
    public float BottomPadding = 60f;

    private static readonly Label[] Labels =
    [
        new("Panel/Note", 1312),
    ];

    private ScreenLabels? _labels;
    private ScrollRect? _scroll;
    private GameObject? _fadeTop, _fadeBottom;

    protected override void Awake()
    {
        Instance = this;
        Close = Find<Button>("Panel/Close");
        Content = Find<Text>("Panel/Scroll/Content");
        _scroll = Find<ScrollRect>("Panel/Scroll");
        _fadeTop = Transform.Find("Panel/FadeTop")?.GameObject;
        _fadeBottom = Transform.Find("Panel/FadeBottom")?.GameObject;
        _labels = ScreenLabels.Attach(this, Labels);
        Text1312 = _labels.Of(1312);
        Close?.onClick.AddListener(static () => SceneManager.UnloadSceneAsync("TiaoKuan"));
        ShowText();
        TextUpdate();
    }

    // Over the first-start consent panel there is no HUD to turn Esc into a click on the close button.
    protected override FrameCallbacks Ticks => FrameCallbacks.Update;

    protected override void Update()
    {
        if (BasicUIManager.Instance is null && Input.GetKeyDown(Key.Escape)) Close?.onClick.Invoke();
        ShowEdges();
    }

    // A line scrolled half out of view dissolves into the frame; at either end of the text that
    // edge stays clear, so the first line (the title) and the last show whole.
    private void ShowEdges()
    {
        if (_scroll is null) return;
        float at = _scroll.Offset.Y, end = _scroll.MaxOffset.Y;
        bool top = at > 0.5f, bottom = at < end - 0.5f;
        if (_fadeTop is not null && _fadeTop.ActiveSelf != top) _fadeTop.SetActive(top);
        if (_fadeBottom is not null && _fadeBottom.ActiveSelf != bottom) _fadeBottom.SetActive(bottom);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowText()
    {
        if (Content is null) return;
        if (PUB.TKType == 1) Content.text = LegalTexts.UserAgreement;
        else if (PUB.TKType == 2) Content.text = LegalTexts.PrivacyPolicy;
        else return;
        // Chinese whatever the interface language, so it gets the Chinese face and runs left to right.
        Content.Language = "zh";
        FitContent();
    }

    public void TextUpdate()
    {
        if (Text1312 is null) return;
        bool chinese = PUB.Lan == "zh";
        Text1312.GameObject.SetActive(!chinese);
        if (!chinese) _labels?.Fill();
    }

    // The engine does not measure text, so the body's height comes from a generous estimate of
    // its wrapped lines; that height is what lets the scroll list reach the last line.
    private void FitContent()
    {
        var rt = Content!.RectTransform;
        if (rt is null) return;
        float width = rt.rect.Width;
        if (width <= 0) return;
        float height = LegalTexts.EstimateHeight(Content.text ?? "", width, Content.FontSize) + BottomPadding;
        var top = new Vector2(rt.AnchorMin.X, 1);
        rt.AnchorMin = top;
        rt.AnchorMax = new Vector2(rt.AnchorMax.X, 1);
        rt.Pivot = new Vector2(rt.Pivot.X, 1);
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, height);
    }
}
