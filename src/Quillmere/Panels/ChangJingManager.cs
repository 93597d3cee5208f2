/*
 * Builds one row per scene record of the shop table and keeps the "In use" mark on the row whose
 * id equals PUB.Scene. Start fills the list through ShowSence, which clones the template row and
 * remembers each clone with its id. A press on a row's button runs BuySence, which spends the cans
 * and hands the id to GameManager. No purchase touches the marks directly: Update compares the
 * scene and language with those last drawn and calls MarkInUse when either differs.
 */
namespace Quillmere.Panels;

/// <summary>
/// The scene shop ("changjing", scene): background scenes bought with cans. A purchase buys the switch, not the scene,
/// so the same scene costs its price every time.
/// </summary>
public sealed class ChangJingManager : Component, ILocalisedScreen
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

    // The scene and language the "In use" mark was drawn for; a purchase or a gift-wheel scene moves it.
    private int _markedScene = -1;
    private string? _markedLan;
    private readonly List<(GameObject Row, int Id)> _rows = new();

    private static readonly Label[] Labels =
    [
        new("Panel/Title", 501),
    ];

    private ScreenLabels? _labels;

    protected override void Awake()
    {
        Instance = this;
        Close = Find<Button>("Panel/Close");
        Content = Transform.Find("Panel/Scroll/Content")?.GameObject;
        Item = Transform.Find("Panel/Scroll/Content/Bg")?.GameObject;
        _labels = ScreenLabels.Attach(this, Labels);
        Text501 = _labels.Of(501);
        _can = Resources.Load<Sprite>("UI/Can");
        Close?.onClick.AddListener(ClosePanel);
        TextUpdate();
    }

    protected override void Start() => ShowSence();

    protected override FrameCallbacks Ticks => FrameCallbacks.Update;

    protected override void Update()
    {
        // MarkInUse stores both values it drew for, so a change costs one pass over the rows and
        // later frames only compare. The language is compared by reference, which is cheap enough
        // for each frame.
        if (PUB.Scene != _markedScene || !ReferenceEquals(PUB.Lan, _markedLan)) MarkInUse();
    }

    /// <summary>Shows "In use" on the row of the scene on show, and only there.</summary>
    public void MarkInUse()
    {
        _markedScene = PUB.Scene;
        _markedLan = PUB.Lan;
        for (int i = 0; i < _rows.Count; i++)
        {
            var (row, id) = _rows[i];
            if (row.IsDestroyed) continue;
            var mark = row.Transform.Find("InUse")?.GameObject;
            if (mark is null) continue;
            bool inUse = id == PUB.Scene;
            mark.SetActive(inUse);
            if (inUse && mark.GetComponent<Text>() is { } text) text.text = DATA.UIText(1703);
            // The name keeps the row's upper part while the mark is under it.
            if (row.Transform.Find("Name")?.GameObject.RectTransform is { } name)
            {
                // Both branches write height and offset, so a row that loses the mark returns to
                // the template's height and a vertical offset of 0.
                name.SizeDelta = new Vector2(name.SizeDelta.X, inUse ? ShopManager.NameHeight : _nameHeight);
                name.AnchoredPosition = new Vector2(name.AnchoredPosition.X, inUse ? ShopManager.NameLift : 0);
            }
        }
    }

    /// <summary>
    /// Fallback for a template without a "Name" child; otherwise ShowSence overwrites it with the
    /// template's own height.
    /// </summary>
    private float _nameHeight = 170f;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowSence()
    {
        if (Content is null || Item is null) return;
        // The template row lies inside Content, so clearing must spare it or there would be
        // nothing left to clone.
        ShopRow.Clear(Content, keepTemplate: true);
        _rows.Clear();
        if (Item.Transform.Find("Name")?.GameObject.RectTransform is { } template) _nameHeight = template.SizeDelta.Y;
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
            RowMirror.ForLanguage(row);
            row.SetActive(true);
            _rows.Add((row, id));
        }
        // Fresh rows need marking here, since Update sees no difference while scene and language
        // stay the same.
        MarkInUse();
    }

    public void BuySence(int id)
    {
        var rec = DATA.Shop(id);
        if (rec is null) return;
        // The price must be covered in full: 5 cans buy a scene priced 5 and leave 0, while 4 cans
        // stay untouched and only the tip shows.
        if (!Wallet.TrySpendCans(rec.price))
        {
            Tip.Instance?.ShowTip(1007);
            return;
        }
        Tip.Instance?.ShowReward(4, 0);
        GameManager.Instance?.ReplaceBg(id);
    }

    public void TextUpdate() => _labels?.Fill();

    public void ClosePanel()
    {
        // A second press while the scene is still unloading must not unload again or clear isUI a
        // second time.
        if (_closed) return;
        _closed = true;
        SceneManager.UnloadSceneAsync(SceneName);
        BasicUIManager.isUI = false;
    }
}
