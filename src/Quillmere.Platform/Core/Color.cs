/*
 * Holds a colour as four floats and converts it to and from hex text and a packed value with red
 * in the top byte and alpha in the lowest. Channels are clamped only when packed, so values
 * outside 0..1 survive construction and blending.
 */
using System.Globalization;

namespace Quillmere.Platform;

/// <summary>Straight (unpremultiplied) RGBA colour, each channel 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// t is not clamped: 0 gives a, 1 gives b, and 1.5 goes past b.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; returns false for anything else.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        // A failed parse leaves opaque White in the result.
        color = White;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        // HexNumber alone would let spaces through ("#12345 "), so every digit is checked first.
        for (int i = 1; i < text.Length; i++) if (!char.IsAsciiHexDigit(text[i])) return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits gain an opaque alpha byte, 0x336699 becoming 0x336699FF, so one unpacking
        // serves both lengths.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public readonly uint ToRgba32()
    {
        // Rounds before clamping: 0.5 gives 127.5, which rounds to the even 128; 1.2 gives 306,
        // cut to 255.
        static uint C(float f) => (uint)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return (C(R) << 24) | (C(G) << 16) | (C(B) << 8) | C(A);
    }

    /// <summary>
    /// Compares the floats exactly, so colours that print the same hex can still be unequal.
    /// </summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public override readonly string ToString() => $"#{ToRgba32():X8}";
}
