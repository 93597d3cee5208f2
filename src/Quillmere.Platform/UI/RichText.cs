using System.Globalization;

namespace Quillmere.Platform;

/// <summary>The four kinds of tag the rich-text subset knows.</summary>
public enum RichTagKind : byte
{
    Bold,
    Italic,
    Color,
    Size,
}

/// <summary>
/// One tag read from rich text: its kind, whether it closes, how many characters it spans and,
/// for an opening colour or size tag, its value (colour as 0xRRGGBBAA).
/// </summary>
public readonly record struct RichTag(RichTagKind Kind, bool Closing, int Length, uint Rgba, float Size);

/// <summary>
/// The rich-text grammar, the one place that decides what is a tag: &lt;b&gt;, &lt;i&gt;,
/// &lt;color=#RRGGBB[AA]&gt; (or one of a few colour names), &lt;size=N&gt; with N above zero,
/// their closing tags, in any letter case, values optionally quoted. Anything else in angle
/// brackets is ordinary text, so a stray "&lt;" in a translation is shown as typed. The
/// typewriter counts with it and the window styles with it, so both always agree on what is
/// visible.
/// </summary>
public static class RichText
{
    /// <summary>Reads the tag that starts at <paramref name="i"/>; false when no known, well-formed tag starts there.</summary>
    public static bool TryReadTag(string s, int i, out RichTag tag)
    {
        tag = default;
        if (i >= s.Length || s[i] != '<') return false;
        var close = s.IndexOf('>', i + 1);
        if (close < 0) return false;
        var body = s.AsSpan(i + 1, close - i - 1);
        var length = close - i + 1;
        var closing = body.Length > 0 && body[0] == '/';
        if (closing)
        {
            var name = body[1..];
            if (!TryName(name, out var kind)) return false;
            tag = new RichTag(kind, true, length, 0, 0);
            return true;
        }
        if (TryName(body, out var simple) && simple is RichTagKind.Bold or RichTagKind.Italic)
        {
            tag = new RichTag(simple, false, length, 0, 0);
            return true;
        }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(Unquote(body[6..]), out var rgba)) return false;
            tag = new RichTag(RichTagKind.Color, false, length, rgba, 0);
            return true;
        }
        if (body.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            if (!float.TryParse(Unquote(body[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out var size)
                || !(size > 0) || float.IsInfinity(size))
            {
                return false;
            }
            tag = new RichTag(RichTagKind.Size, false, length, 0, size);
            return true;
        }
        return false;
    }

    private static bool TryName(ReadOnlySpan<char> name, out RichTagKind kind)
    {
        kind = default;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) kind = RichTagKind.Bold;
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) kind = RichTagKind.Italic;
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) kind = RichTagKind.Color;
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) kind = RichTagKind.Size;
        else return false;
        return true;
    }

    /// <summary>Length of the tag that starts at i, or 0 when no supported tag starts there.</summary>
    public static int TagLengthAt(string s, int i) => TryReadTag(s, i, out var tag) ? tag.Length : 0;

    /// <summary>The number of characters shown, tags not counted.</summary>
    public static int CountVisible(string s)
    {
        int n = 0;
        for (int i = 0; i < s.Length;)
        {
            int tag = TagLengthAt(s, i);
            if (tag > 0) { i += tag; continue; }
            n++;
            i++;
        }
        return n;
    }

    public static string StripTags(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        for (int i = 0; i < s.Length;)
        {
            int tag = TagLengthAt(s, i);
            if (tag > 0) { i += tag; continue; }
            sb.Append(s[i++]);
        }
        return sb.ToString();
    }

    /// <summary>The text with only its first <paramref name="visible"/> characters, tags kept intact.</summary>
    public static string Truncate(string s, int visible)
    {
        if (visible < 0) return s;
        var sb = new System.Text.StringBuilder(s.Length);
        int n = 0;
        for (int i = 0; i < s.Length;)
        {
            int tag = TagLengthAt(s, i);
            if (tag > 0) { sb.Append(s, i, tag); i += tag; continue; }
            if (n >= visible) { i++; continue; }
            sb.Append(s[i++]);
            n++;
        }
        return sb.ToString();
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

    /// <summary>A tag's colour: #RRGGBB, #RRGGBBAA or one of the few names translators use, as 0xRRGGBBAA.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out uint rgba)
    {
        rgba = 0;
        if (value.Length == 0) return false;
        if (value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8)
                || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            {
                return false;
            }
            rgba = hex.Length == 6 ? (v << 8) | 0xFF : v;
            return true;
        }
        foreach (var (name, value32) in Names)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                rgba = value32;
                return true;
            }
        }
        return false;
    }

    private static readonly (string Name, uint Rgba)[] Names =
    [
        ("white", 0xFFFFFFFF),
        ("black", 0x000000FF),
        ("red", 0xFF0000FF),
        ("green", 0x008000FF),
        ("blue", 0x0000FFFF),
        ("yellow", 0xFFFF00FF),
        ("orange", 0xFFA500FF),
    ];
}
