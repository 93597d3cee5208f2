using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quillmere.Platform.Native;

/// <summary>
/// The Windows kernel (kernel32.dll): every call the game makes to it. An open file is a
/// <see cref="SafeFileHandle"/>; every call reports failure through its return value, and the
/// caller reads the reason with <see cref="LastError"/> right after it.
/// </summary>
internal static unsafe partial class Kernel32
{
    private const string Library = "kernel32.dll";

    public const uint GenericRead = 0x80000000, GenericWrite = 0x40000000;
    public const uint ShareRead = 1, ShareWrite = 2, ShareDelete = 4;
    public const uint CreateNew = 1, OpenExisting = 3, OpenAlways = 4;
    public const uint AttributeNormal = 0x80, AttributeDirectory = 0x10, AttributeReparsePoint = 0x400;
    public const uint FlagOpenReparsePoint = 0x00200000, FlagBackupSemantics = 0x02000000;
    public const uint FileTypeDisk = 1;
    public const uint MoveReplaceExisting = 1, MoveWriteThrough = 8;

    public const int ErrorFileNotFound = 2, ErrorPathNotFound = 3, ErrorAccessDenied = 5, ErrorSharingViolation = 32,
        ErrorLockViolation = 33, ErrorFileExists = 80, ErrorAlreadyExists = 183, ErrorInvalidName = 123;

    public const uint CtrlC = 0, CtrlBreak = 1, CtrlClose = 2, CtrlLogoff = 5, CtrlShutdown = 6;

    private const int FileStandardInfo = 1, FileAttributeTagInfo = 9;

    /// <summary>The Windows error of the last call here that failed.</summary>
    public static int LastError => Marshal.GetLastPInvokeError();

    /// <summary>The system's words for a Windows error.</summary>
    public static string Describe(int error) => Marshal.GetPInvokeErrorMessage(error);

    /// <summary>Opens or creates a file; an invalid handle (and <see cref="LastError"/>) when the system refused.</summary>
    public static SafeFileHandle CreateFile(string path, uint access, uint share, uint disposition, uint flags) =>
        CreateFileW(path, access, share, 0, disposition, flags, 0);

    /// <summary>The attributes and reparse tag of an open file (its own, not a link's target when opened with <see cref="FlagOpenReparsePoint"/>).</summary>
    public static bool AttributesOf(SafeFileHandle file, out uint attributes, out uint reparseTag)
    {
        var info = stackalloc uint[2];
        var ok = GetFileInformationByHandleEx(file, FileAttributeTagInfo, info, 8) != 0;
        attributes = ok ? info[0] : 0;
        reparseTag = ok ? info[1] : 0;
        return ok;
    }

    /// <summary>The size in bytes of an open file.</summary>
    public static bool SizeOf(SafeFileHandle file, out long size)
    {
        // FILE_STANDARD_INFO: AllocationSize, EndOfFile, NumberOfLinks, DeletePending, Directory.
        var info = stackalloc long[3];
        var ok = GetFileInformationByHandleEx(file, FileStandardInfo, info, 24) != 0;
        size = ok ? info[1] : 0;
        return ok;
    }

    /// <summary>Disk, pipe, character device or unknown.</summary>
    public static uint TypeOf(SafeFileHandle file) => GetFileType(file);

    /// <summary>Writes the file's buffers through to the disk.</summary>
    public static bool Flush(SafeFileHandle file) => FlushFileBuffers(file) != 0;

    /// <summary>Renames a file, replacing the target's entry (a link there is replaced, never followed) and returning only once it is on disk.</summary>
    public static bool MoveReplacing(string from, string to) =>
        MoveFileExW(from, to, MoveReplaceExisting | MoveWriteThrough) != 0;

    /// <summary>Adds (or removes) a handler of the console's Ctrl+C, close, log-off and shutdown events; it runs on a thread of its own.</summary>
    public static bool SetConsoleCtrlHandler(delegate* unmanaged<uint, int> handler, bool add) =>
        SetConsoleCtrlHandlerNative(handler, add ? 1 : 0) != 0;

    [LibraryImport(Library, SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial SafeFileHandle CreateFileW(string path, uint access, uint share, nint security, uint disposition, uint flags, nint template);

    [LibraryImport(Library, SetLastError = true)]
    private static partial int GetFileInformationByHandleEx(SafeFileHandle file, int infoClass, void* info, uint size);

    [LibraryImport(Library, SetLastError = true)]
    private static partial uint GetFileType(SafeFileHandle file);

    [LibraryImport(Library, SetLastError = true)]
    private static partial int FlushFileBuffers(SafeFileHandle file);

    [LibraryImport(Library, SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MoveFileExW(string from, string to, uint flags);

    /// <summary>The running program's own module (its instance handle), which the shell asks for.</summary>
    public static nint ModuleHandle() => GetModuleHandleW(null);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint GetModuleHandleW(string? name);

    [LibraryImport(Library, EntryPoint = "SetConsoleCtrlHandler", SetLastError = true)]
    private static partial int SetConsoleCtrlHandlerNative(delegate* unmanaged<uint, int> handler, int add);
}
