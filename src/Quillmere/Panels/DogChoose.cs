namespace Quillmere.Panels;

/// <summary>
/// The pet choice a new player meets first: every breed of the dog table, free to adopt. It cannot
/// be closed until a dog is chosen; the choice is saved at once so it is asked only once.
/// </summary>
public sealed class DogChoose : Component, ILocalisedScreen
{
    public const string SceneName = "DogChoose";
    public const string RowTemplate = "Prefabs/UI/IconLingYang";

    public static DogChoose? Instance;

    public Button? Close;
    public Text? Text601;
    public GameObject? Content;
    public bool isDog;

    private static readonly Label[] Labels =
    [
        new("Panel/Title", 601),
    ];

    private ScreenLabels? _labels;

    protected override void Awake()
    {
        Instance = this;
        Content = Transform.Find("Panel/Scroll/Content")?.GameObject;
        _labels = ScreenLabels.Attach(this, Labels);
        Text601 = _labels.Of(601);
        Close = Find<Button>("Panel/Close");
        TextUpdate();
    }

    protected override void Start() => LoadDog();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void LoadDog()
    {
        var template = Resources.Load<Layout>(RowTemplate);
        Close?.onClick.AddListener(CloseListener);
        if (Content is null) return;
        ShopRow.Clear(Content, keepTemplate: false);
        if (template is null)
        {
            Debug.LogError("领养列表缺少行模板 " + RowTemplate);
            return;
        }
        string adopt = DATA.GetLan(DATA.UIList, 602) ?? "";
        var dogs = DATA.DogList.Dog;
        for (int i = 0; i < dogs.Length; i++)
        {
            var rec = dogs[i];
            var row = GameObject.Instantiate(template, Content.Transform);
            var buy = ShopRow.Fill(row, "Dog" + ShopRow.Number(rec.id), Resources.Load<Sprite>("Dog/" + ShopRow.Number(rec.id)),
                DATA.GetLan(rec), adopt, currency: null);
            buy?.onClick.AddListener(() => Choose(rec));
            RowMirror.ForLanguage(row);
            row.SetActive(true);
        }
    }

    public void CloseListener()
    {
        if (!isDog)
        {
            Tip.Instance?.ShowTip(1008);
            return;
        }
        ClosePanel();
    }

    public void TextUpdate() => _labels?.Fill();

    private void Choose(Dog rec)
    {
        // A second row pressed before the panel has gone must not adopt again.
        if (isDog) return;
        GameManager.Instance?.SetDog(rec.id);
        AudioManager.Instance?.PlayBtnSound(0);
        isDog = true;
        PUB.FirstEnter = 1;
        PUB.DataSave();
        var tip = Tip.Instance;
        tip?.ShowReward(5, 0);
        ClosePanel();
        // The new puppy is given a name (the breed's, unless the player types one) once the
        // celebration has been closed, so its lines never run across the name panel.
        if (tip is null) BasicUIManager.Instance?.OpenNamePanel();
        else tip.AfterClose(() => BasicUIManager.Instance?.OpenNamePanel());
    }

    private static void ClosePanel()
    {
        SceneManager.UnloadSceneAsync(SceneName);
        BasicUIManager.isUI = false;
    }
}
