using System.Diagnostics;
using Quillmere.Desktop.Services.Windows;
using Quillmere.Platform;

namespace Quillmere.Desktop.Tests.Services;

/// <summary>
/// The Windows services' own logic, run here: the named pipe a second start calls (the runtime
/// carries it over a local socket on Linux, with the same current-user-only check), and the Run
/// key's command and who may set it.
/// </summary>
public sealed class WindowsServicesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quillmere-windows-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData(@"C:\Users\Ana\AppData\Roaming\Quillmere", @"c:\users\ana\appdata\roaming\QUILLMERE", "Ana", "Ana", true, true)]
    [InlineData(@"C:\Users\Ana\AppData\Roaming\Quillmere", @"C:\Users\Ana\AppData\Roaming\Other", "Ana", "Ana", true, false)]
    [InlineData(@"C:\Users\Ana\AppData\Roaming\Quillmere", @"C:\Users\Ana\AppData\Roaming\Quillmere", "Ana", "Bo", true, false)]
    [InlineData("/home/ana/q", "/home/ana/Q", "ana", "ana", false, false)]
    public void A_pipe_is_named_after_the_player_and_the_save_folder(string a, string b, string userA, string userB, bool windows, bool same)
    {
        var first = NamedPipeChannel.PipeName(a, userA, windows);
        Assert.Matches("^quillmere-[A-Za-z0-9_]+-[0-9a-f]{16}$", first);
        Assert.Equal(same, first == NamedPipeChannel.PipeName(b, userB, windows));
    }

    [Fact]
    public void A_user_name_with_spaces_or_marks_still_makes_a_plain_pipe_name()
    {
        Assert.Matches("^quillmere-Ana_Lima_J_-[0-9a-f]{16}$", NamedPipeChannel.PipeName(_root, "Ana Lima.J\\", true));
    }

    [Fact]
    public void A_second_start_hears_yes_only_once_the_game_took_its_request()
    {
        int asked = 0;
        bool take = true;
        using (var running = new NamedPipeChannel(_root))
        {
            Assert.True(running.Listen(() => { Interlocked.Increment(ref asked); return take; }, out var problem), problem);
            Assert.True(new NamedPipeChannel(_root).Forward(TimeSpan.FromSeconds(1)));
            Assert.True(new NamedPipeChannel(_root).Forward(TimeSpan.FromSeconds(1)), "the pipe served only one caller");
            take = false;
            Assert.False(new NamedPipeChannel(_root).Forward(TimeSpan.FromSeconds(1)));
            Assert.Equal(3, asked);
        }
        var clock = Stopwatch.StartNew();
        Assert.False(new NamedPipeChannel(_root).Forward(TimeSpan.FromSeconds(1)));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2));
    }

    [Theory]
    [InlineData(@"C:\Users\Ana\AppData\Local\Programs\Quillmere\Quillmere.exe", "\"C:\\Users\\Ana\\AppData\\Local\\Programs\\Quillmere\\Quillmere.exe\" --companion")]
    [InlineData(@"D:\Ana Lima\Programs\Quillmere\Quillmere.exe", "\"D:\\Ana Lima\\Programs\\Quillmere\\Quillmere.exe\" --companion")]
    public void The_run_key_starts_the_installed_program_quoted_in_companion_mode(string program, string command)
    {
        Assert.Equal(command, WindowsRunKey.Command(program));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Only_the_installed_program_offers_the_run_key(bool uninstaller, bool offered)
    {
        var app = Path.Combine(_root, "Programs", "Quillmere");
        Directory.CreateDirectory(app);
        if (uninstaller) File.WriteAllText(Path.Combine(app, "uninstall.exe"), "");
        string? Env(string name) => name == "LOCALAPPDATA" ? _root : null;
        var found = WindowsRunKey.InstalledProgram(Path.Combine(app, "Quillmere.exe"), Env);
        Assert.Equal(offered, found is not null);
        Assert.Null(WindowsRunKey.InstalledProgram(Path.Combine(_root, "build", "Quillmere.exe"), Env));
        Assert.Equal(offered ? LoginStart.Available : LoginStart.NotInstalled, new WindowsRunKey(found).Availability);
    }

    // NOTIFYICONDATAW as the Windows headers lay it out for 64-bit programs: a wrong field place
    // makes Shell_NotifyIcon refuse the icon or show garbage, and only a real Windows would tell.
    [Theory]
    [InlineData("Window", 8)]
    [InlineData("Id", 16)]
    [InlineData("Flags", 20)]
    [InlineData("CallbackMessage", 24)]
    [InlineData("Icon", 32)]
    [InlineData("Tip", 40)]
    [InlineData("State", 296)]
    [InlineData("Info", 304)]
    [InlineData("VersionOrTimeout", 816)]
    [InlineData("InfoTitle", 820)]
    [InlineData("InfoFlags", 948)]
    [InlineData("Item", 952)]
    [InlineData("BalloonIcon", 968)]
    public void The_notification_icon_record_has_the_shells_64_bit_layout(string field, int offset)
    {
        Assert.Equal(976, System.Runtime.InteropServices.Marshal.SizeOf<Quillmere.Desktop.Native.Shell32.NotifyIconData>());
        Assert.Equal(offset, (int)System.Runtime.InteropServices.Marshal.OffsetOf<Quillmere.Desktop.Native.Shell32.NotifyIconData>(field));
    }
}
