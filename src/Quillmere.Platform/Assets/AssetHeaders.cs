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

    /// <summary>Sample rate, channels and length in seconds of a PCM WAV file held whole.</summary>
    public static (int Rate, int Channels, float Length) WavInfo(byte[] data, string path) => WavInfo(new MemoryStream(data, writable: false), path);

    /// <summary>
    /// Sample rate, channels and length in seconds of a PCM WAV file, from its chunk headers: the
    /// samples are never read, so a minute of music costs a few small reads, not its megabytes.
    /// </summary>
    public static (int Rate, int Channels, float Length) WavInfo(Stream data, string path)
    {
        var length = data.Length;
        Span<byte> b = stackalloc byte[16];
        if (length < 12 || ReadAt(data, 0, b[..12]) < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path}: not a WAV file");
        long pos = 12;
        int rate = 0, channels = 0, bits = 0;
        while (pos + 8 <= length)
        {
            ReadAt(data, pos, b[..8]);
            var isFormat = b[..4].SequenceEqual("fmt "u8);
            var isData = b[..4].SequenceEqual("data"u8);
            // Unsigned and wide: a size field near 4 GiB moves past the end, never backwards.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b[4..8]);
            var body = pos + 8;
            if (isFormat && body + 16 <= length)
            {
                ReadAt(data, body, b);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b[14..]);
            }
            else if (isData)
            {
                if (rate <= 0 || channels <= 0 || bits <= 0) break;
                var available = Math.Min(size, length - body);
                return (rate, channels, available / (float)(rate * channels * (bits / 8)));
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: the WAV file has no readable format or data");
    }

    /// <summary>Sample rate, channels and length of an Ogg Vorbis file held whole.</summary>
    public static (int Rate, int Channels, float Length) OggInfo(byte[] data, string path) => OggInfo(new MemoryStream(data, writable: false), path);

    // An Ogg page is at most 65,307 bytes, so the last page starts within this much of the end.
    private const int OggTail = 64 * 1024 + 1024;

    /// <summary>Sample rate, channels and length of an Ogg Vorbis file, from its first and last pages only.</summary>
    public static (int Rate, int Channels, float Length) OggInfo(Stream data, string path)
    {
        var length = data.Length;
        // The first page's header, its segment table (at most 255 entries) and the start of the identification header.
        Span<byte> head = stackalloc byte[27 + 255 + 16];
        if (length < 64) throw new InvalidDataException($"{path}: not an Ogg file");
        var n = ReadAt(data, 0, head);
        if (!head[..4].SequenceEqual("OggS"u8)) throw new InvalidDataException($"{path}: not an Ogg file");
        int segments = head[26];
        int ident = 27 + segments;
        if (ident + 16 > n || head[ident] != 1 || !head.Slice(ident + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException($"{path}: not an Ogg Vorbis file");
        int channels = head[ident + 11];
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(head[(ident + 12)..]);
        if (rate <= 0) throw new InvalidDataException($"{path}: the Ogg file has no sample rate");
        return (rate, channels, LastGranule(data, length) / (float)rate);
    }

    /// <summary>The granule position of the last page: the capture pattern nearest the end with a whole position after it.</summary>
    private static long LastGranule(Stream data, long length)
    {
        var window = new byte[(int)Math.Min(length, OggTail)];
        // Page starts are looked for from the last one that leaves room for the position, back to the start of the file.
        var last = length - 14;
        while (last >= 0)
        {
            var first = Math.Max(0, last - (window.Length - 14));
            var count = (int)(last + 14 - first);
            ReadAt(data, first, window.AsSpan(0, count));
            for (var i = (int)(last - first); i >= 0; i--)
            {
                if (window[i] == 'O' && window[i + 1] == 'g' && window[i + 2] == 'g' && window[i + 3] == 'S')
                    return BinaryPrimitives.ReadInt64LittleEndian(window.AsSpan(i + 6));
            }
            last = first - 1;
        }
        return 0;
    }

    /// <summary>Fills as much of <paramref name="buffer"/> as the stream holds from <paramref name="offset"/>; the count read.</summary>
    private static int ReadAt(Stream data, long offset, Span<byte> buffer)
    {
        data.Position = offset;
        var total = 0;
        while (total < buffer.Length)
        {
            var n = data.Read(buffer[total..]);
            if (n == 0) break;
            total += n;
        }
        return total;
    }
}
