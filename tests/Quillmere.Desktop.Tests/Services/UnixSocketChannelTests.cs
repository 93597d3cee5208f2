/*
 * Tries UnixSocketChannel with real sockets and file modes in a temporary folder. Choose picks the
 * socket's path from the save folder and an environment lookup, Listen serves it with a callback
 * whose bool is the answer, and Forward is the second start's side. Both sides run inside the test
 * process, except in the last test, which calls from a process with another user id. xUnit makes a
 * new instance for each case, so each has its own root folder, removed in Dispose.
 */
using System.Diagnostics;
using Quillmere.Desktop.Services.Linux;
using Quillmere.Platform.Native;

namespace Quillmere.Desktop.Tests.Services;

/// <summary>The local socket through which a second start reaches the running game, and who may use it.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class UnixSocketChannelTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quillmere-channel-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Folder(string name, string mode)
    {
        var path = Path.Combine(_root, name);
        Directory.CreateDirectory(path);
        // The mode is octal text: "750" read in base 8 is 488, that is rwxr-x---. Setting it after
        // creation gives exactly these bits, since the umask trims only the modes of newly created
        // files.
        File.SetUnixFileMode(path, (UnixFileMode)Convert.ToInt32(mode, 8));
        return path;
    }

    // The runtime folder serves when it is the player's and closed (700); else the save folder,
    // when nobody else may write in it; else no socket at all.
    [Theory]
    [InlineData("700", "755", "runtime")]
    [InlineData("750", "755", "data")]
    [InlineData("777", "700", "data")]
    [InlineData(null, "755", "data")]
    [InlineData("755", "775", null)]
    [InlineData(null, "777", null)]
    public void The_socket_lives_only_in_a_folder_closed_to_other_users(string? runtimeMode, string dataMode, string? expected)
    {
        // A null mode means the variable is not set, and then no runtime folder is made either.
        var runtime = runtimeMode is null ? null : Folder("runtime", runtimeMode);
        var data = Folder("data", dataMode);
        var (path, problem) = UnixSocketChannel.Choose(data, name => name == "XDG_RUNTIME_DIR" ? runtime : null);
        switch (expected)
        {
            case "runtime":
                Assert.Equal(runtime, Path.GetDirectoryName(path));
                // Games with different save folders share the runtime folder, so the file name
                // there needs a part that tells them apart. In a save folder the fixed
                // DataFolderName is enough.
                Assert.Matches("^quillmere-[0-9a-f]{16}\\.sock$", Path.GetFileName(path));
                break;
            case "data":
                Assert.Equal(Path.Combine(data, UnixSocketChannel.DataFolderName), path);
                break;
            default:
                Assert.Null(path);
                Assert.Contains("open to other users", problem);
                break;
        }
    }

    [Fact]
    public void Games_on_different_save_folders_use_different_sockets_and_one_folder_always_the_same()
    {
        var runtime = Folder("runtime", "700");
        string? Env(string name) => name == "XDG_RUNTIME_DIR" ? runtime : null;
        var a = UnixSocketChannel.Choose(Folder("a", "755"), Env).Path;
        var b = UnixSocketChannel.Choose(Folder("b", "755"), Env).Path;
        Assert.NotEqual(a, b);
        // Another spelling of the same folder must lead to the same socket, or a second start
        // given that spelling would miss the running game.
        Assert.Equal(a, UnixSocketChannel.Choose(Path.Combine(_root, "a", "..", "a"), Env).Path);
    }

    [Fact]
    public void A_second_start_hears_yes_only_once_the_game_took_its_request_and_the_socket_is_the_owners_alone()
    {
        var data = Folder("data", "755");
        int asked = 0;
        bool take = true;
        // With no runtime folder named, the socket goes into the save folder, where the check
        // after this block looks for it.
        using (var running = new UnixSocketChannel(data, _ => null))
        {
            // The callback captures take itself, not its value, so setting it to false below
            // changes the next answer without a new Listen.
            Assert.True(running.Listen(() => { Interlocked.Increment(ref asked); return take; }, out var problem), problem);
            // This is mode 600. On Linux connecting needs write permission on the socket file, so
            // the mode already keeps other ordinary users out.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(running.Path!));
            using var second = new UnixSocketChannel(data, _ => null);
            Assert.True(second.Forward(TimeSpan.FromSeconds(1)));
            take = false;
            Assert.False(second.Forward(TimeSpan.FromSeconds(1)));
            // Both requests reached the callback, so the second no was the game's answer and not a
            // failed connection.
            Assert.Equal(2, asked);
        }
        // Gone with the game; a start after it finds nobody and says so at once.
        Assert.False(File.Exists(Path.Combine(data, UnixSocketChannel.DataFolderName)));
        var clock = Stopwatch.StartNew();
        Assert.False(new UnixSocketChannel(data, _ => null).Forward(TimeSpan.FromSeconds(1)));
        // Half the limit given to Forward: with no socket there it must return at once, not wait
        // the second out.
        Assert.True(clock.Elapsed < TimeSpan.FromMilliseconds(500));
    }

    [Fact]
    public void A_socket_left_by_a_killed_game_is_replaced_but_a_file_in_its_place_is_left_alone()
    {
        var data = Folder("data", "755");
        var path = Path.Combine(data, UnixSocketChannel.DataFolderName);
        using (var stale = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified))
        {
            stale.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
        }
        using (var running = new UnixSocketChannel(data, _ => null))
        {
            Assert.True(running.Listen(() => true, out var problem), problem);
            Assert.True(new UnixSocketChannel(data, _ => null).Forward(TimeSpan.FromSeconds(1)));
        }

        // The channel above is disposed and its socket gone, so this makes an ordinary file at the
        // same path.
        File.WriteAllText(path, "keep me");
        using (var blocked = new UnixSocketChannel(data, _ => null))
        {
            Assert.False(blocked.Listen(() => true, out var problem));
            Assert.Contains("no socket", problem);
        }
        // Read after blocked is disposed, so neither a refused Listen nor Dispose may delete a
        // file that is not the channel's socket.
        Assert.Equal("keep me", File.ReadAllText(path));
    }

    [Fact]
    public void Another_user_gets_no_answer_even_through_a_socket_opened_up_to_everyone()
    {
        // Needs to run as root to act as another user; elsewhere the socket's own mode refuses them first.
        if (Libc.GetEffectiveUserId() != 0 || !File.Exists("/usr/bin/setpriv") || !File.Exists("/usr/bin/python3")) return;
        var data = Folder("data", "755");
        // The temporary folder is created with mode 700. The other user must be able to pass
        // through it to reach the socket; the save folder is already 755.
        File.SetUnixFileMode(_root, (UnixFileMode)Convert.ToInt32("755", 8));
        int asked = 0;
        using var running = new UnixSocketChannel(data, _ => null);
        Assert.True(running.Listen(() => { Interlocked.Increment(ref asked); return true; }, out _));
        // With the file mode out of the way, only the channel itself is left to refuse the caller.
        File.SetUnixFileMode(running.Path!, (UnixFileMode)Convert.ToInt32("777", 8));
        var psi = new ProcessStartInfo("/usr/bin/setpriv") { RedirectStandardOutput = true, RedirectStandardError = true };
        // After -c the script's first argument is the socket's path, so sys.argv[1] is
        // running.Path.
        foreach (var a in new[] { "--reuid", "65534", "--regid", "65534", "--clear-groups", "/usr/bin/python3", "-c",
            "import socket,sys\ns=socket.socket(socket.AF_UNIX)\ns.settimeout(2)\ns.connect(sys.argv[1])\ns.sendall(b'show\\n')\ntry:\n print(repr(s.recv(8)))\nexcept Exception as e:\n print('error', e)", running.Path! })
            psi.ArgumentList.Add(a);
        using var other = Process.Start(psi)!;
        // Output is read to its end before the wait, because a child blocked on a full pipe would
        // never exit.
        var said = other.StandardOutput.ReadToEnd() + other.StandardError.ReadToEnd();
        other.WaitForExit();
        // Python prints bytes as b'...'; leaving out the closing quote catches any answer that
        // begins with ok.
        Assert.DoesNotContain("b'ok", said);
        // It reached the game (no permission refusal) and was hung up on.
        Assert.DoesNotContain("Permission denied", said);
        // Which of the three appears depends on when the game hangs up: an empty read after a
        // plain close, a reset, or a broken pipe if it closed before the send. The send stands
        // outside the script's try, so its error arrives on standard error. A mere timeout matches
        // none of them and fails.
        Assert.Matches("b''|reset by peer|Broken pipe", said);
        Assert.Equal(0, asked);
    }
}
