using System.Runtime.InteropServices;

namespace Quillmere.Desktop.Native;

/// <summary>The Windows desktop window manager (dwmapi.dll): whether see-through windows show what is below.</summary>
internal static partial class Dwmapi
{
    private const string Library = "dwmapi.dll";

    /// <summary>True when composition is on (always since Windows 8); false when it is off or cannot be asked.</summary>
    public static bool CompositionEnabled() => DwmIsCompositionEnabled(out var on) == 0 && on != 0;

    [LibraryImport(Library)]
    private static partial int DwmIsCompositionEnabled(out int enabled);
}
