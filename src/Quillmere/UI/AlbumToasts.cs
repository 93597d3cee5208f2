namespace Quillmere.UI;

/// <summary>
/// Watches the album's rules once a second (and after each act of care) and tells of each new
/// sticker in the tip strip with a chime. Stickers earned together are told together, so the
/// adoption's handful is one tip. Lives beside the daily card, which is there for the whole game.
/// </summary>
public sealed class AlbumToasts : Component
{
    public const float LookEvery = 1f;

    private readonly List<Sticker> _new = new();
    private readonly Action<Sticker> _onNew;
    private readonly Action<CareKind, DateTimeOffset> _onCare;
    private float _clock;
    private bool _checkNow = true;

    public AlbumToasts()
    {
        _onNew = s => _new.Add(s);
        _onCare = (_, _) => _checkNow = true;
    }

    /// <summary>The text of the last tip shown for new stickers.</summary>
    public string LastToast { get; private set; } = "";

    protected override void Awake()
    {
        Album.NewSticker += _onNew;
        Bond.Cared += _onCare;
    }

    protected override void OnDestroy()
    {
        Album.NewSticker -= _onNew;
        Bond.Cared -= _onCare;
    }

    protected override FrameCallbacks Ticks => FrameCallbacks.Update;

    protected override void Update()
    {
        _clock += Time.DeltaTime;
        if (!_checkNow && _clock < LookEvery) return;
        _clock = 0;
        _checkNow = false;
        Album.Check(SystemInfo.LocalNow);
        if (_new.Count == 0) return;
        var first = _new[0].Name;
        LastToast = _new.Count == 1
            ? Tricks.Fill(Album.NewText, first)
            : Tricks.Fill(Album.NewManyText, first, (_new.Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        _new.Clear();
        Tip.Instance?.ShowTip(LastToast);
        AudioManager.Instance?.PlayEventSound(0);
        AlbumPanel.Instance?.TextUpdate();
    }
}
