using Microsoft.Win32.SafeHandles;
using Quillmere.Platform.Native;

namespace Quillmere.Platform;

/// <summary>What Windows says of a path opened as itself (a link or junction opened as the link, never its target).</summary>
internal readonly record struct WindowsFileFacts(int Error, uint Attributes, uint ReparseTag, uint FileType, long Size)
{
    public static WindowsFileFacts Failed(int error) => new(error, 0, 0, 0, 0);
}

/// <summary>
/// The save's files on Windows, with the promises they keep on Linux: a link or a junction (a
/// reparse point) in the save's, the backup's or a temporary file's place is never read or
/// written through; a pipe or a device is never opened as a save; a new state goes to a file
/// created new, flushed to the disk and renamed over the old one in one step that is itself on
/// the disk when it returns.
/// </summary>
internal static class WindowsSaveFiles
{
    private const uint OpenAsItself = Kernel32.FlagOpenReparsePoint | Kernel32.FlagBackupSemantics;

    public static SaveFileRead TryRead(string path, ref byte[] bytes, ref string detail)
    {
        using var handle = Kernel32.CreateFile(path, Kernel32.GenericRead, Kernel32.ShareRead, Kernel32.OpenExisting, OpenAsItself);
        var facts = Facts(handle);
        var outcome = Classify(facts, SaveFileAccess.MaxBytes, out detail);
        if (outcome != SaveFileRead.Read) return outcome;
        try
        {
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            return SaveFileAccess.ReadAll(stream, ref bytes, ref detail);
        }
        catch (IOException ex)
        {
            detail = ex.Message;
            return SaveFileRead.Failed;
        }
    }

    /// <summary>What the system said of an open attempt, read from the handle itself so nothing can be swapped in between.</summary>
    private static WindowsFileFacts Facts(SafeFileHandle handle)
    {
        if (handle.IsInvalid) return WindowsFileFacts.Failed(Kernel32.LastError);
        if (!Kernel32.AttributesOf(handle, out var attributes, out var tag)) return WindowsFileFacts.Failed(Kernel32.LastError);
        var type = Kernel32.TypeOf(handle);
        long size = 0;
        if ((attributes & (Kernel32.AttributeDirectory | Kernel32.AttributeReparsePoint)) == 0 && type == Kernel32.FileTypeDisk && !Kernel32.SizeOf(handle, out size))
            return WindowsFileFacts.Failed(Kernel32.LastError);
        return new WindowsFileFacts(0, attributes, tag, type, size);
    }

    /// <summary>The rules, from what the system said: only a regular disk file within the limit is read.</summary>
    public static SaveFileRead Classify(in WindowsFileFacts facts, long maxBytes, out string detail)
    {
        detail = "";
        if (facts.Error != 0)
        {
            detail = Kernel32.Describe(facts.Error);
            return facts.Error switch
            {
                Kernel32.ErrorFileNotFound or Kernel32.ErrorPathNotFound => SaveFileRead.Missing,
                Kernel32.ErrorAccessDenied => SaveFileRead.PermissionDenied,
                _ => SaveFileRead.Failed,
            };
        }
        if ((facts.Attributes & Kernel32.AttributeReparsePoint) != 0)
        {
            detail = (facts.Attributes & Kernel32.AttributeDirectory) != 0 ? "a junction or a linked folder" : "a link";
            return SaveFileRead.NotAFile;
        }
        if ((facts.Attributes & Kernel32.AttributeDirectory) != 0)
        {
            detail = "a folder";
            return SaveFileRead.NotAFile;
        }
        if (facts.FileType != Kernel32.FileTypeDisk)
        {
            detail = "a device or a pipe";
            return SaveFileRead.NotAFile;
        }
        if (facts.Size > maxBytes)
        {
            detail = $"{facts.Size} bytes";
            return SaveFileRead.TooLarge;
        }
        return SaveFileRead.Read;
    }

    /// <summary>A new file for writing that nothing else can open meanwhile; fails when anything (a link too) has the name.</summary>
    public static FileStream CreateNew(string path)
    {
        var handle = Kernel32.CreateFile(path, Kernel32.GenericWrite, 0, Kernel32.CreateNew, Kernel32.AttributeNormal | Kernel32.FlagOpenReparsePoint);
        if (handle.IsInvalid)
        {
            var error = Kernel32.LastError;
            handle.Dispose();
            throw new IOException($"{path} could not be created: {Kernel32.Describe(error)}");
        }
        return new FileStream(handle, FileAccess.Write, bufferSize: 0);
    }

    /// <summary>Renames over the target in one step, on the disk when it returns; a link in the target's place is replaced, never followed.</summary>
    public static void Replace(string from, string to)
    {
        if (!Kernel32.MoveReplacing(from, to)) throw new IOException($"{from} could not be moved to {to}: {Kernel32.Describe(Kernel32.LastError)}");
    }
}
