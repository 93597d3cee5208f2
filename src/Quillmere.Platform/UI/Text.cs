namespace Quillmere.Platform;

/// <summary>
/// A text on a canvas. Supports a small rich-text subset: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB&gt;,
/// &lt;size=N&gt;. The renderer rasterises it again only when <see cref="Version"/> changes.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>
    /// The smallest font size any text is drawn at, in virtual units (13 window pixels in the
    /// smallest window, 400x700): a text asked smaller is drawn at this size, and fitting a text
    /// to its box never shrinks it further, it wraps instead. Boxes that must hold a text size
    /// themselves with this in mind.
    /// </summary>
    public const float SmallestSize = 36f;

    private string _text = "";
    private int _maxVisible = -1;
    private float _fontSize = 40;
    private TextAlign _align = TextAlign.Center;
    private bool _wrap = true;
    private bool _bold;
    private string? _language;

    public Text() => RaycastTarget = false;

    /// <summary>Bumped on every change that alters the rasterised picture (not colour or alpha).</summary>
    public int Version { get; private set; }

    /// <summary>The text; a null text shows empty.</summary>
    public string? text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (string.Equals(v, _text, StringComparison.Ordinal)) return;
            _text = v;
            Version++;
        }
    }

    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; Version++; } } }
    public TextAlign Alignment { get => _align; set { if (_align != value) { _align = value; Version++; } } }
    public bool Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; Version++; } } }
    public bool Bold { get => _bold; set { if (_bold != value) { _bold = value; Version++; } } }
    public bool RichText = true;

    /// <summary>
    /// Draws the text's line breaks as spaces: a label whose text keeps a break for other uses
    /// (the bone offers' "×" and amount) reads on one line.
    /// </summary>
    public bool OneLine { get => _oneLine; set { if (_oneLine != value) { _oneLine = value; Version++; } } }
    private bool _oneLine;

    /// <summary>Language code used to pick fonts and direction; null means the game's current language.</summary>
    public string? Language { get => _language; set { if (_language != value) { _language = value; Version++; } } }

    /// <summary>How many visible characters (tags excluded) show; -1 shows all. The typewriter moves it.</summary>
    public int MaxVisibleCharacters
    {
        get => _maxVisible;
        set { if (_maxVisible != value) { _maxVisible = value; Version++; } }
    }

    /// <summary>Forces a re-rasterise, as after a change of the game's language.</summary>
    public void Invalidate() => Version++;
}
