namespace Quillmere.Data;

/// <summary>
/// The loading scene ("jiazai", loading): picks the language, loads the data and the player's state, fills a bar for
/// a fixed delay, then switches to the game's HUD and world scenes.
/// </summary>
public sealed class JiaZaiManager : Component, ILocalisedScreen
{
    /// <summary>The switch happens only while this is true; the first-run consent panel holds it.</summary>
    public static bool ready = true;

    public Slider? loadingSlider;
    public float delayBeforeLoading = 2f;
    public float timeElapsed;
    public Text? Text101;

    /// <summary>Set when the data could not be loaded; the game then ends without touching the save.</summary>
    public bool Failed { get; private set; }

    private bool _switched;

    public static void ResetStatics() => ready = true;

    private static readonly Label[] Labels = [new("Bg/Tip", 101)];
    private ScreenLabels? _labels;

    public void TextUpdate() => _labels?.Fill();

    protected override void Awake()
    {
        GetLan();
        try
        {
            DATA.Load();
        }
        catch (DataAssetException ex)
        {
            Failed = true;
            Debug.LogError("the game cannot start: " + ex.Message);
            Application.Quit(1);
            return;
        }
        PUB.DataLoad();
        PetPlay.Load();
        Bond.Load();
        DailyCare.Load();
        Album.Load();
        PlayerSettings.Load();
        DesktopSettings.Load();
        AudioManager.Instance?.ApplyVolumes();
        loadingSlider = Find<Slider>("Bg/Slider");
        _labels = ScreenLabels.Attach(this, Labels);
        Text101 = _labels.Of(101);
        TextUpdate();
        OpenConsentOnFirstRun();
    }

    // A new player agrees to the terms before the game starts; later starts skip the panel.
    private static void OpenConsentOnFirstRun()
    {
        if (PUB.FirstEnter != 0) return;
        if (Resources.Load<Layout>("Scenes/ZhengCe") is null) return;
        ready = false;
        SceneManager.LoadScene("ZhengCe", LoadSceneMode.Additive);
    }

    protected override FrameCallbacks Ticks => FrameCallbacks.Update;
    protected override void Update()
    {
        if (Failed || _switched) return;
        timeElapsed += Time.DeltaTime;
        if (timeElapsed >= delayBeforeLoading)
        {
            if (!ready) return;
            _switched = true;
            SceneManager.LoadScene("BasicUI", LoadSceneMode.Single);
            SceneManager.LoadScene("GameMain", LoadSceneMode.Additive);
            return;
        }
        if (loadingSlider is not null) loadingSlider.value = Math.Clamp(timeElapsed / delayBeforeLoading, 0f, 1f);
    }

    /// <summary>Sets the player's language from the system language.</summary>
    public static void GetLan()
    {
        PUB.Lan = DetectLanguage(SystemInfo.SystemLanguage);
        PUB.ApplyLanguage();
    }

    public static string DetectLanguage(SystemLanguage language) => language switch
    {
        SystemLanguage.Arabic => "ara",
        SystemLanguage.French => "fra",
        SystemLanguage.German => "de",
        SystemLanguage.Japanese => "jp",
        SystemLanguage.Portuguese => "pt",
        SystemLanguage.Russian => "ru",
        SystemLanguage.Spanish => "spa",
        SystemLanguage.ChineseSimplified => "zh",
        SystemLanguage.ChineseTraditional => "cht",
        _ => "en",
    };
}
