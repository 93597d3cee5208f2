namespace Quillmere.UI;

/// <summary>
/// The album, opened over the status panel: every sticker four to a row, greyed until earned,
/// with the day it was earned under it. A press on a sticker (or Enter, or A on a pad) names it
/// in the caption with its day, or says it is still to come. In Arabic the rows start at the right.
/// </summary>
public sealed class AlbumPanel : Component, ILocalisedScreen
{
    public const string SceneName = "Album";
    public const string StickerTemplate = "Prefabs/UI/AlbumSticker";
    public const int Columns = 4;
    public const float Cell = 220;

    public static AlbumPanel? Instance;

    /// <summary>How a sticker still to come is drawn: dimmed and faded.</summary>
    public static readonly Color Greyed = new(0.5f, 0.48f, 0.46f, 0.45f);

    public Text? Count;
    public Text? Caption;
    public Button? CloseButton;
    public readonly List<Button> Stickers = new();
    private readonly List<Image?> _icons = new(), _bases = new();
    private readonly List<Text?> _dates = new();
    // The caption starts on the first sticker, so the panel never opens on an empty plate.
    private int _picked;

    private static readonly Label[] Labels = [new("Panel/Title", Album.TitleText)];
    private ScreenLabels? _labels;

    protected override void Awake()
    {
        Instance = this;
        Count = this.Require<Text>("相册", "Panel/Count");
        Caption = this.Require<Text>("相册", "Panel/Caption/Text");
        CloseButton = this.Require<Button>("相册", "Panel/Close");
        CloseButton?.onClick.AddListener(Close);
        _labels = ScreenLabels.Attach(this, Labels, "相册");
        Build();
        TextUpdate();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private void Build()
    {
        var grid = Transform.Find("Panel/Grid");
        var template = Resources.Load<Layout>(StickerTemplate);
        if (grid is null || template is null)
        {
            Debug.LogError("相册缺少 Panel/Grid 或贴纸模板 " + StickerTemplate);
            return;
        }
        bool rtl = RowMirror.RightToLeft;
        var all = Album.All;
        for (int i = 0; i < all.Count; i++)
        {
            var go = GameObject.Instantiate(template, grid);
            go.Name = all[i].Key;
            int col = i % Columns, row = i / Columns;
            if (rtl) col = Columns - 1 - col;
            if (go.Transform is RectTransform rt)
            {
                rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
                rt.AnchoredPosition = new Vector2((col - (Columns - 1) / 2f) * Cell, -Cell / 2 - row * Cell);
            }
            var button = go.GetComponent<Button>()!;
            int index = i;
            button.onClick.AddListener(() => Pick(index));
            Stickers.Add(button);
            _bases.Add(go.GetComponent<Image>());
            _icons.Add(go.Transform.Find("Icon")?.GameObject.GetComponent<Image>());
            _dates.Add(go.Transform.Find("Date")?.GameObject.GetComponent<Text>());
        }
    }

    public void TextUpdate()
    {
        _labels?.Fill();
        var all = Album.All;
        int earned = 0;
        for (int i = 0; i < Stickers.Count && i < all.Count; i++)
        {
            var s = all[i];
            int day = Album.EarnedOn(s.Key);
            if (day > 0) earned++;
            if (_icons[i] is { } icon)
            {
                if (icon.Sprite?.Path != s.Picture) icon.Sprite = Resources.Load<Sprite>(s.Picture);
                icon.Color = day > 0 ? s.Tint : Greyed;
            }
            if (_bases[i] is { } b) b.Color = day > 0 ? Color.White : Greyed;
            if (_dates[i] is { } d) d.text = day > 0 ? Album.DateText(day) : "";
        }
        if (Count is not null)
            Count.text = Tricks.Fill(Album.CountText, earned.ToString(System.Globalization.CultureInfo.InvariantCulture),
                all.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ShowCaption();
    }

    private void Pick(int index)
    {
        AudioManager.Instance?.PlayBtnSound(0);
        _picked = index;
        ShowCaption();
    }

    private void ShowCaption()
    {
        if (Caption is null) return;
        var all = Album.All;
        if (_picked < 0 || _picked >= all.Count)
        {
            Caption.text = "";
            return;
        }
        var s = all[_picked];
        int day = Album.EarnedOn(s.Key);
        Caption.text = s.Name + "\n" + (day > 0 ? Tricks.Fill(Album.EarnedText, Album.DateText(day)) : DATA.UIText(Album.NotYetText));
    }

    /// <summary>The sticker whose caption shows, or -1.</summary>
    public int Picked => _picked;

    private void Close()
    {
        AudioManager.Instance?.PlayBtnSound(0);
        SceneManager.UnloadSceneAsync(SceneName);
    }
}
