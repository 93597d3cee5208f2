namespace Quillmere.Panels;

/// <summary>
/// The scene shop ("changjing", scene): background scenes bought with cans. A purchase buys the switch, not the scene,
/// so the same scene costs its price every time.
/// </summary>
public sealed class ChangJingManager : Component
{
    public const string SceneName = "ChangJing";
    private const int SceneType = 4;

    public static ChangJingManager? Instance;

    public Button? Close;
    public GameObject? Content;
    public GameObject? Item;
    public Text? Text501;

    private Sprite? _can;
    private bool _closed;

    protected override void Awake()
    {
        Instance = this;
        Close = Find<Button>("Panel/Close");
        Content = Transform.Find("Panel/Scroll/Content")?.GameObject;
        Item = Transform.Find("Panel/Scroll/Content/Bg")?.GameObject;
        Text501 = Find<Text>("Panel/Title");
        _can = Resources.Load<Sprite>("UI/Can");
        Close?.onClick.AddListener(ClosePanel);
        TextUpdate();
    }

    protected override void Start() => ShowSence();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowSence()
    {
        if (Content is null || Item is null) return;
        ShopRow.Clear(Content, keepTemplate: true);
        var list = DATA.ShopDataList;
        for (int i = 0; i < list.Length; i++)
        {
            var rec = list[i];
            if (rec.type != SceneType) continue;
            var row = GameObject.Instantiate(Item, Content.Transform);
            var buy = ShopRow.Fill(row, "Sence" + ShopRow.Number(rec.id), Resources.Load<Sprite>("Shop/Sence/" + ShopRow.Number(rec.id)),
                DATA.GetLan(rec), ShopRow.Number(rec.price), _can);
            int id = rec.id;
            buy?.onClick.AddListener(() => { BuySence(id); AudioManager.Instance?.PlayBtnSound(0); });
            row.SetActive(true);
        }
    }

    public void BuySence(int id)
    {
        var rec = DATA.Shop(id);
        if (rec is null) return;
        if (PUB.Can < rec.price)
        {
            Tip.Instance?.ShowTip(1007);
            return;
        }
        PUB.Can -= rec.price;
        BasicUIManager.Instance?.NumUpdate();
        Tip.Instance?.ShowReward(4, 0);
        GameManager.Instance?.ReplaceBg(id);
    }

    public void TextUpdate()
    {
        if (Text501 is not null) Text501.text = DATA.GetLan(DATA.UIList, 501);
    }

    public void ClosePanel()
    {
        if (_closed) return;
        _closed = true;
        SceneManager.UnloadSceneAsync(SceneName);
        BasicUIManager.isUI = false;
    }
}
