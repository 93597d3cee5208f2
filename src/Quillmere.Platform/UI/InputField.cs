namespace Quillmere.Platform;

/// <summary>
/// A one-line text entry; it takes typed text while focused (after a click on it, or once the
/// keyboard focus reaches it). Enter ends the typing and raises <see cref="onSubmit"/>.
/// </summary>
public sealed class InputField : Selectable, IPointerTarget
{
    private string _text = "";
    public Text? TextComponent;
    public Text? Placeholder;
    public int CharacterLimit;
    public bool DigitsOnly;
    public UiEvent<string> onValueChanged { get; }
    public UiEvent<string> onEndEdit { get; }

    /// <summary>Enter was pressed in the field (after <see cref="onEndEdit"/>).</summary>
    public UiEvent<string> onSubmit { get; }

    public InputField()
    {
        onValueChanged = new(this, nameof(onValueChanged));
        onEndEdit = new(this, nameof(onEndEdit));
        onSubmit = new(this, nameof(onSubmit));
    }

    public bool IsFocused { get; internal set; }

    public string text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == _text) return;
            _text = v;
            Refresh();
            onValueChanged.Invoke(v);
        }
    }

    internal void Refresh()
    {
        if (TextComponent is not null) TextComponent.text = _text;
        Placeholder?.GameObject.SetActive(_text.Length == 0);
    }

    public void OnPointerClick(in PointerEvent e) => Engine.Current?.Events.Focus(this);

    internal void Type(string typed)
    {
        var sb = new System.Text.StringBuilder(_text);
        foreach (var ch in typed)
        {
            if (ch == '\b') { if (sb.Length > 0) sb.Length--; continue; }
            if (ch is '\r' or '\n')
            {
                text = sb.ToString();
                Engine.Current?.Events.Submit();
                return;
            }
            if (char.IsControl(ch)) continue;
            if (DigitsOnly && !(char.IsAsciiDigit(ch) || (ch == '-' && sb.Length == 0))) continue;
            sb.Append(ch);
        }
        text = sb.ToString();
    }

    internal void EndEdit() => onEndEdit.Invoke(_text);

    internal void Submit() => onSubmit.Invoke(_text);
}
