using System.Collections;
using System.Globalization;

namespace Quillmere.UI;

/// <summary>
/// The HUD over the pet's world for the whole game: the currency counts, the panel buttons, the
/// sound switch, the pet's speech bubble and the timed fall of the needs. Only one panel is open
/// at a time (<see cref="isUI"/>).
/// </summary>
public sealed class BasicUIManager : Component, ILocalisedScreen
{
    public const string TipScene = "UITip";
    public const string BubbleTemplate = "Prefabs/Object/QiPao";

    /// <summary>The panel scenes, for the Esc key: the newest of them loaded is the topmost panel.</summary>
    public static readonly string[] PanelScenes =
        ["AddBone", "AddCan", "State", "Shop", "ChangJing", "SheZhi", "DogChoose", "Gift", "TiaoKuan", "ZhengCe", "PetName", "Album"];

    public static BasicUIManager? Instance;
    public static bool isUI;
    public static bool ShowWord;

    public Text? NumBone;
    public Text? NumCan;
    public Button? AddBone;
    public Button? AddCan;
    public Button? TextBone;
    public Button? TextCan;
    public Button? IconBone;
    public Button? IconCan;
    public Button? BtnSheZhi;
    public Slider? SliderAudio;
    public Button? BtnState;
    public Button? BtnShop;
    public Button? BtnScene;
    public Button? BtnLeft;
    public Button? BtnRight;
    public Image? Wood;
    public Image? Wood2;
    public GameObject? Dialog;
    public Text? Text201;
    public Text? Text202;
    public Text? Text203;
    public Text? Text204;
    public int point_JianGe = 1;

    /// <summary>Pixels between the pet's screen point and the bubble.</summary>
    public float BubbleRise = 200f;

    /// <summary>Seconds over which a pet line is typed into the bubble.</summary>
    public float BubbleTypeTime = 4f;

    /// <summary>The switch's loudspeaker, which shows whether sound is on.</summary>
    public Image? SoundIcon;

    private Sprite? _soundOn, _soundOff;
    private int _shownBone = int.MinValue, _shownCan = int.MinValue;

    private static readonly Label[] Labels =
    [
        new("wood/SoundTurn/Label", 201),
        new("BtnState/Text", 202),
        new("BtnShop/Text", 203),
        new("BtnScene/Text", 204),
    ];

    private ScreenLabels? _labels;

    // Made once, so listening to the wallet allocates nothing per change.
    private Action? _showCounts;

    protected override void Awake()
    {
        Instance = this;
        _showCounts ??= NumUpdate;
        Wallet.Changed += _showCounts;
        GameObject.DontDestroyOnLoad(GameObject);
        NumBone = Bind<Text>("wood/Text1/NumText");
        NumCan = Bind<Text>("wood/Text2/NumText");
        AddBone = Bind<Button>("wood/AddBone");
        AddCan = Bind<Button>("wood/AddCan");
        TextBone = Bind<Button>("wood/Text1");
        TextCan = Bind<Button>("wood/Text2");
        IconBone = Bind<Button>("wood/Bone");
        IconCan = Bind<Button>("wood/Can");
        BtnSheZhi = Bind<Button>("wood/shezhi");
        SliderAudio = Bind<Slider>("wood/SoundTurn");
        BtnState = Bind<Button>("BtnState");
        BtnShop = Bind<Button>("BtnShop");
        BtnScene = Bind<Button>("BtnScene");
        BtnLeft = Bind<Button>("BtnLeft");
        BtnRight = Bind<Button>("BtnRight");
        Wood = Bind<Image>("wood");
        Wood2 = Bind<Image>("wood2");
        Dialog = Transform.Find("Dialog")?.GameObject;
        if (Dialog is null) Debug.LogError($"HUD '{Transform.Path}' 缺少子物体 \"Dialog\"");
        _labels = ScreenLabels.Attach(this, Labels, "HUD");
        Text201 = _labels.Of(201);
        Text202 = _labels.Of(202);
        Text203 = _labels.Of(203);
        Text204 = _labels.Of(204);
        SoundIcon = Find<Image>("wood/SoundTurn/Handle Area/Handle/Icon");
        _soundOn = Resources.Load<Sprite>("UI/SoundOn");
        _soundOff = Resources.Load<Sprite>("UI/SoundOff");
        // The background is fitted exactly between the bars and cannot scroll, so these stay away.
        BtnLeft?.GameObject.SetActive(false);
        BtnRight?.GameObject.SetActive(false);
        TextUpdate();
    }

    private T? Bind<T>(string path) where T : class => this.Require<T>("HUD", path);

    protected override void Start()
    {
        NumUpdate();
        if (SliderAudio is not null) SliderAudio.value = PUB.Sound;
        ShowSoundIcon();
        // The audio manager starts its music by itself; a stored "off" must silence it from the start.
        if (PUB.Sound == 0) AudioManager.Instance?.StopAllSound();
        SceneManager.LoadScene(TipScene, LoadSceneMode.Additive);
        SceneManager.LoadScene(DailyCard.SceneName, LoadSceneMode.Additive);
        FirstEnter();
        StartCoroutine(StateUpdate());
        AddBone?.onClick.AddListener(OpenAddBone);
        AddCan?.onClick.AddListener(OpenAddCan);
        TextBone?.onClick.AddListener(OpenAddBone);
        TextCan?.onClick.AddListener(OpenAddCan);
        IconBone?.onClick.AddListener(OpenAddBone);
        IconCan?.onClick.AddListener(OpenAddCan);
        BtnState?.onClick.AddListener(OpenState);
        BtnShop?.onClick.AddListener(OpenShop);
        BtnScene?.onClick.AddListener(OpenScene);
        BtnSheZhi?.onClick.AddListener(OpenSettings);
        SliderAudio?.onValueChanged.AddListener(OnSoundSwitch);
        // A first start has no save time, and a player who has not adopted yet has no dog that missed them.
        if (PUB.LastAway.Seconds > 0 && PUB.LastAway.Intervals >= 1 && PUB.DOG != 0) StartCoroutine(WelcomeBack());
    }

    protected override FrameCallbacks Ticks => FrameCallbacks.Update;
    protected override void Update()
    {
        // On the desktop no panel shows, so Esc would close one the player cannot see.
        if (Input.GetKeyDown(Key.Escape) && !Companion.Active) CloseTopPanel();
        // An M typed into a text field is a letter, not the sound key.
        bool typing = Engine.Current?.Events.FieldFocused == true;
        if (Input.GetKeyDown(Key.M) && !typing) ToggleSound();
        if (Input.GetKeyDown(Key.C) && !typing) Companion.Toggle();
        // A popup's plates lie over the middle of the world, where the dog's bubble floats: the
        // bubble waits unseen while one shows and comes back when it closes, so neither covers the other.
        if (Dialog is not null)
        {
            bool popup = Tip.Instance?.Showing == true;
            if (Dialog.ActiveSelf == popup) Dialog.SetActive(!popup);
        }
    }

    protected override void OnApplicationQuit() => PUB.DataSave();

    protected override void OnDestroy()
    {
        Wallet.Changed -= _showCounts;
        if (Instance == this) Instance = null;
    }

    // ---- counts and currencies ----

    public void NumUpdate()
    {
        if (NumBone is not null && _shownBone != PUB.Bone)
        {
            _shownBone = PUB.Bone;
            NumBone.text = PUB.Bone.ToString(CultureInfo.InvariantCulture);
        }
        if (NumCan is not null && _shownCan != PUB.Can)
        {
            _shownCan = PUB.Can;
            NumCan.text = PUB.Can.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The described way to change the bones: through the wallet, which saves at once (the counts follow its change).</summary>
    public void BoneChange(int Num) => Wallet.AddBones(Num);

    /// <summary>The described way to change the cans, as <see cref="BoneChange"/>.</summary>
    public void CanChange(int Num) => Wallet.AddCans(Num);

    public void TextUpdate()
    {
        _labels?.Fill();
        // Tab reads the controls in the language's direction.
        if (Engine.Current is { } engine) engine.Events.Navigator.RightToLeft = engine.Language == "ara";
    }

    /// <summary>Type 1: the lower edge of the top bar; any other: the upper edge of the bottom bar (screen y).</summary>
    public float GetWoodSide(int type)
    {
        var bar = type == 1 ? Wood : Wood2;
        var rt = bar?.RectTransform;
        if (rt is null) return type == 1 ? Engine.Current?.ScreenHeight ?? 0 : 0;
        float half = rt.rect.Height * 0.5f;
        return type == 1 ? rt.Position.Y - half : rt.Position.Y + half;
    }

    /// <summary>Credits a paid can offer by its id, given as text by the payment component.</summary>
    public void PaySuccess(string id)
    {
        if (!int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int offer))
        {
            Debug.LogError($"支付成功回调的商品编号 \"{id}\" 不是整数，未发放");
            return;
        }
        var typeText = DATA.GetField(DATA.PayList, offer, "type");
        if (!int.TryParse(typeText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int type))
        {
            Debug.LogError($"支付成功回调的商品 {offer} 不在付费表中，未发放");
            return;
        }
        if (type != 2) return;
        var getText = DATA.GetField(DATA.PayList, offer, "get");
        if (!int.TryParse(getText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount))
        {
            Debug.LogError($"付费商品 {offer} 的数量 \"{getText}\" 不是整数，未发放");
            return;
        }
        CanChange(amount);
        Tip.Instance?.Reward(5, amount);
    }

    // ---- panels ----

    public void FirstEnter()
    {
        if (PUB.FirstEnter != 0) return;
        OpenPanel("DogChoose");
    }

    /// <summary>
    /// The name panel, over whatever is open. Its dimmer takes every click below it, so it leaves
    /// the open-panel flag as it finds it: the adoption's close has freed the panel buttons, and
    /// the status panel under a rename keeps holding them.
    /// </summary>
    public void OpenNamePanel()
    {
        if (SceneManager.IsLoaded(PetNamePanel.SceneName)) return;
        SceneManager.LoadScene(PetNamePanel.SceneName, LoadSceneMode.Additive);
    }

    private void OpenAddBone() => Guarded("AddBone");
    private void OpenAddCan() => Guarded("AddCan");
    private void OpenState() => Guarded("State");
    private void OpenShop() => Guarded("Shop");

    /// <summary>
    /// A reminder's action: the shop on the tab of that need (1 food, 2 drinks, 3 toys). An open
    /// shop switches its tab; another open panel is left as the player had it.
    /// </summary>
    public void OpenShopAt(int tab)
    {
        if (ShopManager.Instance is { } shop)
        {
            shop.ShowTab(tab);
            return;
        }
        if (isUI) return;
        ShopManager.FirstTab = tab;
        OpenPanel("Shop");
    }
    private void OpenScene() => Guarded("ChangJing");

    private void OpenSettings()
    {
        Click();
        SceneManager.LoadScene("SheZhi", LoadSceneMode.Additive);
    }

    private void Guarded(string scene)
    {
        Click();
        if (isUI) return;
        OpenPanel(scene);
    }

    private static void Click() => AudioManager.Instance?.PlayBtnSound(0);

    private void OpenPanel(string scene)
    {
        SceneManager.LoadScene(scene, LoadSceneMode.Additive);
        isUI = true;
        StartCoroutine(ReleaseIfNotOpened(scene));
    }

    // A panel whose scene could not be built would hold isUI for good and lock every panel button.
    private static IEnumerator ReleaseIfNotOpened(string scene)
    {
        yield return null;
        if (SceneManager.IsLoaded(scene) || !isUI) yield break;
        isUI = false;
        Debug.LogError($"面板 \"{scene}\" 没能打开，面板按钮恢复可用");
    }

    /// <summary>Esc: clicks the close button of the newest panel scene, as the player would.</summary>
    public void CloseTopPanel()
    {
        var engine = Engine.Current;
        if (engine is null) return;
        // A video lies over everything: Esc closes it once its close button shows, and while it
        // plays closes nothing beneath it.
        if (KiteAd.VideoOnScreen)
        {
            KiteAd.CloseFinishedVideo();
            return;
        }
        // A popup lies over every panel: Esc closes it first, whenever a click would.
        if (Tip.Instance?.CloseByKey() == true) return;
        var scenes = engine.LoadedScenes;
        for (int i = scenes.Count - 1; i >= 0; i--)
        {
            var scene = scenes[i];
            if (!scene.IsLoaded || Array.IndexOf(PanelScenes, scene.Name) < 0) continue;
            var roots = scene.RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                var close = FindClose(roots[r]);
                if (close is null) continue;
                // Esc stands in for a click, so it does nothing where a click could not land:
                // a video or a popup covering the panel keeps it open.
                if (Reachable(engine, close)) close.onClick.Invoke();
                return;
            }
            return;
        }
    }

    /// <summary>A click on the button's middle would land on it (nothing covers it).</summary>
    internal static bool Reachable(Engine engine, Button button)
    {
        if (button.RectTransform is not { } rt) return false;
        var hit = engine.Events.Raycast(rt.ScreenRect.Center);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerTarget) return comps[i] == button;
        }
        return false;
    }

    private static Button? FindClose(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return null;
        if (go.Name.StartsWith("Close", StringComparison.Ordinal))
        {
            var b = go.GetComponent<Button>();
            if (b is not null && b.Interactable && b.IsActiveAndEnabled) return b;
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindClose(t.GetChild(i).GameObject);
            if (found is not null) return found;
        }
        return null;
    }

    // ---- sound ----

    private void OnSoundSwitch(float value)
    {
        Click();
        SoundCheck();
    }

    /// <summary>The sound on or off, as the player would move the switch (the M key, the tray's menu).</summary>
    public void ToggleSound()
    {
        if (SliderAudio is not null) SliderAudio.value = SliderAudio.value == 0 ? 1 : 0;
    }

    /// <summary>
    /// The tray's sound switch: the HUD's switch where the HUD is up; before it (the loading
    /// screen, the terms) the saved switch itself, which the HUD shows once it opens.
    /// </summary>
    public static void SwitchSound()
    {
        if (Instance is { SliderAudio: not null } hud)
        {
            hud.ToggleSound();
            return;
        }
        PUB.Sound = PUB.Sound == 0 ? 1 : 0;
        if (PUB.Sound == 0) AudioManager.Instance?.StopAllSound();
        else AudioManager.Instance?.RestartAllSound();
    }

    public void SoundCheck()
    {
        if (SliderAudio is null) return;
        float value = SliderAudio.value;
        PUB.Sound = (int)value;
        if (value == 0) AudioManager.Instance?.StopAllSound();
        else AudioManager.Instance?.RestartAllSound();
        ShowSoundIcon();
    }

    private void ShowSoundIcon()
    {
        if (SoundIcon is null || SliderAudio is null) return;
        bool on = SliderAudio.value != 0;
        var sprite = on ? _soundOn : _soundOff;
        if (sprite is not null) SoundIcon.Sprite = sprite;
        // The label stays readable in both states: light on the green fill, dark on the bare track.
        if (Text201 is { RectTransform: { } label })
        {
            label.AnchoredPosition = new Vector2(on ? -SoundLabelShift : SoundLabelShift, 0);
            Text201.Color = on ? SoundOnInk : SoundOffInk;
            if (Text201.GameObject.GetComponent<Outline>() is { } outline) outline.Enabled = on;
        }
    }

    /// <summary>Units the sound label moves off the middle of the switch to clear the knob (half a knob).</summary>
    private const float SoundLabelShift = 34f;
    private static readonly Color SoundOnInk = new(1f, 0.973f, 0.918f, 1f);
    private static readonly Color SoundOffInk = new(0.353f, 0.227f, 0.133f, 1f);

    // ---- needs ----

    public IEnumerator StateUpdate()
    {
        var wait = new WaitForSeconds(0);
        while (true)
        {
            // Before the first adoption there is no pet to grow hungry, so a new puppy starts at its defaults.
            if (PUB.DOG != 0)
            {
                PUB.JiE -= point_JianGe;
                PUB.KouKe -= point_JianGe;
                PUB.KaiXin -= point_JianGe;
            }
            if (PUB.JiE < 0) PUB.JiE = 0;
            if (PUB.KouKe < 0) PUB.KouKe = 0;
            if (PUB.KaiXin < 0) PUB.KaiXin = 0;
            if (PUB.JiE > 100) PUB.JiE = 100;
            if (PUB.KouKe > 100) PUB.KouKe = 100;
            if (PUB.KaiXin > 100) PUB.KaiXin = 100;
            PUB.DataSave();
            wait.Seconds = PUB.time_JianGe;
            yield return wait;
        }
    }

    // The tip overlay is loaded in this same start, so its component exists a frame later.
    private static IEnumerator WelcomeBack()
    {
        for (int i = 0; i < 10 && Tip.Instance is null; i++) yield return null;
        var tip = Tip.Instance;
        if (tip is null) yield break;
        // After an hour or more the dog comes running to the front first, hops and wags.
        bool greet = PUB.LastAway.Seconds >= GreetAfterSeconds;
        if (greet)
        {
            for (int i = 0; i < 10 && DogTricks.Current is null; i++) yield return null;
            if (DogTricks.Current is { } dog)
            {
                dog.Greet();
                float waited = 0;
                while (dog.Greeting && waited < DogTricks.GreetRunLimit + DogTricks.GreetHops + 1)
                {
                    waited += Time.DeltaTime;
                    yield return null;
                }
            }
        }
        tip.ShowTip(AwayText(PUB.LastAway));
        if (!greet) yield break;
        // Then, once that tip has gone, the dog's own line.
        yield return null;
        for (float waited = 0; waited < 10 && tip.TipImage is { } strip && strip.GameObject.ActiveSelf; waited += Time.DeltaTime) yield return null;
        tip.ShowTip(MissedYou());
    }

    /// <summary>Seconds away after which the dog greets the player before the welcome-back tip.</summary>
    public const long GreetAfterSeconds = 3600;

    /// <summary>"Biscuit missed you!", with the pet's name, else its breed's.</summary>
    public static string MissedYou() => DATA.UIText(PetTexts.MissedYou).Replace("{0}", PetPlay.DisplayName, StringComparison.Ordinal);

    /// <summary>"Welcome back! You were away 2 h 5 min." and the three losses, in the player's language.</summary>
    public static string AwayText(AwayReport away)
    {
        long minutes = away.Seconds / 60;
        string span = minutes >= 60
            ? Format(1203, minutes / 60, minutes % 60)
            : Format(1204, minutes);
        // A pet with a name of its own missed the player by that name.
        string welcome = PetPlay.PetName.Length > 0 ? Format(PetTexts.WelcomeNamed, span, PetPlay.PetName) : Format(1201, span);
        return welcome + "\n" + Format(1202, away.JiELost, away.KouKeLost, away.KaiXinLost);
    }

    private static string Format(int id, params object[] args)
    {
        var pattern = DATA.UIText(id);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, args);
        }
        catch (FormatException)
        {
            Debug.LogError($"界面文字 {id} 的格式 \"{pattern}\" 有误");
            return pattern;
        }
    }

    // ---- speech bubble ----

    /// <summary>Shows a bubble with a random pet line above the pet, unless one shows.</summary>
    public void ShowDialog()
    {
        if (ShowWord || DogLocator.Current is null || Camera.Main is null || Dialog is null) return;
        Say(PetWords.Signed(DATA.GetLan(DATA.DogWordList) ?? ""));
    }

    /// <summary>Shows a bubble typing this line above the pet, unless one shows.</summary>
    public void Say(string line)
    {
        if (ShowWord) return;
        var dog = DogLocator.Current;
        var camera = Camera.Main;
        if (dog is null || camera is null || Dialog is null) return;
        var template = Resources.Load<Layout>(BubbleTemplate);
        if (template is null)
        {
            Debug.LogError($"没有气泡模板 \"{BubbleTemplate}\"（assets/{BubbleTemplate}.json）");
            return;
        }
        ShowWord = true;
        ClearDialog();
        var bubble = GameObject.Instantiate(template, Dialog.Transform);
        var text = Place(bubble, dog, camera);
        if (text is null)
        {
            Debug.LogError($"气泡模板 \"{BubbleTemplate}\" 缺少 \"Image/Text\"");
            return;
        }
        FitBubble(bubble, text, line);
        Tweens.Typewriter(text, line, BubbleTypeTime).SetEase(Ease.Linear);
    }

    // A long line (or one signed with a long name) makes the bubble taller, upwards from its tail,
    // so its text keeps the smallest readable size instead of shrinking under it.
    private static void FitBubble(GameObject bubble, Text text, string line)
    {
        if (bubble.Transform is not RectTransform rt || text.RectTransform is not { } box) return;
        float need = TextEstimate.Height(line, box.rect.Width, text.FontSize);
        float room = box.rect.Height;
        if (need > room) rt.SizeDelta = new Vector2(rt.SizeDelta.X, rt.SizeDelta.Y + need - room);
    }

    /// <summary>
    /// Puts the showing bubble above the dog again, mirrored by the side it is on, after the
    /// window changed shape (the dog's screen point moved with the camera). Its text and typing go on.
    /// </summary>
    public void PlaceDialog()
    {
        if (!ShowWord || Dialog is null || Dialog.Transform.ChildCount == 0) return;
        var dog = DogLocator.Current;
        var camera = Camera.Main;
        if (dog is null || camera is null) return;
        Place(Dialog.Transform.GetChild(Dialog.Transform.ChildCount - 1).GameObject, dog, camera);
    }

    private Text? Place(GameObject bubble, IDogLocator dog, Camera camera)
    {
        var screen = camera.WorldToScreenPoint(dog.GetDogPos());
        var text = bubble.Transform.Find("Image/Text")?.GameObject.GetComponent<Text>();
        float half = (Engine.Current?.ScreenWidth ?? 1080f) * 0.5f;
        float flip = screen.X > half ? -1f : 1f;
        bubble.Transform.LocalScale = new Vector3(flip, 1f, 1f);
        bubble.Transform.Position = new Vector3(screen.X, screen.Y + BubbleRise, screen.Z);
        if (text is not null) text.Transform.LocalScale = new Vector3(flip, 1f, 1f);
        return text;
    }

    /// <summary>Removes the bubble, if one shows; cheap when none does, as the walking pet calls it every step.</summary>
    public void StopDialog()
    {
        if (!ShowWord) return;
        ShowWord = false;
        ClearDialog();
    }

    private void ClearDialog()
    {
        if (Dialog is null) return;
        var t = Dialog.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) GameObject.Destroy(t.GetChild(i).GameObject);
    }
}
