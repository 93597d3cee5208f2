using System.Globalization;

namespace Quillmere.UI;

/// <summary>
/// The status panel's bond and tricks, under the pet's card: the collar tag of the level, the
/// level, the days together and the way to the next level; then one button per trick. A known
/// trick's button closes the panel and asks the dog for it, so the player sees it done; a trick
/// not learned yet is greyed and says at which level it comes. Gamepad and keys reach the buttons
/// as any others.
/// </summary>
public sealed class BondCard : Component, ILocalisedScreen
{
    /// <summary>The collar tag of each bond level, 1 to 10: a new one at 3, 5, 8 and 10.</summary>
    public static string BadgeFor(int level) => level switch
    {
        >= 10 => "UI/Bond/Badge5",
        >= 8 => "UI/Bond/Badge4",
        >= 5 => "UI/Bond/Badge3",
        >= 3 => "UI/Bond/Badge2",
        _ => "UI/Bond/Badge1",
    };

    public Image? Badge;
    public Text? LevelText;
    public Text? DaysText;
    public Text? NextText;
    public Slider? Progress;
    public Button? AlbumButton;
    private Text? _albumLabel;
    public readonly Button?[] TrickButtons = new Button?[Tricks.All.Length];
    private readonly Text?[] _trickTexts = new Text?[Tricks.All.Length];
    private Engine? _engine;
    private readonly Action<Engine> _languageChanged;

    public BondCard() => _languageChanged = _ => TextUpdate();

    protected override void Awake()
    {
        if (RowMirror.RightToLeft)
        {
            if (Transform.Find("Panel/Bond") is { } bond) RowMirror.Mirror(bond, 1);
            if (Transform.Find("Panel/Tricks") is { } tricks) RowMirror.Mirror(tricks, 1);
        }
        Badge = this.Require<Image>("状态面板", "Panel/Bond/Badge");
        LevelText = this.Require<Text>("状态面板", "Panel/Bond/Level");
        DaysText = this.Require<Text>("状态面板", "Panel/Bond/Days");
        NextText = this.Require<Text>("状态面板", "Panel/Bond/Next");
        Progress = this.Require<Slider>("状态面板", "Panel/Bond/Slider");
        AlbumButton = this.Require<Button>("状态面板", "Panel/Bond/Album");
        _albumLabel = Find<Text>("Panel/Bond/Album/Text");
        AlbumButton?.onClick.AddListener(OpenAlbum);
        for (int i = 0; i < Tricks.All.Length; i++)
        {
            var path = "Panel/Tricks/" + Tricks.All[i].Clip;
            TrickButtons[i] = this.Require<Button>("状态面板", path);
            _trickTexts[i] = Find<Text>(path + "/Text");
            int trick = i;
            TrickButtons[i]?.onClick.AddListener(() => AskFor(trick));
        }
        // Every text here carries a number, so there is no fixed label table; the language is followed directly.
        _engine = Engine.Current;
        if (_engine is not null) _engine.LanguageChanged += _languageChanged;
        TextUpdate();
    }

    protected override void OnDestroy()
    {
        if (_engine is not null) _engine.LanguageChanged -= _languageChanged;
        _engine = null;
    }

    public void TextUpdate()
    {
        int days = Bond.Days, level = Bond.Level;
        if (_albumLabel is not null) _albumLabel.text = DATA.UIText(Album.TitleText);
        if (LevelText is not null) LevelText.text = Tricks.Fill(Tricks.BondLevelText, Number(level));
        if (DaysText is not null) DaysText.text = Tricks.Fill(Tricks.DaysText, Number(days));
        if (NextText is not null)
            NextText.text = level >= Bond.MaxLevel ? DATA.UIText(Tricks.TopLevelText) : Tricks.Fill(Tricks.NextLevelText, Number(Bond.DaysForLevel(level + 1)));
        if (Progress is not null)
        {
            Progress.RightToLeft = RowMirror.RightToLeft;
            int from = Bond.DaysForLevel(level), to = Bond.DaysForLevel(level + 1);
            Progress.value = level >= Bond.MaxLevel ? 1f : (days - from) / (float)Math.Max(1, to - from);
        }
        if (Badge is not null)
        {
            var path = BadgeFor(level);
            if (Badge.Sprite?.Path != path) Badge.Sprite = Resources.Load<Sprite>(path);
        }
        for (int i = 0; i < Tricks.All.Length; i++)
        {
            bool known = Tricks.Known(i, level);
            if (TrickButtons[i] is { } b) b.Interactable = known;
            if (_trickTexts[i] is { } t)
                t.text = known ? Tricks.Name(i) : Tricks.Fill(Tricks.LockedText, Number(Tricks.All[i].Level));
        }
    }

    private static void OpenAlbum()
    {
        if (SceneManager.IsLoaded(AlbumPanel.SceneName)) return;
        AudioManager.Instance?.PlayBtnSound(0);
        SceneManager.LoadScene(AlbumPanel.SceneName, LoadSceneMode.Additive);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    // The panel closes first, so the trick is seen; the dog does it once it is free.
    private static void AskFor(int trick)
    {
        if (!Tricks.Known(trick)) return;
        AudioManager.Instance?.PlayBtnSound(0);
        StateManager.Instance?.CloseButton?.onClick.Invoke();
        DogTricks.Current?.Ask(trick);
    }
}
