using Microsoft.Win32;
using Quillmere.Platform;

namespace Quillmere.Desktop.Services.Windows;

/// <summary>
/// Windows' own way to start with the session: a value of the per-user Run key
/// (<c>HKCU\Software\Microsoft\Windows\CurrentVersion\Run</c>, value <c>Quillmere</c>) holding the
/// installed program, quoted, with <c>--companion</c>. Only the installed game offers it (the
/// program in <c>%LOCALAPPDATA%\Programs\Quillmere</c> with the installer's uninstaller beside it).
/// </summary>
internal sealed class WindowsRunKey : IAutostart
{
    public const string KeyPath = @"Software\Microsoft\Windows\CurrentVersion\Run";
    public const string ValueName = "Quillmere";

    private readonly string? _program;

    public WindowsRunKey(string? installedProgram) => _program = installedProgram;

    /// <summary>The running program when it is the installed one, else null.</summary>
    public static string? InstalledProgram(string? processPath, Func<string, string?> env)
    {
        var local = env("LOCALAPPDATA");
        if (string.IsNullOrEmpty(processPath) || string.IsNullOrEmpty(local)) return null;
        var app = Path.Combine(local, "Programs", "Quillmere");
        var expected = Path.Combine(app, "Quillmere.exe");
        return string.Equals(Path.GetFullPath(processPath), Path.GetFullPath(expected), StringComparison.OrdinalIgnoreCase)
            && File.Exists(Path.Combine(app, "uninstall.exe")) ? expected : null;
    }

    /// <summary>The command the key holds: the program quoted (a path with spaces is one argument), then the mode.</summary>
    public static string Command(string program) => "\"" + program + "\" --companion";

    public LoginStart Availability => _program is null ? LoginStart.NotInstalled : LoginStart.Available;

    public bool IsOn
    {
        get
        {
            if (!OperatingSystem.IsWindows()) return false;
            using var key = Registry.CurrentUser.OpenSubKey(KeyPath);
            return key?.GetValue(ValueName) is string;
        }
    }

    public bool Set(bool on, out string? problem)
    {
        problem = null;
        if (_program is null)
        {
            problem = "the game is not installed";
            return false;
        }
        if (!OperatingSystem.IsWindows())
        {
            problem = "the Run key is Windows' own";
            return false;
        }
        try
        {
            using var key = Registry.CurrentUser.CreateSubKey(KeyPath, writable: true);
            if (on) key.SetValue(ValueName, Command(_program), RegistryValueKind.String);
            else key.DeleteValue(ValueName, throwOnMissingValue: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            problem = e.Message;
            return false;
        }
    }
}
