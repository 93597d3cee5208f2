namespace Quillmere.Platform;

/// <summary>The interface language, owned by the engine so the game and the window read one value.</summary>
public sealed partial class Engine
{
    private string _language = "";
    private readonly List<Action<Engine>> _languageListeners = [];

    /// <summary>
    /// The language code texts are shown in ("en", "ara"...), empty until the game sets it. The
    /// game sets it from its saved choice; the window shapes every text without a language of its
    /// own in it.
    /// </summary>
    public string Language
    {
        get => _language;
        set
        {
            value ??= "";
            if (value == _language) return;
            _language = value;
            // A copy, so a listener may stop listening (a screen closing) while it is told.
            var listeners = _languageListeners.ToArray();
            foreach (var listener in listeners)
            {
                try { listener(this); }
                catch (Exception ex) { Log.Error($"language change: {ex.GetType().Name}: {ex.Message}"); }
            }
        }
    }

    /// <summary>
    /// Told, with this engine, each time <see cref="Language"/> changes to a different value. A
    /// listener that throws is logged as one error line and the others are still told.
    /// </summary>
    public event Action<Engine> LanguageChanged
    {
        add => _languageListeners.Add(value);
        remove => _languageListeners.Remove(value);
    }
}
