namespace Quillmere.Data;

/// <summary>
/// One fixed label of a screen: the text widget's path under the screen and the id of its
/// interface text; a second id, when given, is its second line.
/// </summary>
public readonly record struct Label(string Path, int Id, int SecondLine = 0);

/// <summary>
/// The fixed labels of one screen, filled from one table of (widget path, text id) pairs. It
/// listens to the engine's language and, on each change, asks the screen to fill its texts
/// again (<see cref="ILocalisedScreen.TextUpdate"/>, which fills this table and then the texts
/// that carry a number or a name), so no screen refreshes another's labels by hand. It stops
/// listening when the screen goes.
/// </summary>
public sealed class ScreenLabels : Component
{
    private Label[] _table = [];
    private Text?[] _texts = [];
    private ILocalisedScreen? _screen;
    private Engine? _engine;

    public IReadOnlyList<Label> Table => _table;

    /// <summary>
    /// Finds the table's widgets under the screen and starts listening. A missing widget is left
    /// out; with <paramref name="requiredBy"/> (the screen's name) it is also reported.
    /// </summary>
    public static ScreenLabels Attach<T>(T screen, Label[] table, string? requiredBy = null) where T : Component, ILocalisedScreen
    {
        var labels = screen.GameObject.AddComponent(new ScreenLabels());
        labels._table = table;
        labels._screen = screen;
        labels._texts = new Text?[table.Length];
        for (int i = 0; i < table.Length; i++)
        {
            var path = table[i].Path;
            labels._texts[i] = requiredBy is null ? screen.Find<Text>(path) : screen.Require<Text>(requiredBy, path);
        }
        labels._engine = Engine.Current;
        if (labels._engine is not null) labels._engine.LanguageChanged += labels.OnLanguageChanged;
        return labels;
    }

    /// <summary>The widget of the label with this text id, or null when the layout lacks it.</summary>
    public Text? Of(int id)
    {
        for (int i = 0; i < _table.Length; i++) if (_table[i].Id == id) return _texts[i];
        return null;
    }

    /// <summary>The widget of the table's entry at this index, or null when the layout lacks it.</summary>
    public Text? At(int index) => _texts[index];

    /// <summary>Every label of the table in the current language.</summary>
    public void Fill()
    {
        for (int i = 0; i < _table.Length; i++)
        {
            if (_texts[i] is not { IsDestroyed: false } text) continue;
            var label = _table[i];
            text.text = label.SecondLine == 0 ? DATA.UIText(label.Id) : DATA.UIText(label.Id) + "\n" + DATA.UIText(label.SecondLine);
        }
    }

    private void OnLanguageChanged(Engine engine) => _screen?.TextUpdate();

    protected override void OnDestroy()
    {
        if (_engine is not null) _engine.LanguageChanged -= OnLanguageChanged;
        _engine = null;
        _screen = null;
    }
}
