namespace Quillmere.UI;

/// <summary>
/// Watches the album's rules once a second (and after each act of care) and tells of each new
/// sticker in a small toast of its own beside the daily card, with a chime, for a few seconds.
/// Stickers earned together are told together, so the adoption's handful is one toast. The
/// toast waits until no panel covers it; what a returning player had already done before the
/// album existed is put in it quietly at the first look.
/// Lives beside the daily card, which is there for the whole game.
/// </summary>
public sealed class AlbumToasts : Component
{
    public const float LookEvery = 1f;

    /// <summary>Seconds a toast shows.</summary>
    public const float ShowFor = 3.5f;

    private GameObject? _toast;
    private Text? _toastText;
    private Image? _toastIcon;
    private float _showLeft;

    private readonly List<Sticker> _new = new();
    private readonly Action<Sticker> _onNew;
    private readonly Action<CareKind, DateTimeOffset> _onCare;
    private float _clock;
    private bool _checkNow = true, _first = true;

    public AlbumToasts()
    {
        _onNew = s => _new.Add(s);
        _onCare = (_, _) => _checkNow = true;
    }

    /// <summary>The text of the last toast shown for new stickers.</summary>
    public string LastToast { get; private set; } = "";

    /// <summary>Whether the toast shows now.</summary>
    public bool Showing => _toast is { ActiveSelf: true };

    protected override void Awake()
    {
        _toast = Transform.Find("Toast")?.GameObject;
        _toastText = Find<Text>("Toast/Text");
        _toastIcon = Find<Image>("Toast/Icon");
        if (RowMirror.RightToLeft && _toast?.Transform is RectTransform rt)
        {
            RowMirror.MirrorOne(rt);
            RowMirror.Mirror(rt, 1);
        }
        Album.NewSticker += _onNew;
        Bond.Cared += _onCare;
    }

    protected override void OnDestroy()
    {
        Album.NewSticker -= _onNew;
        Bond.Cared -= _onCare;
    }

    protected override FrameCallbacks Ticks => FrameCallbacks.Update;

    // The toast can be seen: no panel covers it and the game is not on the desktop.
    private bool QuietMoment() => !BasicUIManager.isUI && !Companion.Active && _showLeft <= 0;

    private void Hide()
    {
        _showLeft = 0;
        _toast?.SetActive(false);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_showLeft > 0)
        {
            _showLeft -= dt;
            // Gone when its time is up, or at once when a panel comes over it.
            if (_showLeft <= 0 || BasicUIManager.isUI) Hide();
        }
        _clock += dt;
        if (!_checkNow && _clock < LookEvery) return;
        _clock = 0;
        _checkNow = false;
        Album.Check(SystemInfo.LocalNow);
        if (_first)
        {
            _first = false;
            _new.Clear();
        }
        if (_new.Count == 0 || !QuietMoment()) return;
        var sticker = _new[0];
        var first = sticker.Name;
        LastToast = _new.Count == 1
            ? Tricks.Fill(Album.NewText, first)
            : Tricks.Fill(Album.NewManyText, first, (_new.Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        _new.Clear();
        if (_toastText is not null) _toastText.text = LastToast;
        if (_toastIcon is not null)
        {
            if (_toastIcon.Sprite?.Path != sticker.Picture) _toastIcon.Sprite = Resources.Load<Sprite>(sticker.Picture);
            _toastIcon.Color = sticker.Tint;
        }
        _toast?.SetActive(true);
        _showLeft = ShowFor;
        AudioManager.Instance?.PlayEventSound(0);
        AlbumPanel.Instance?.TextUpdate();
    }
}
