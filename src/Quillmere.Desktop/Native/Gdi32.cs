using System.Runtime.InteropServices;

namespace Quillmere.Desktop.Native;

/// <summary>The Windows graphics device interface (gdi32.dll): the rounded region that cuts a window's outline.</summary>
internal static partial class Gdi32
{
    private const string Library = "gdi32.dll";

    /// <summary>A region handle, 0 on failure; the caller deletes it unless a window took it.</summary>
    [LibraryImport(Library)]
    public static partial nint CreateRoundRectRgn(int left, int top, int right, int bottom, int widthEllipse, int heightEllipse);

    /// <summary>Non-zero on success.</summary>
    [LibraryImport(Library)]
    public static partial int DeleteObject(nint obj);
}
