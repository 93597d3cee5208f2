namespace Quillmere.Desktop.Window;

internal static class DisplayCheck
{
    /// <summary>
    /// Whether a window can be opened at all. raylib's window creation aborts the process when
    /// there is no display server, so the program asks first and fails politely.
    /// </summary>
    public static bool HasDisplay(Func<string, string?> environment) =>
        !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));

    public const string NoDisplayMessage =
        "quillmere: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); start it from a desktop session, or under xvfb-run";
}
