using System.Runtime.InteropServices;

namespace Quillmere.Desktop.Native;

/// <summary>The Windows shell (shell32.dll): the user's known folders.</summary>
internal static unsafe partial class Shell32
{
    private const string Library = "shell32.dll";

    public static readonly Guid RoamingAppData = new("3EB685DB-65F9-4CF6-A03A-E3EF65729F3D");
    public static readonly Guid LocalAppData = new("F1B32785-6FBA-4FCF-9D55-7B8E7F157091");
    public static readonly Guid Pictures = new("33E28130-4E1E-4676-835A-98395C3BC3BB");

    /// <summary>A known folder's path, or null when the system has none for this user (the call's result is checked).</summary>
    public static string? KnownFolder(Guid id)
    {
        var result = SHGetKnownFolderPath(in id, 0, 0, out var path);
        try
        {
            return result == 0 && path != 0 ? Marshal.PtrToStringUni(path) : null;
        }
        finally
        {
            // The shell allocates the path even on some failures; it is the caller's to free.
            if (path != 0) Marshal.FreeCoTaskMem(path);
        }
    }

    public const uint NimAdd = 0, NimModify = 1, NimDelete = 2, NimSetVersion = 4;
    public const uint NifMessage = 1, NifIcon = 2, NifTip = 4, NifInfo = 0x10, NifShowTip = 0x80;
    public const uint NiifInfo = 1, NotifyIconVersion4 = 4;

    /// <summary>NOTIFYICONDATAW: one notification-area icon, its tip and its balloon.</summary>
    [StructLayout(LayoutKind.Sequential, CharSet = CharSet.Unicode)]
    public unsafe struct NotifyIconData
    {
        public int Size;
        public nint Window;
        public uint Id;
        public uint Flags;
        public uint CallbackMessage;
        public nint Icon;
        public fixed char Tip[128];
        public uint State;
        public uint StateMask;
        public fixed char Info[256];
        public uint VersionOrTimeout;
        public fixed char InfoTitle[64];
        public uint InfoFlags;
        public Guid Item;
        public nint BalloonIcon;
    }

    /// <summary>Non-zero on success.</summary>
    [LibraryImport(Library, EntryPoint = "Shell_NotifyIconW")]
    public static partial int ShellNotifyIcon(uint message, ref NotifyIconData data);

    /// <summary>The program file's icon at that index; 0 (or 1) when it has none. The caller destroys it.</summary>
    [LibraryImport(Library, EntryPoint = "ExtractIconW", StringMarshalling = StringMarshalling.Utf16)]
    public static partial nint ExtractIcon(nint instance, string file, uint index);

    /// <summary>Copies text into a fixed buffer of that many characters, cut to fit with its terminating zero.</summary>
    public static unsafe void Copy(string text, char* buffer, int length)
    {
        int n = Math.Min(text.Length, length - 1);
        for (int i = 0; i < n; i++) buffer[i] = text[i];
        buffer[n] = '\0';
    }

    [LibraryImport(Library)]
    private static partial int SHGetKnownFolderPath(in Guid id, uint flags, nint token, out nint path);
}
