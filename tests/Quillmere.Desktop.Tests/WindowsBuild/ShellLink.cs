using System.Buffers.Binary;
using System.Text;

namespace Quillmere.Desktop.Tests.WindowsBuild;

/// <summary>
/// The program a Windows shortcut (.lnk) starts: the local path in its link information block,
/// which is what Explorer and the Start menu run.
/// </summary>
internal static class ShellLink
{
    private const uint HasTargetIdList = 0x1, HasLinkInfo = 0x2;

    public static string Target(string path)
    {
        var data = File.ReadAllBytes(path);
        var span = data.AsSpan();
        if (data.Length < 0x4C || BinaryPrimitives.ReadUInt32LittleEndian(span) != 0x4C)
            throw new InvalidDataException(path + ": not a shortcut (no shell link header)");
        var flags = BinaryPrimitives.ReadUInt32LittleEndian(span[0x14..]);
        var at = 0x4C;
        if ((flags & HasTargetIdList) != 0) at += 2 + BinaryPrimitives.ReadUInt16LittleEndian(span[at..]);
        if ((flags & HasLinkInfo) == 0) throw new InvalidDataException(path + ": the shortcut has no link information");
        var basePath = at + (int)BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 16)..]);
        var end = Array.IndexOf(data, (byte)0, basePath);
        return Encoding.Latin1.GetString(data, basePath, end - basePath);
    }
}
