using System.Buffers.Binary;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillmere.Platform;

/// <summary>Reads sizes and lengths from file headers, without decoding the content.</summary>
public static partial class AssetHeaders
{
    [GeneratedRegex("<svg\\b[^>]*>", RegexOptions.Singleline)]
    private static partial Regex SvgRoot();

    [GeneratedRegex("\\b(width|height)\\s*=\\s*[\"']\\s*([0-9.]+)\\s*(px)?\\s*[\"']")]
    private static partial Regex SvgSize();

    [GeneratedRegex("\\bviewBox\\s*=\\s*[\"']\\s*([-0-9.]+)[\\s,]+([-0-9.]+)[\\s,]+([0-9.]+)[\\s,]+([0-9.]+)\\s*[\"']")]
    private static partial Regex SvgViewBox();

    [GeneratedRegex("<!--.*?-->", RegexOptions.Singleline)]
    private static partial Regex XmlComment();

    public static (int Width, int Height) SvgSizeOf(string text, string path)
    {
        // A commented-out element before the real root must not be taken for it.
        if (text.Contains("<!--", StringComparison.Ordinal)) text = XmlComment().Replace(text, "");
        var root = SvgRoot().Match(text);
        if (!root.Success) throw new InvalidDataException($"{path}: no <svg> element");
        float w = 0, h = 0;
        foreach (Match m in SvgSize().Matches(root.Value))
        {
            var v = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            if (m.Groups[1].Value == "width") w = v; else h = v;
        }
        if (w <= 0 || h <= 0)
        {
            var vb = SvgViewBox().Match(root.Value);
            if (vb.Success)
            {
                w = float.Parse(vb.Groups[3].Value, CultureInfo.InvariantCulture);
                h = float.Parse(vb.Groups[4].Value, CultureInfo.InvariantCulture);
            }
        }
        if (w <= 0 || h <= 0) throw new InvalidDataException($"{path}: the picture has no width and height");
        return ((int)MathF.Round(w), (int)MathF.Round(h));
    }

    public static (int Width, int Height) PngSizeOf(ReadOnlySpan<byte> head, string path)
    {
        ReadOnlySpan<byte> sig = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (head.Length < 24 || !head[..8].SequenceEqual(sig)) throw new InvalidDataException($"{path}: not a PNG file");
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(head[16..]), (int)BinaryPrimitives.ReadUInt32BigEndian(head[20..]));
    }

    /// <summary>Sample rate, channels and length in seconds of a PCM WAV file.</summary>
    public static (int Rate, int Channels, float Length) WavInfo(ReadOnlySpan<byte> data, string path)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path}: not a WAV file");
        int pos = 12, rate = 0, channels = 0, bits = 0;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= data.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 2)..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(data[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 14)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (rate <= 0 || channels <= 0 || bits <= 0) break;
                int available = Math.Min(size, data.Length - body);
                return (rate, channels, available / (float)(rate * channels * (bits / 8)));
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: the WAV file has no readable format or data");
    }

    /// <summary>Sample rate, channels and length of an Ogg Vorbis file, from its first and last pages.</summary>
    public static (int Rate, int Channels, float Length) OggInfo(ReadOnlySpan<byte> data, string path)
    {
        if (data.Length < 64 || !data[..4].SequenceEqual("OggS"u8)) throw new InvalidDataException($"{path}: not an Ogg file");
        int segments = data[26];
        int ident = 27 + segments;
        if (ident + 16 > data.Length || data[ident] != 1 || !data.Slice(ident + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException($"{path}: not an Ogg Vorbis file");
        int channels = data[ident + 11];
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(data[(ident + 12)..]);
        long granule = 0;
        for (int i = data.Length - 14; i >= 0; i--)
        {
            if (data[i] == 'O' && data[i + 1] == 'g' && data[i + 2] == 'g' && data[i + 3] == 'S')
            {
                granule = BinaryPrimitives.ReadInt64LittleEndian(data[(i + 6)..]);
                break;
            }
        }
        if (rate <= 0) throw new InvalidDataException($"{path}: the Ogg file has no sample rate");
        return (rate, channels, granule / (float)rate);
    }
}
