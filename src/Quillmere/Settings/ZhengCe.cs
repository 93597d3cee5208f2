namespace Quillmere.Settings;

/// <summary>
/// The first-run consent panel ("zhengce", policy; not the privacy policy text itself), shown over the loading screen: it offers the two legal texts and
/// holds the start of the game until the player agrees. Agreeing is its only way out.
/// </summary>
public sealed class ZhengCe : Component, ILocalisedScreen
{
    public Button? YongHuBtn;
    public Button? YinSiBtn;
    public Button? TongYi;

    public Text? Text1301;
    public Text? Text1302;
    public Text? Text1303;
    public Text? Text1304;
    public Text? Text1305;

    private static readonly Label[] Labels =
    [
        new("Panel/Title", 1301),
        new("Panel/Panel2/Text", 1302),
        new("Panel/Panel2/TiaoKuan/Button/Text", 1303),
        new("Panel/Panel2/TiaoKuan/Button2/Text", 1304),
        new("Panel/Panel2/TongYi/Text", 1305),
    ];

    private ScreenLabels? _labels;

    protected override void Awake()
    {
        YongHuBtn = Find<Button>("Panel/Panel2/TiaoKuan/Button");
        YinSiBtn = Find<Button>("Panel/Panel2/TiaoKuan/Button2");
        TongYi = Find<Button>("Panel/Panel2/TongYi");
        TermsButtons.Bind(YongHuBtn, YinSiBtn);
        TongYi?.onClick.AddListener(static () =>
        {
            SceneManager.UnloadScene("ZhengCe");
            JiaZaiManager.ready = true;
        });

        _labels = ScreenLabels.Attach(this, Labels);
        Text1301 = _labels.Of(1301);
        Text1302 = _labels.Of(1302);
        Text1303 = _labels.Of(1303);
        Text1304 = _labels.Of(1304);
        Text1305 = _labels.Of(1305);
        TextUpdate();
    }

    public void TextUpdate() => _labels?.Fill();
}
