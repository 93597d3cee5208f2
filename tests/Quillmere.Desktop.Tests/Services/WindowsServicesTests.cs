using System.Diagnostics;
using Quillmere.Desktop.Services;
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
        // The answers come at once; the limit only has to outlast a machine busy with other tests.
        var limit = TimeSpan.FromSeconds(10);
        using (var running = new NamedPipeChannel(_root))
        {
            Assert.True(running.Listen(() => { Interlocked.Increment(ref asked); return take; }, out var problem), problem);
            Assert.True(new NamedPipeChannel(_root).Forward(limit));
            Assert.True(new NamedPipeChannel(_root).Forward(limit), "the pipe served only one caller");
            take = false;
            Assert.False(new NamedPipeChannel(_root).Forward(limit));
            Assert.Equal(3, asked);
        }
        var clock = Stopwatch.StartNew();
        Assert.False(new NamedPipeChannel(_root).Forward(TimeSpan.FromSeconds(1)));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2));
    }

    /// <summary>
    /// A running game that holds the folder but is stuck: its pipe end takes the connection and
    /// then does nothing at the step named. Where Windows makes a write wait for a reader, or a
    /// wait ignores its cancellation, only a limit on the whole exchange keeps the second start
    /// from hanging; its answer is then no, so it shows its notice and exits 3.
    /// </summary>
    [Theory]
    [InlineData("connect", "", false)]
    [InlineData("write", "", false)]
    [InlineData("read", "", false)]
    [InlineData("none", "", false)]
    [InlineData("none", "no\n", false)]
    [InlineData("none", "ok\n", true)]
    public async Task A_second_start_s_request_is_given_up_at_its_time_limit_whatever_step_the_running_game_is_stuck_in(string stuckAt, string answer, bool forwarded)
    {
        using var stuck = new ManualResetEventSlim();
        try
        {
            Task<Stream> Connect(CancellationToken token) =>
                stuckAt == "connect" ? new TaskCompletionSource<Stream>().Task : Task.FromResult<Stream>(new StuckPipe(stuckAt, answer, stuck));
            var ask = Task.Run(() => NamedPipeChannel.Ask(Connect, TimeSpan.FromMilliseconds(300)));
            Assert.True(await Task.WhenAny(ask, Task.Delay(TimeSpan.FromSeconds(30))) == ask, $"the second start hung at the {stuckAt} step");
            Assert.Equal(forwarded, await ask);
        }
        finally
        {
            stuck.Set();
        }
    }

    [Fact]
    public async Task A_real_pipe_whose_game_takes_the_call_and_never_answers_is_given_up_after_its_time_limit()
    {
        var name = NamedPipeChannel.PipeName(_root, Environment.UserName, OperatingSystem.IsWindows());
        using var holder = new System.IO.Pipes.NamedPipeServerStream(name, System.IO.Pipes.PipeDirection.InOut, 1,
            System.IO.Pipes.PipeTransmissionMode.Byte, System.IO.Pipes.PipeOptions.CurrentUserOnly | System.IO.Pipes.PipeOptions.Asynchronous);
        var taken = holder.WaitForConnectionAsync();
        var clock = Stopwatch.StartNew();
        var ask = Task.Run(() => new NamedPipeChannel(_root).Forward(TimeSpan.FromSeconds(1)));
        Assert.True(await Task.WhenAny(ask, Task.Delay(TimeSpan.FromSeconds(30))) == ask, "the second start hung on a game that does not answer");
        Assert.False(await ask);
        Assert.True(taken.IsCompletedSuccessfully, "the stand-in never took the call, so the answer's wait was not tried");
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.9), "the second start gave up before its time limit");
    }

    /// <summary>A pipe end whose one step waits until the test ends, heeding no cancellation; the others answer as given.</summary>
    private sealed class StuckPipe(string stuckAt, string answer, ManualResetEventSlim stuck) : Stream
    {
        private readonly byte[] _answer = System.Text.Encoding.ASCII.GetBytes(answer);
        private int _read;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Flush() { }

        public override int Read(byte[] buffer, int offset, int count)
        {
            if (stuckAt == "read") stuck.Wait();
            int n = Math.Min(count, _answer.Length - _read);
            Array.Copy(_answer, _read, buffer, offset, n);
            _read += n;
            return n;
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (stuckAt == "write") stuck.Wait();
        }

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            stuckAt == "read" ? new(new TaskCompletionSource<int>().Task) : new(Read(buffer.Span));

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
            stuckAt == "write" ? new(new TaskCompletionSource().Task) : ValueTask.CompletedTask;

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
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

    /// <summary>
    /// The notification-area icon's messages as the window procedure gets them (the event in
    /// lParam's low word, the icon's id in its high word), and what each asks of the game. Wine's
    /// tray relays a click on the icon but not one on the balloon, so this is where the balloon's
    /// click is held: it opens the shop on the tab of the latest reminder. The raw button messages
    /// that come with a click ask nothing, or one click would ask twice.
    /// </summary>
    [Theory]
    [InlineData(0x400, "ShowGame", 0)]   // a click on the icon (NIN_SELECT)
    [InlineData(0x401, "ShowGame", 0)]   // Enter or Space on the icon (NIN_KEYSELECT)
    [InlineData(0x405, "ShowShop", 3)]   // a click on the balloon (NIN_BALLOONUSERCLICK)
    [InlineData(0x200, null, 0)]         // the pointer passing
    [InlineData(0x201, null, 0)]         // the button's own down and up
    [InlineData(0x202, null, 0)]
    [InlineData(0x402, null, 0)]         // the balloon shown, hidden, timed out
    [InlineData(0x403, null, 0)]
    [InlineData(0x404, null, 0)]
    public void The_tray_icon_s_messages_ask_the_game_to_come_forward_or_open_the_reminder_s_tab(int what, string? asks, int argument)
    {
        var requests = new DesktopRequests();
        using var tray = new Win32Tray(requests);
        tray.Notify(new DesktopNotice("Biscuit is hungry", "Open the shop to help", "", "Open the shop", 1));
        tray.Notify(new DesktopNotice("Biscuit wants to play", "Open the shop to help", "", "Open the shop", 3));
        const int IconId = 1;
        Assert.True(tray.Take(0, 0, (IconId << 16) | what));
        if (asks is null)
        {
            Assert.False(requests.TryTake(out var request), $"message {what:x} asked for {request}");
            return;
        }
        Assert.True(requests.TryTake(out var taken), $"message {what:x} asked for nothing");
        Assert.Equal((Enum.Parse<DesktopRequestKind>(asks), argument), (taken.Kind, taken.Argument));
        Assert.False(requests.TryTake(out _), "one message asked twice");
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
