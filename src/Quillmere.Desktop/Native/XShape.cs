/*
 * Binds two calls that replace or combine a window's shape over an open XDisplay; neither returns
 * a status to check.
 */
using System.Runtime.InteropServices;

namespace Quillmere.Desktop.Native;

/// <summary>The X shape extension (in libXext): a window's outline cut to rectangles.</summary>
internal static unsafe partial class XShape
{
    private const string Library = "libXext.so.6";

    public const int Bounding = 0;
    public const int Set = 0;

    /// <summary>
    /// Each rectangle is four 16-bit values (x, y, width, height) and count is in rectangles, so a
    /// count of 2 reads 8 shorts.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "XShapeCombineRectangles")]
    public static partial void CombineRectangles(XDisplay display, ulong window, int kind, int x, int y, short* rectangles, int count, int op, int ordering);

    /// <summary>
    /// With Set, a pixmap of 0 (None) removes the shape, restoring the default rectangular outline.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "XShapeCombineMask")]
    public static partial void CombineMask(XDisplay display, ulong window, int kind, int x, int y, ulong pixmap, int op);
}
