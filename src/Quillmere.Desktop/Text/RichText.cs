/*
 * Turns marked-up text into plain text plus, for each UTF-16 unit of it, an index into a list of
 * distinct styles. Parse walks the string once: a tag the grammar recognises updates the nesting
 * state through Apply and is dropped, while any other character is copied with the current style's
 * index. That state lives in locals of the one call, so calls share nothing.
 */
using Quillmere.Platform;
using Grammar = Quillmere.Platform.RichText;

namespace Quillmere.Desktop.Text;

/// <summary>
/// Null Color or Size means no open tag sets it. Equality is by value, which lets Parse find a
/// style it has already listed.
/// </summary>
internal readonly record struct TextStyle(bool Bold, bool Italic, Rgba? Color, float? Size);

/// <summary>Plain text with one style index per UTF-16 unit.</summary>
internal sealed class StyledText
{
    public StyledText(string plain, int[] styleOf, List<TextStyle> styles)
    {
        Plain = plain;
        StyleOf = styleOf;
        Styles = styles;
    }

    public string Plain { get; }
    public int[] StyleOf { get; }
    public List<TextStyle> Styles { get; }
}

/// <summary>
/// Styles rich text for drawing. What counts as a tag is decided by the engine's grammar
/// (<see cref="Quillmere.Platform.RichText"/>), the same one the typewriter counts with; this
/// side only keeps the nesting of bold, italic, colour and size.
/// </summary>
internal static class RichText
{
    public static StyledText Parse(string text, bool rich, bool bold = false)
    {
        // The base style is entry 0, so the zero-filled array returned for untagged text points at
        // it.
        var styles = new List<TextStyle> { new(bold, false, null, null) };
        if (!rich || text.IndexOf('<', StringComparison.Ordinal) < 0)
        {
            return new StyledText(text, new int[text.Length], styles);
        }

        var plain = new System.Text.StringBuilder(text.Length);
        var styleOf = new List<int>(text.Length);
        // Starting at 1 keeps bold text bold after a nested pair: the depth goes 1, 2, 1.
        var boldDepth = bold ? 1 : 0;
        var italic = 0;
        var colors = new Stack<Rgba>();
        var sizes = new Stack<float>();
        var current = 0;

        var i = 0;
        while (i < text.Length)
        {
            if (Grammar.TryReadTag(text, i, out var tag))
            {
                Apply(tag, ref boldDepth, ref italic, colors, sizes);
                var s = new TextStyle(boldDepth > 0, italic > 0,
                    colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null);
                // Returning to an earlier style reuses its entry: with bold false, "a<b>b</b>c"
                // gives indices 0, 1, 0 and two styles.
                current = styles.IndexOf(s);
                if (current < 0)
                {
                    current = styles.Count;
                    styles.Add(s);
                }
                i += tag.Length;
                continue;
            }
            plain.Append(text[i]);
            styleOf.Add(current);
            i++;
        }
        return new StyledText(plain.ToString(), styleOf.ToArray(), styles);
    }

    /// <summary>A closing tag without its opening one changes nothing.</summary>
    private static void Apply(in RichTag tag, ref int bold, ref int italic, Stack<Rgba> colors, Stack<float> sizes)
    {
        switch (tag.Kind, tag.Closing)
        {
            case (RichTagKind.Bold, false): bold++; break;
            case (RichTagKind.Bold, true): if (bold > 0) bold--; break;
            case (RichTagKind.Italic, false): italic++; break;
            case (RichTagKind.Italic, true): if (italic > 0) italic--; break;
            case (RichTagKind.Color, false): colors.Push(ToRgba(tag.Rgba)); break;
            // Popping brings back the enclosing colour; TryPop does nothing on an empty stack,
            // where Pop would throw.
            case (RichTagKind.Color, true): colors.TryPop(out _); break;
            case (RichTagKind.Size, false): sizes.Push(tag.Size); break;
            case (RichTagKind.Size, true): sizes.TryPop(out _); break;
        }
    }

    /// <summary>
    /// Unpacks from the top byte down: 0x11223344 gives 0x11, 0x22, 0x33, 0x44.
    /// </summary>
    private static Rgba ToRgba(uint v) => new((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
}
