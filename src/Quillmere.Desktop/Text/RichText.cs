using System.Globalization;

namespace Quillmere.Desktop.Text;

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
/// The rich-text subset the widgets use: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt; and
/// &lt;size=N&gt;. Anything that is not a well-formed tag of that set stays as literal text, so a
/// stray "&lt;" in a translation is shown rather than swallowed.
/// </summary>
internal static class RichText
{
    public static StyledText Parse(string text, bool rich, bool bold = false)
    {
        var styles = new List<TextStyle> { new(bold, false, null, null) };
        if (!rich || text.IndexOf('<', StringComparison.Ordinal) < 0)
        {
            return new StyledText(text, new int[text.Length], styles);
        }

        var plain = new System.Text.StringBuilder(text.Length);
        var styleOf = new List<int>(text.Length);
        var boldDepth = bold ? 1 : 0;
        var italic = 0;
        var colors = new Stack<Rgba>();
        var sizes = new Stack<float>();
        var current = 0;

        void Restyle()
        {
            var s = new TextStyle(boldDepth > 0, italic > 0,
                colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null);
            var index = styles.IndexOf(s);
            if (index < 0)
            {
                index = styles.Count;
                styles.Add(s);
            }
            current = index;
        }

        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (Apply(tag, ref boldDepth, ref italic, colors, sizes))
                    {
                        Restyle();
                        i = close + 1;
                        continue;
                    }
                }
            }
            plain.Append(text[i]);
            styleOf.Add(current);
            i++;
        }
        return new StyledText(plain.ToString(), styleOf.ToArray(), styles);
    }

    private static bool Apply(ReadOnlySpan<char> tag, ref int bold, ref int italic, Stack<Rgba> colors, Stack<float> sizes)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { if (bold > 0) bold--; return true; }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { italic++; return true; }
        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase)) { if (italic > 0) italic--; return true; }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { colors.TryPop(out _); return true; }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { sizes.TryPop(out _); return true; }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(Unquote(tag[6..]), out var c)) return false;
            colors.Push(c);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            if (!float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out var size)
                || !(size > 0) || float.IsInfinity(size))
            {
                return false;
            }
            sizes.Push(size);
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        value = value.Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
        {
            value = value[1..^1];
        }
        return value;
    }

    public static bool TryParseColor(ReadOnlySpan<char> value, out Rgba color)
    {
        color = default;
        if (value.Length == 0) return false;
        if (value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8)
                || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            {
                return false;
            }
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        // The few colour names translators use in tags.
        color = value.ToString().ToLowerInvariant() switch
        {
            "white" => new Rgba(255, 255, 255, 255),
            "black" => new Rgba(0, 0, 0, 255),
            "red" => new Rgba(255, 0, 0, 255),
            "green" => new Rgba(0, 128, 0, 255),
            "blue" => new Rgba(0, 0, 255, 255),
            "yellow" => new Rgba(255, 255, 0, 255),
            "orange" => new Rgba(255, 165, 0, 255),
            _ => default,
        };
        return color.A != 0;
    }
}
