namespace Quillmere.Panels;

/// <summary>
/// The item shop: food, drinks and toys bought with bones, each raising one of the dog's needs.
/// Three tabs over one list rebuilt from the shop table at every tab click.
/// </summary>
public sealed class ShopManager : Component, ILocalisedScreen
{
    public const string SceneName = "Shop";

    public static ShopManager? Instance;

    public Button? foodButton;
    public Button? drinkButton;
    public Button? toyButton;
    public Button? CloseButton;
    public Text? Text401;
    public Text? Text402;
    public Text? Text403;
    public Text? Text404;
    public ShopData[] datalist = [];
    public GameObject? Content;
    public GameObject? Item;

    private Sprite? _tabOn, _tabOff, _bone;
    private bool _closed;

    // What the rows and tabs show now, so they are redrawn only when a need or the language changes.
    private int _type, _shownJiE = -1, _shownKouKe = -1, _shownKaiXin = -1;
    private string? _shownLan;
    private readonly List<(Text Gain, int Buff)> _gains = new();
    private Text? _foodLevel, _drinkLevel, _toyLevel;

    /// <summary>Colours of a row's gain: green while it helps, grey once the need is full.</summary>
    public static readonly Color GainColor = new(0.247f, 0.541f, 0.227f, 1f);
    public const float NameHeight = 110f, NameLift = 28f;
    public static readonly Color FullColor = new(0.55f, 0.5f, 0.46f, 1f);

    private static readonly Label[] Labels =
    [
        new("Bg/Title", 401),
        new("Bg/FoodButton/Text", 402),
        new("Bg/DrinkButton/Text", 403),
        new("Bg/ToyButton/Text", 404),
    ];

    private ScreenLabels? _labels;

    protected override void Awake()
    {
        Instance = this;
        Content = Transform.Find("Bg/IconBg/Scroll/Content")?.GameObject;
        Item = Transform.Find("Bg/IconBg/Scroll/Content/Bg")?.GameObject;
        // Looked up under the panel's own root: a settings panel open beside it has a "Close" too.
        foodButton = Find<Button>("Bg/FoodButton");
        drinkButton = Find<Button>("Bg/DrinkButton");
        toyButton = Find<Button>("Bg/ToyButton");
        CloseButton = Find<Button>("Bg/Close");
        _labels = ScreenLabels.Attach(this, Labels);
        Text401 = _labels.Of(401);
        Text402 = _labels.Of(402);
        Text403 = _labels.Of(403);
        Text404 = _labels.Of(404);
        datalist = DATA.ShopDataList;
        _tabOn = Resources.Load<Sprite>("UI/TabOn");
        _tabOff = Resources.Load<Sprite>("UI/Tab");
        _bone = Resources.Load<Sprite>("Drop/Bone");
        _foodLevel = Find<Text>("Bg/FoodButton/Level/Text");
        _drinkLevel = Find<Text>("Bg/DrinkButton/Level/Text");
        _toyLevel = Find<Text>("Bg/ToyButton/Level/Text");

        foodButton?.onClick.AddListener(() => { ShowFood(); PlayClick(); });
        drinkButton?.onClick.AddListener(() => { ShowDrink(); PlayClick(); });
        toyButton?.onClick.AddListener(() => { ShowToy(); PlayClick(); });
        CloseButton?.onClick.AddListener(Close);
        // The tabs run from the right in a right-to-left language, each with its parts mirrored.
        if (RowMirror.RightToLeft)
        {
            foreach (var tab in new[] { foodButton, drinkButton, toyButton })
            {
                if (tab?.RectTransform is not { } rt) continue;
                RowMirror.MirrorOne(rt);
                RowMirror.Mirror(rt, 1);
            }
        }
        TextUpdate();
    }

    /// <summary>The tab the next shop opens on (1 food, 2 drinks, 3 toys); food unless a reminder asked for another.</summary>
    public static int FirstTab = 1;

    protected override void Start()
    {
        var tab = FirstTab;
        FirstTab = 1;
        ShowTab(tab);
    }

    /// <summary>Shows the list of tab 1 (food), 2 (drinks) or 3 (toys).</summary>
    public void ShowTab(int tab)
    {
        if (tab == 2) ShowDrink();
        else if (tab == 3) ShowToy();
        else ShowFood();
    }

    // A purchase, a gift or the timed fall may change a need while the panel is open.
    protected override FrameCallbacks Ticks => FrameCallbacks.Update;

    protected override void Update()
    {
        SwitchTabByKey();
        if (PUB.JiE == _shownJiE && PUB.KouKe == _shownKouKe && PUB.KaiXin == _shownKaiXin && ReferenceEquals(PUB.Lan, _shownLan)) return;
        ShowLevels();
    }

    // Page Up and Page Down (a pad's shoulders) switch tabs as a click on the next tab would.
    private void SwitchTabByKey()
    {
        int by = Input.GetKeyDown(Key.PageDown) ? 1 : Input.GetKeyDown(Key.PageUp) ? -1 : 0;
        if (by == 0) return;
        var tab = (((_type - 1 + by) % 3 + 3) % 3) switch
        {
            0 => foodButton,
            1 => drinkButton,
            _ => toyButton,
        };
        var engine = Engine.Current;
        // Not while a popup covers the panel, where a click could not reach the tabs either.
        if (tab is null || engine is null || !tab.AcceptsPointer || !BasicUIManager.Reachable(engine, tab)) return;
        tab.onClick.Invoke();
    }

    /// <summary>The need a list of this item type raises, as it is now.</summary>
    public static int NeedOf(int type) => type switch { 1 => PUB.JiE, 2 => PUB.KouKe, _ => PUB.KaiXin };

    private void ShowLevels()
    {
        _shownJiE = PUB.JiE;
        _shownKouKe = PUB.KouKe;
        _shownKaiXin = PUB.KaiXin;
        _shownLan = PUB.Lan;
        if (_foodLevel is not null) _foodLevel.text = ShopRow.Number(PUB.JiE);
        if (_drinkLevel is not null) _drinkLevel.text = ShopRow.Number(PUB.KouKe);
        if (_toyLevel is not null) _toyLevel.text = ShopRow.Number(PUB.KaiXin);
        bool full = NeedOf(_type) >= 100;
        for (int i = 0; i < _gains.Count; i++)
        {
            var (gain, buff) = _gains[i];
            // The purchase still goes through at 100; the row only says it will not help now.
            gain.text = full ? "+" + ShopRow.Number(buff) + "  " + DATA.UIText(1702) : "+" + ShopRow.Number(buff);
            gain.Color = full ? FullColor : GainColor;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowFood() => ShowList(1, "Shop/Food/", foodButton);
    public void ShowDrink() => ShowList(2, "Shop/Drink/", drinkButton);
    public void ShowToy() => ShowList(3, "Shop/Toy/", toyButton);

    public void BuyEat(int id) => Buy(id, ref PUB.JiE, 1);
    public void BuyDrink(int id) => Buy(id, ref PUB.KouKe, 2);
    public void BuyToy(int id) => Buy(id, ref PUB.KaiXin, 3);

    public void TextUpdate() => _labels?.Fill();

    public void Close()
    {
        if (_closed) return;
        _closed = true;
        SceneManager.UnloadSceneAsync(SceneName);
        BasicUIManager.isUI = false;
    }

    private void ShowList(int type, string folder, Button? tab)
    {
        MarkTab(tab);
        _type = type;
        _gains.Clear();
        if (Content is null || Item is null) return;
        ShopRow.Clear(Content, keepTemplate: true);
        var needPicture = Resources.Load<Sprite>(NeedPicture(type));
        var list = datalist;
        for (int i = 0; i < list.Length; i++)
        {
            var rec = list[i];
            if (rec.type != type) continue;
            var row = GameObject.Instantiate(Item, Content.Transform);
            var buy = ShopRow.Fill(row, "Item" + ShopRow.Number(rec.id), Resources.Load<Sprite>(folder + ShopRow.Number(rec.id)),
                DATA.GetLan(rec), ShopRow.Number(rec.price), _bone);
            var need = row.Transform.Find("Need")?.GameObject.GetComponent<Image>();
            if (need is not null) need.Sprite = needPicture;
            var gain = row.Transform.Find("Gain")?.GameObject.GetComponent<Text>();
            if (gain is not null) _gains.Add((gain, rec.buff));
            // The name keeps the row's upper part; the gain sits under it.
            if (row.Transform.Find("Name")?.GameObject.RectTransform is { } name)
            {
                name.SizeDelta = new Vector2(name.SizeDelta.X, NameHeight);
                name.AnchoredPosition = new Vector2(name.AnchoredPosition.X, NameLift);
            }
            RowMirror.ForLanguage(row);
            int id = rec.id;
            buy?.onClick.AddListener(type switch
            {
                1 => () => { BuyEat(id); PlayClick(); },
                2 => () => { BuyDrink(id); PlayClick(); },
                _ => () => { BuyToy(id); PlayClick(); },
            });
            row.SetActive(true);
        }
        ShowLevels();
    }

    /// <summary>
    /// The need's own picture beside a row's gain (and on its tab's badge): a bowl for hunger, a
    /// water drop for thirst, a heart for happiness, so "+10" never reads as ten of the bones
    /// the price is in.
    /// </summary>
    public static string NeedPicture(int type) => type switch { 1 => "UI/World/FoodBowl", 2 => "UI/WaterDrop", _ => "UI/Heart" };

    // The open tab shows raised, so the player sees which list is on screen.
    private void MarkTab(Button? open)
    {
        SetTabLook(foodButton, foodButton == open);
        SetTabLook(drinkButton, drinkButton == open);
        SetTabLook(toyButton, toyButton == open);
    }

    private void SetTabLook(Button? tab, bool on)
    {
        var image = tab?.GetComponent<Image>();
        var sprite = on ? _tabOn : _tabOff;
        if (image is not null && sprite is not null) image.Sprite = sprite;
    }

    private static void Buy(int id, ref int need, int popupType)
    {
        var rec = DATA.Shop(id);
        if (rec is null) return;
        if (!Wallet.TrySpendBones(rec.price))
        {
            Tip.Instance?.ShowTip(1007);
            return;
        }
        need = ShopRow.RaiseNeed(need, rec.buff);
        Tip.Instance?.ShowReward(popupType, rec.buff);
        // Once the popup closes the item appears beside the dog.
        PetCare.Instance?.Expect(popupType, id);
    }

    private static void PlayClick() => AudioManager.Instance?.PlayBtnSound(0);
}
