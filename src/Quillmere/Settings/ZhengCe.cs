namespace Quillmere.Settings;

/// <summary>
/// The first-run consent panel ("zhengce", policy; not the privacy policy text itself), shown over the loading screen: it offers the two legal texts and
/// holds the start of the game until the player agrees. Agreeing is its only way out.
/// </summary>
public sealed class ZhengCe : Component
{
    public Button? YongHuBtn;
    public Button? YinSiBtn;
    public Button? TongYi;

    public Text? Text1301;
    public Text? Text1302;
    public Text? Text1303;
    public Text? Text1304;
    public Text? Text1305;

    protected override void Awake()
    {
        YongHuBtn = Find<Button>("Panel/Panel2/TiaoKuan/Button");
        YinSiBtn = Find<Button>("Panel/Panel2/TiaoKuan/Button2");
        TongYi = Find<Button>("Panel/Panel2/TongYi");
        YongHuBtn?.onClick.AddListener(static () =>
        {
            PUB.TKType = 1;
            SceneManager.LoadScene("TiaoKuan", LoadSceneMode.Additive);
        });
        YinSiBtn?.onClick.AddListener(static () =>
        {
            PUB.TKType = 2;
            SceneManager.LoadScene("TiaoKuan", LoadSceneMode.Additive);
        });
        TongYi?.onClick.AddListener(static () =>
        {
            SceneManager.UnloadScene("ZhengCe");
            JiaZaiManager.ready = true;
        });

        Text1301 = Find<Text>("Panel/Title");
        Text1302 = Find<Text>("Panel/Panel2/Text");
        Text1303 = Find<Text>("Panel/Panel2/TiaoKuan/Button/Text");
        Text1304 = Find<Text>("Panel/Panel2/TiaoKuan/Button2/Text");
        Text1305 = Find<Text>("Panel/Panel2/TongYi/Text");
        TextUpdate();
    }

    public void TextUpdate()
    {
        if (Text1301 is not null) Text1301.text = DATA.GetLan(DATA.UIList, 1301);
        if (Text1302 is not null) Text1302.text = DATA.GetLan(DATA.UIList, 1302);
        if (Text1303 is not null) Text1303.text = DATA.GetLan(DATA.UIList, 1303);
        if (Text1304 is not null) Text1304.text = DATA.GetLan(DATA.UIList, 1304);
        if (Text1305 is not null) Text1305.text = DATA.GetLan(DATA.UIList, 1305);
    }
}
