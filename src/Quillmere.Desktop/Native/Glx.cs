using System.Runtime.InteropServices;

namespace Quillmere.Desktop.Native;

/// <summary>
/// The X window system's OpenGL binding (libGL): the few calls the game makes beside the window
/// library, on the display connection and window the library opened (borrowed, never closed here).
/// </summary>
internal static unsafe partial class Glx
{
    private const string Library = "libGL.so.1";

    /// <summary>The extension that copies part of the back buffer to the window without a swap.</summary>
    public const string CopySubBufferExtension = "GLX_MESA_copy_sub_buffer";

    /// <summary>The connection of the current drawing context; 0 when none is current.</summary>
    [LibraryImport(Library, EntryPoint = "glXGetCurrentDisplay")]
    public static partial nint CurrentDisplay();

    /// <summary>The window the current context draws into; 0 when none is current.</summary>
    [LibraryImport(Library, EntryPoint = "glXGetCurrentDrawable")]
    public static partial ulong CurrentDrawable();

    public const int Width = 0x801D;
    public const int Height = 0x801E;

    /// <summary>A drawable's attribute as the X server has it now (a round trip): <see cref="Width"/>, <see cref="Height"/>.</summary>
    [LibraryImport(Library, EntryPoint = "glXQueryDrawable")]
    public static partial void QueryDrawable(nint display, ulong drawable, int attribute, out uint value);

    [LibraryImport(Library, EntryPoint = "glXQueryExtensionsString")]
    private static partial byte* QueryExtensionsString(nint display, int screen);

    [LibraryImport(Library, EntryPoint = "glXGetProcAddressARB")]
    private static partial nint GetProcAddress(byte* name);

    /// <summary>Whether the screen's GLX offers the extension (a whole word of its list).</summary>
    public static bool HasExtension(nint display, int screen, string name)
    {
        var list = QueryExtensionsString(display, screen);
        return list is not null && ExtensionListed(Marshal.PtrToStringUTF8((nint)list), name);
    }

    /// <summary>Whether a space-separated extension list names the extension as a whole word.</summary>
    public static bool ExtensionListed(string? list, string name)
    {
        if (string.IsNullOrEmpty(list)) return false;
        foreach (var word in list.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word == name) return true;
        }
        return false;
    }

    /// <summary>
    /// glXCopySubBufferMESA(display, drawable, x, y, width, height): copies that rectangle of the
    /// back buffer (from the bottom-left corner) to the window and leaves the back buffer as it
    /// was; null where the library has no such entry.
    /// </summary>
    public static delegate* unmanaged<nint, ulong, int, int, int, int, void> CopySubBuffer()
    {
        fixed (byte* p = "glXCopySubBufferMESA\0"u8) return (delegate* unmanaged<nint, ulong, int, int, int, int, void>)GetProcAddress(p);
    }
}
