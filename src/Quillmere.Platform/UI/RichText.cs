namespace Quillmere.Platform;

/// <summary>
/// The rich-text subset: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt;, &lt;size=N&gt; and their closing tags.
/// Anything else in angle brackets is ordinary text, so a stray "&lt;" is shown as typed.
/// </summary>
public static class RichText
{
    /// <summary>Length of the tag that starts at i, or 0 when no supported tag starts there.</summary>
    public static int TagLengthAt(string s, int i)
    {
        if (i >= s.Length || s[i] != '<') return 0;
        int close = s.IndexOf('>', i + 1);
        if (close < 0) return 0;
        var body = s.AsSpan(i + 1, close - i - 1);
        if (body.Length > 0 && body[0] == '/') body = body[1..];
        if (body is "b" or "i" or "color" or "size") return close - i + 1;
        if (body.StartsWith("color=") || body.StartsWith("size=")) return close - i + 1;
        return 0;
    }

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
}
