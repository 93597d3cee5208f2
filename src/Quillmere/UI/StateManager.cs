using System.Collections;
using System.Globalization;

namespace Quillmere.UI;

/// <summary>
/// The status panel: the pet's card (picture, name, age, hobby) and, for each need, a bar, the
/// value and the phrase of its band. It only reads the player's state and refreshes once per interval.
/// </summary>
public sealed class StateManager : Component, ILocalisedScreen
{
    public const string SceneName = "State";

    public static StateManager? Instance;

    public Slider? sliderJiE;
    public Slider? sliderKouKe;
    public Slider? sliderKaiXin;
    public Text? Text301;
    public Text? Text302;
    public Text? Text303;
    public Text? Text304;
    public Text? Text305;
    public Text? Text307;
    public Text? Text309;
    public Image? photo;
    public Button? CloseButton;

    /// <summary>Opens the name panel over this one.</summary>
    public Button? RenameButton;

    public int sliderNum_JiE = 100;
    public int sliderNum_KouKe = 100;
    public int sliderNum_KaiXin = 100;
    public int stateJiEId;
    public int stateKouKeId;
    public int stateKaiXinId;

    private static readonly Label[] Labels =
    [
        new("Panel/Title", 301),
        new("Panel/Jieshao/Rename/Text", PetTexts.Rename),
    ];

    private ScreenLabels? _labels;
    private bool _rowsShown;

    protected override void Awake()
    {
        Instance = this;
        // In Arabic the card reads from the right: the picture on the right, each need's icon too.
        if (RowMirror.RightToLeft)
        {
            foreach (var part in new[] { "Panel/Image", "Panel/Jieshao" })
                if (Transform.Find(part) is RectTransform rt) RowMirror.MirrorOne(rt);
            // The card's lines and the button under them keep to its right edge.
            if (Transform.Find("Panel/Jieshao") is { } card) RowMirror.Mirror(card, 1);
            foreach (var need in new[] { "Panel/Zhuangtai/Eat", "Panel/Zhuangtai/Drink", "Panel/Zhuangtai/Play" })
                if (Transform.Find(need) is { } row) RowMirror.Mirror(row, 1);
        }
        sliderJiE = Bind<Slider>("Panel/Zhuangtai/Eat/Slider");
        sliderKouKe = Bind<Slider>("Panel/Zhuangtai/Drink/Slider");
        sliderKaiXin = Bind<Slider>("Panel/Zhuangtai/Play/Slider");
        _labels = ScreenLabels.Attach(this, Labels, "状态面板");
        Text301 = _labels.Of(301);
        Text302 = Bind<Text>("Panel/Jieshao/Name");
        Text303 = Bind<Text>("Panel/Jieshao/Age");
        Text304 = Bind<Text>("Panel/Jieshao/Hobby");
        Text305 = Bind<Text>("Panel/Zhuangtai/Eat/Text");
        Text307 = Bind<Text>("Panel/Zhuangtai/Drink/Text");
        Text309 = Bind<Text>("Panel/Zhuangtai/Play/Text");
        photo = Bind<Image>("Panel/Image/Image");
        CloseButton = Bind<Button>("Panel/Close");
        RenameButton = Find<Button>("Panel/Jieshao/Rename");
        TextUpdate();
        CloseButton?.onClick.AddListener(Close);
        RenameButton?.onClick.AddListener(Rename);
    }

    private T? Bind<T>(string path) where T : class => this.Require<T>("状态面板", path);

    protected override void Start()
    {
        StartCoroutine(sliderUpdate());
        SetPhoto();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private void Rename()
    {
        AudioManager.Instance?.PlayBtnSound(0);
        BasicUIManager.Instance?.OpenNamePanel();
    }

    private void Close()
    {
        SceneManager.UnloadSceneAsync(SceneName);
        BasicUIManager.isUI = false;
    }

    /// <summary>The band of a need value: 1 for 0 to 19 up to 5 for 80 to 100; 0 outside 0 to 100.</summary>
    public int GetState(int Num)
    {
        if (Num < 0 || Num > 100) return 0;
        if (Num < 20) return 1;
        if (Num < 40) return 2;
        if (Num < 60) return 3;
        if (Num < 80) return 4;
        return 5;
    }

    public void SetPhoto()
    {
        if (photo is null) return;
        var path = "Dog/" + PUB.DOG.ToString(CultureInfo.InvariantCulture);
        var sprite = Resources.Load<Sprite>(path);
        if (sprite is null) Debug.LogError($"狗狗图片 \"{path}\" 不存在");
        photo.Sprite = sprite;
    }

    public void TextUpdate()
    {
        _labels?.Fill();
        if (Text302 is not null)
        {
            var breed = DATA.GetLan(DATA.DogList.Dog, PUB.Name);
            bool named = PetPlay.PetName.Length > 0;
            // A name of the player's own comes first, the breed after it: "Name: Biscuit (Husky)".
            Text302.text = DATA.UIText(302) + (named ? NameWithBreed(PetPlay.PetName, breed ?? "") : breed);
            if (named)
            {
                Text302.Wrap = true;
                Text302.FontSize = 36;
            }
        }
        if (Text303 is not null) Text303.text = DATA.UIText(303) + PUB.Age.ToString(CultureInfo.InvariantCulture);
        if (Text304 is not null) Text304.text = DATA.UIText(304) + DATA.GetLan(DATA.DogList.AiHao, PUB.AiHao);
        // Once the first refresh has filled them, the rows speak the panel's language too.
        if (_rowsShown) ShowRows();
    }

    public IEnumerator sliderUpdate()
    {
        while (true)
        {
            sliderNum_JiE = PUB.JiE;
            sliderNum_KouKe = PUB.KouKe;
            sliderNum_KaiXin = PUB.KaiXin;
            _rowsShown = true;
            ShowRows();
            yield return new WaitForSeconds(PUB.time_JianGe);
        }
    }

    /// <summary>
    /// The need rows from the values last shown: each refresh, and again in the new language when
    /// it changes while the panel is open (the values themselves wait for the next refresh).
    /// </summary>
    private void ShowRows()
    {
        // Bars read the way the language does: Arabic fills them from the right.
        bool rtl = PUB.Lan == "ara";
        if (sliderJiE is not null) sliderJiE.RightToLeft = rtl;
        if (sliderKouKe is not null) sliderKouKe.RightToLeft = rtl;
        if (sliderKaiXin is not null) sliderKaiXin.RightToLeft = rtl;
        if (sliderJiE is not null) sliderJiE.value = sliderNum_JiE / 100.01f;
        if (sliderKouKe is not null) sliderKouKe.value = sliderNum_KouKe / 100.01f;
        if (sliderKaiXin is not null) sliderKaiXin.value = sliderNum_KaiXin / 100.01f;
        stateJiEId = GetState(sliderNum_JiE);
        stateKouKeId = GetState(sliderNum_KouKe);
        stateKaiXinId = GetState(sliderNum_KaiXin);
        if (Text305 is not null) Text305.text = Row(305, 306, sliderNum_JiE, DATA.DogList.JiE, stateJiEId);
        if (Text307 is not null) Text307.text = Row(307, 308, sliderNum_KouKe, DATA.DogList.KouKe, stateKouKeId);
        if (Text309 is not null) Text309.text = Row(309, 310, sliderNum_KaiXin, DATA.DogList.KaiXin, stateKaiXinId);
    }

    private static string NameWithBreed(string name, string breed)
    {
        var pattern = DATA.UIText(PetTexts.NameWithBreed);
        return pattern.Replace("{0}", name, StringComparison.Ordinal).Replace("{1}", breed, StringComparison.Ordinal);
    }

    private static string Row(int label, int feeling, int value, Dog[] phrases, int band) =>
        DATA.UIText(label) + value.ToString(CultureInfo.InvariantCulture) + "\n" + DATA.UIText(feeling) + DATA.GetLan(phrases, band);
}
