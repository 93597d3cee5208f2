using System.Runtime.InteropServices;

namespace Quillmere.Desktop.Native;

/// <summary>The Windows shell (shell32.dll): the user's known folders.</summary>
internal static partial class Shell32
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

    [LibraryImport(Library)]
    private static partial int SHGetKnownFolderPath(in Guid id, uint flags, nint token, out nint path);
}
