using System.Buffers.Binary;
using System.Text;

namespace Quillmere.Desktop.Tests.WindowsBuild;

/// <summary>
/// What Windows reads from a program file before running it: the machine, the subsystem (a GUI
/// program opens no console window) and the resources Explorer shows (the icon sizes and the
/// version strings). Read from the bytes, so the checks run on any system.
/// </summary>
internal sealed class PeFile
{
    public const ushort MachineAmd64 = 0x8664;
    public const ushort SubsystemGui = 2;
    public const ushort SubsystemConsole = 3;
    private const uint IconType = 3, GroupIconType = 14, VersionType = 16;

    private readonly byte[] _bytes;
    private readonly List<(uint Rva, uint Size, uint Raw)> _sections = [];
    private readonly uint _resourceRva;

    public PeFile(string path)
    {
        _bytes = File.ReadAllBytes(path);
        if (_bytes.Length < 0x40 || _bytes[0] != 'M' || _bytes[1] != 'Z') throw new InvalidDataException(path + ": not a Windows program (no MZ header)");
        var pe = (int)U32(0x3C);
        if (U32(pe) != 0x4550) throw new InvalidDataException(path + ": no PE signature");
        Machine = U16(pe + 4);
        var count = U16(pe + 6);
        var optionalSize = U16(pe + 20);
        var optional = pe + 24;
        var magic = U16(optional);
        if (magic != 0x20B) throw new InvalidDataException(path + $": not a 64-bit program (optional header 0x{magic:X})");
        Subsystem = U16(optional + 68);
        // The resource table is the third data directory, after the export and import tables.
        _resourceRva = U32(optional + 112 + 2 * 8);
        for (int i = 0, at = optional + optionalSize; i < count; i++, at += 40)
        {
            _sections.Add((U32(at + 12), Math.Max(U32(at + 8), U32(at + 16)), U32(at + 20)));
        }
    }

    public ushort Machine { get; }
    public ushort Subsystem { get; }

    /// <summary>The sizes (in pixels) of the images in the program's first icon group, the one Explorer shows.</summary>
    public IReadOnlyList<int> IconSizes()
    {
        var group = Resources(GroupIconType).FirstOrDefault();
        if (group is null || group.Length == 0) return [];
        var span = group.AsSpan();
        var sizes = new List<int>();
        for (int i = 0, n = BinaryPrimitives.ReadUInt16LittleEndian(span[4..]); i < n; i++)
        {
            var width = span[6 + i * 14];
            sizes.Add(width == 0 ? 256 : width);
        }
        return sizes;
    }

    /// <summary>The images of the icon resources, each as stored (a PNG or a bitmap header).</summary>
    public IReadOnlyList<byte[]> IconImages() => Resources(IconType).ToList();

    /// <summary>The version resource's strings (ProductName, FileVersion, ...), by name.</summary>
    public IReadOnlyDictionary<string, string> VersionStrings()
    {
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        var version = Resources(VersionType).FirstOrDefault();
        if (version is not null) ReadVersionBlock(version, 0, version.Length, strings, depth: 0);
        return strings;
    }

    /// <summary>
    /// One block of the version resource: its length, its value's length, whether the value is
    /// text, its key, then (aligned to four bytes) the value and the child blocks.
    /// </summary>
    private static void ReadVersionBlock(byte[] data, int start, int end, Dictionary<string, string> strings, int depth)
    {
        var length = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(start));
        var valueLength = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(start + 2));
        var isText = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(start + 4)) == 1;
        var blockEnd = Math.Min(end, start + length);
        var keyStart = start + 6;
        var keyEnd = keyStart;
        while (keyEnd + 1 < blockEnd && (data[keyEnd] | data[keyEnd + 1]) != 0) keyEnd += 2;
        var key = Encoding.Unicode.GetString(data, keyStart, keyEnd - keyStart);
        var at = Align(keyEnd + 2);
        // A string's value length counts characters; every other value's counts bytes.
        var valueBytes = isText ? valueLength * 2 : valueLength;
        if (depth == 3 && isText && valueLength > 0)
        {
            strings[key] = Encoding.Unicode.GetString(data, at, valueBytes).TrimEnd('\0');
        }
        at = Align(at + valueBytes);
        while (at + 6 <= blockEnd)
        {
            var childLength = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at));
            if (childLength == 0) break;
            ReadVersionBlock(data, at, blockEnd, strings, depth + 1);
            at = Align(at + childLength);
        }
    }

    private static int Align(int offset) => (offset + 3) & ~3;

    /// <summary>Every resource of one type, all names and languages, in the table's order.</summary>
    private IEnumerable<byte[]> Resources(uint type)
    {
        if (_resourceRva == 0) yield break;
        var root = Offset(_resourceRva);
        foreach (var (id, typeDir) in Entries(root))
        {
            if (id != type) continue;
            foreach (var (_, nameDir) in Entries(root + (int)(typeDir & 0x7FFFFFFF)))
            {
                foreach (var (_, leaf) in Entries(root + (int)(nameDir & 0x7FFFFFFF)))
                {
                    var entry = root + (int)leaf;
                    var data = Offset(U32(entry));
                    yield return _bytes.AsSpan(data, (int)U32(entry + 4)).ToArray();
                }
            }
        }
    }

    private IEnumerable<(uint Id, uint Target)> Entries(int directory)
    {
        var count = U16(directory + 12) + U16(directory + 14);
        for (int i = 0; i < count; i++)
        {
            var at = directory + 16 + i * 8;
            yield return (U32(at), U32(at + 4));
        }
    }

    private int Offset(uint rva)
    {
        foreach (var (start, size, raw) in _sections)
        {
            if (rva >= start && rva < start + size) return (int)(rva - start + raw);
        }
        throw new InvalidDataException($"address 0x{rva:X} lies in no section");
    }

    private ushort U16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(_bytes.AsSpan(at));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32LittleEndian(_bytes.AsSpan(at));
}
