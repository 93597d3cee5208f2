namespace Quillmere.Data;

/// <summary>A screen whose texts follow the language: <see cref="TextUpdate"/> fills them all again.</summary>
public interface ILocalisedScreen
{
    void TextUpdate();
}
