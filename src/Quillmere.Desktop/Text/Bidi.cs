namespace Quillmere.Desktop.Text;

/// <summary>
/// A reduced form of the Unicode bidirectional algorithm: enough for interface texts that mix
/// Arabic with Latin words and numbers. There are no explicit embeddings or isolates; numbers,
/// the separators inside them and the signs around them stay left to right; neutrals take the
/// direction of their neighbours when both agree and the paragraph's direction otherwise.
/// HarfBuzz only shapes one direction at a time, so the result decides the runs it is given.
/// </summary>
internal static class Bidi
{
    /// <summary>True when the first strong character is right to left; false without one.</summary>
    public static bool IsRightToLeft(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var cls = Scripts.Classify(Scripts.CodePointAt(text, i));
            if (cls == BidiClass.L) return false;
            if (cls == BidiClass.R) return true;
        }
        return false;
    }

    /// <summary>Embedding level per UTF-16 unit: even is left to right, odd right to left.</summary>
    public static byte[] Levels(string text, bool rightToLeft)
    {
        var n = text.Length;
        var levels = new byte[n];
        var cls = new BidiClass[n];
        for (var i = 0; i < n; i++)
        {
            if (char.IsLowSurrogate(text[i]) && i > 0 && char.IsHighSurrogate(text[i - 1]))
            {
                cls[i] = cls[i - 1];
                continue;
            }
            cls[i] = Scripts.Classify(Scripts.CodePointAt(text, i));
        }

        var start = 0;
        for (var i = 0; i <= n; i++)
        {
            if (i == n || cls[i] == BidiClass.Paragraph)
            {
                Resolve(cls, start, i, rightToLeft, levels);
                if (i < n) levels[i] = (byte)(rightToLeft ? 1 : 0);
                start = i + 1;
            }
        }
        return levels;
    }

    // Directions after resolution: L, R, or a number that counts as R for its neighbours.
    private const byte DirL = 0, DirR = 1, DirNumR = 2;

    private static void Resolve(BidiClass[] cls, int start, int end, bool rtl, byte[] levels)
    {
        var len = end - start;
        if (len <= 0) return;
        var t = new BidiClass[len];
        Array.Copy(cls, start, t, 0, len);

        // Marks take the class of the character they sit on.
        for (var i = 0; i < len; i++)
        {
            if (t[i] == BidiClass.Mark) t[i] = i > 0 ? t[i - 1] : BidiClass.Neutral;
        }
        // A separator between two digits, and signs touching digits, become part of the number.
        for (var i = 1; i + 1 < len; i++)
        {
            if (t[i] == BidiClass.NumberSeparator && t[i - 1] == BidiClass.Number && t[i + 1] == BidiClass.Number)
            {
                t[i] = BidiClass.Number;
            }
        }
        for (var i = 0; i < len; i++)
        {
            if (t[i] != BidiClass.NumberAffix) continue;
            var j = i;
            while (j < len && t[j] == BidiClass.NumberAffix) j++;
            var touches = (i > 0 && t[i - 1] == BidiClass.Number) || (j < len && t[j] == BidiClass.Number);
            for (var k = i; k < j; k++) t[k] = touches ? BidiClass.Number : BidiClass.Neutral;
            i = j - 1;
        }

        var dir = new byte[len];
        var known = new bool[len];
        var lastStrong = rtl ? DirR : DirL;
        for (var i = 0; i < len; i++)
        {
            switch (t[i])
            {
                case BidiClass.L: dir[i] = DirL; known[i] = true; lastStrong = DirL; break;
                case BidiClass.R: dir[i] = DirR; known[i] = true; lastStrong = DirR; break;
                case BidiClass.Number:
                    // After a left-to-right letter a number simply continues it; otherwise it is a
                    // left-to-right island inside right-to-left text.
                    dir[i] = lastStrong == DirL ? DirL : DirNumR;
                    known[i] = true;
                    break;
            }
        }

        var baseDir = rtl ? DirR : DirL;
        for (var i = 0; i < len; i++)
        {
            if (known[i]) continue;
            var j = i;
            while (j < len && !known[j]) j++;
            var before = i > 0 ? AsStrong(dir[i - 1]) : baseDir;
            var after = j < len ? AsStrong(dir[j]) : baseDir;
            var d = before == after ? before : baseDir;
            for (var k = i; k < j; k++) dir[k] = d;
            i = j - 1;
        }

        for (var i = 0; i < len; i++)
        {
            levels[start + i] = (rtl, dir[i]) switch
            {
                (false, DirL) => 0,
                (false, DirR) => 1,
                (false, _) => 2,
                (true, DirR) => 1,
                (true, _) => 2,
            };
        }
    }

    private static byte AsStrong(byte d) => d == DirNumR ? DirR : d;

    /// <summary>
    /// Visual order of runs given their levels in logical order: from the highest level down to
    /// the lowest odd one, every maximal stretch at or above that level is reversed.
    /// </summary>
    public static void Reorder(ReadOnlySpan<byte> runLevels, Span<int> order)
    {
        var n = runLevels.Length;
        for (var i = 0; i < n; i++) order[i] = i;
        if (n == 0) return;
        byte max = 0, minOdd = byte.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var l = runLevels[i];
            if (l > max) max = l;
            if ((l & 1) == 1 && l < minOdd) minOdd = l;
        }
        if (minOdd == byte.MaxValue) return;
        for (int level = max; level >= minOdd; level--)
        {
            var i = 0;
            while (i < n)
            {
                if (runLevels[order[i]] >= level)
                {
                    var j = i;
                    while (j < n && runLevels[order[j]] >= level) j++;
                    order[i..j].Reverse();
                    i = j;
                }
                else
                {
                    i++;
                }
            }
        }
    }
}
