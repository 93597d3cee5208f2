namespace Quillmere.Panels;

/// <summary>
/// The item shop: food, drinks and toys bought with bones, each raising one of the dog's needs.
/// Three tabs over one list rebuilt from the shop table at every tab click.
/// </summary>
public sealed class ShopManager : Component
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
    private int _openTab = 1;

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
        Text401 = Find<Text>("Bg/Title");
        Text402 = Find<Text>("Bg/FoodButton/Text");
        Text403 = Find<Text>("Bg/DrinkButton/Text");
        Text404 = Find<Text>("Bg/ToyButton/Text");
        datalist = DATA.ShopDataList;
        _tabOn = Resources.Load<Sprite>("UI/TabOn");
        _tabOff = Resources.Load<Sprite>("UI/Tab");
        _bone = Resources.Load<Sprite>("Drop/Bone");

        foodButton?.onClick.AddListener(() => { ShowFood(); PlayClick(); });
        drinkButton?.onClick.AddListener(() => { ShowDrink(); PlayClick(); });
        toyButton?.onClick.AddListener(() => { ShowToy(); PlayClick(); });
        CloseButton?.onClick.AddListener(Close);
        TextUpdate();
    }

    protected override void Start() => ShowFood();

    // Page Up and Page Down (a pad's shoulders) switch tabs as a click on the next tab would.
    protected override void Update()
    {
        int by = Input.GetKeyDown(Key.PageDown) ? 1 : Input.GetKeyDown(Key.PageUp) ? -1 : 0;
        if (by == 0) return;
        var tab = (((_openTab - 1 + by) % 3 + 3) % 3) switch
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

    public void TextUpdate()
    {
        if (Text401 is not null) Text401.text = DATA.GetLan(DATA.UIList, 401);
        if (Text402 is not null) Text402.text = DATA.GetLan(DATA.UIList, 402);
        if (Text403 is not null) Text403.text = DATA.GetLan(DATA.UIList, 403);
        if (Text404 is not null) Text404.text = DATA.GetLan(DATA.UIList, 404);
    }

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
        _openTab = type;
        if (Content is null || Item is null) return;
        ShopRow.Clear(Content, keepTemplate: true);
        var list = datalist;
        for (int i = 0; i < list.Length; i++)
        {
            var rec = list[i];
            if (rec.type != type) continue;
            var row = GameObject.Instantiate(Item, Content.Transform);
            var buy = ShopRow.Fill(row, "Item" + ShopRow.Number(rec.id), Resources.Load<Sprite>(folder + ShopRow.Number(rec.id)),
                DATA.GetLan(rec), ShopRow.Number(rec.price), _bone);
            int id = rec.id;
            buy?.onClick.AddListener(type switch
            {
                1 => () => { BuyEat(id); PlayClick(); },
                2 => () => { BuyDrink(id); PlayClick(); },
                _ => () => { BuyToy(id); PlayClick(); },
            });
            row.SetActive(true);
        }
    }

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
        if (PUB.Bone < rec.price)
        {
            Tip.Instance?.ShowTip(1007);
            return;
        }
        PUB.Bone -= rec.price;
        need = ShopRow.RaiseNeed(need, rec.buff);
        BasicUIManager.Instance?.NumUpdate();
        Tip.Instance?.ShowReward(popupType, rec.buff);
    }

    private static void PlayClick() => AudioManager.Instance?.PlayBtnSound(0);
}
