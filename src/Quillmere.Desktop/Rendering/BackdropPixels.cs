namespace Quillmere.Desktop.Rendering;

/// <summary>
/// Turns a small raster of the current scene into the backdrop around the play area: blurred so
/// no detail competes with the game, and pulled towards a dark wood brown so the bright play
/// area stands out. Runs on a worker; pure, so it can be tested without a window.
/// </summary>
internal static class BackdropPixels
{
    public const int BlurRadius = 2;
    public const int BlurPasses = 3;

    /// <summary>How far each pixel moves towards <see cref="Shade"/>: 0 keeps the picture, 1 is flat brown.</summary>
    public const float ShadeMix = 0.55f;

    public static readonly (byte R, byte G, byte B) Shade = (58, 38, 24);

    /// <summary>Blurs and darkens straight RGBA pixels in place; the result is opaque.</summary>
    public static void Soften(byte[] rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        if (width <= 0 || height <= 0) return;
        // Transparent parts of the picture count as the shade, not as black.
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3] / 255f;
            rgba[i] = (byte)(rgba[i] * a + Shade.R * (1 - a) + 0.5f);
            rgba[i + 1] = (byte)(rgba[i + 1] * a + Shade.G * (1 - a) + 0.5f);
            rgba[i + 2] = (byte)(rgba[i + 2] * a + Shade.B * (1 - a) + 0.5f);
            rgba[i + 3] = 255;
        }
        var scratch = new byte[rgba.Length];
        // Three box blurs in a row come close to a Gaussian.
        for (var pass = 0; pass < BlurPasses; pass++)
        {
            BoxBlur(rgba, scratch, width, height, 4, width * 4);
            BoxBlur(scratch, rgba, height, width, width * 4, 4);
        }
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = Mix(rgba[i], Shade.R);
            rgba[i + 1] = Mix(rgba[i + 1], Shade.G);
            rgba[i + 2] = Mix(rgba[i + 2], Shade.B);
        }
    }

    private static byte Mix(byte c, byte shade) => (byte)(c + (shade - c) * ShadeMix + 0.5f);

    /// <summary>
    /// One box blur along lines of <paramref name="length"/> pixels (<paramref name="step"/> bytes
    /// apart), for <paramref name="lines"/> lines (<paramref name="lineStep"/> bytes apart); the
    /// edge pixels repeat past the ends.
    /// </summary>
    private static void BoxBlur(byte[] from, byte[] to, int length, int lines, int step, int lineStep)
    {
        const int r = BlurRadius;
        const int span = 2 * r + 1;
        for (var line = 0; line < lines; line++)
        {
            var start = line * lineStep;
            for (var c = 0; c < 3; c++)
            {
                var sum = 0;
                for (var k = -r; k <= r; k++) sum += from[start + Math.Clamp(k, 0, length - 1) * step + c];
                for (var i = 0; i < length; i++)
                {
                    to[start + i * step + c] = (byte)((sum + span / 2) / span);
                    sum += from[start + Math.Min(i + r + 1, length - 1) * step + c];
                    sum -= from[start + Math.Max(i - r, 0) * step + c];
                }
            }
            for (var i = 0; i < length; i++) to[start + i * step + 3] = 255;
        }
    }
}
