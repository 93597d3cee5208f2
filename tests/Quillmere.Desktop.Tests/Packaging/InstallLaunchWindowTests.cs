/*
 * Drives packaging/install.sh, gio launch and the running game as separate processes, and checks
 * what they leave on disk and on the X display. The single test runs in a fixed order: install,
 * write an older save, start a StartupListener, launch, watch the window and the save, stop the
 * game, uninstall. Run gives the child processes one shared environment, in which HOME is the
 * oddly named folder, and WaitFor polls for whatever another process does in its own time.
 * StartupListener collects X messages on its own thread and hands them over as copies through
 * Messages.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Quillmere.Desktop.Tests.WindowTests;
using Quillmere.Platform;

namespace Quillmere.Desktop.Tests.Packaging;

/// <summary>
/// The game installed into a home folder whose name holds spaces, quotes, a dollar sign and
/// letters beyond ASCII, then started from its launcher as a desktop starts it: the entry
/// validates, the launch reaches the real game, the game plays and saves in that home, ends the
/// launcher's startup feedback, and the uninstall leaves the player's files and says where they are.
/// </summary>
[Collection("window")]
public sealed class InstallLaunchWindowTests(XServer x) : IClassFixture<XServer>, IDisposable
{
    private const string Id = "org.quillmere.Quillmere";
    /// <summary>
    /// Bounds each wait separately, not the test as a whole: every WaitFor call starts a new
    /// minute, and so does the wait for the game to exit.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly string _root = Directory.CreateTempSubdirectory("quillmere-launch-").FullName;

    /// <summary>
    /// The name is made to break careless quoting: the apostrophe ends a single-quoted shell
    /// string, $HOME expands if left open to the shell, and the spaces and brackets split or break
    /// an unquoted command.
    /// </summary>
    private string Home => Path.Combine(_root, "Jürgen's $HOME (the dog's) 宠物");
    /// <summary>
    /// Lies beside Home, not inside it, so the checks on what uninstalling leaves in Home never
    /// meet the build itself.
    /// </summary>
    private string Published => Path.Combine(_root, "published build");
    private string Entry => Path.Combine(Home, ".local", "share", "applications", Id + ".desktop");
    private string Save => Path.Combine(Home, ".local", "share", "Quillmere", PreferencesStore.FileName);

    public void Dispose()
    {
        // A file still held or written as the folder goes must not fail a test that has passed, so
        // an IOException is dropped; other exceptions still come through.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void Installed_in_a_home_with_spaces_the_launcher_starts_the_game_which_ends_the_startup_feedback()
    {
        var display = x.Require();
        Assert.True(WindowTools.Which("gio") is not null, "gio (libglib2.0-bin) is required for this window test but missing");
        Assert.True(WindowTools.Which("desktop-file-validate") is not null, "desktop-file-validate is required for this window test but missing");
        Directory.CreateDirectory(Home);
        // The published program stands in for a published build: it runs this build's game.
        Directory.CreateDirectory(Path.Combine(Published, "assets"));
        var program = Path.Combine(Published, "Quillmere.Desktop");
        // The exec lets dotnet take over the shell's process, so no shell is left between the
        // launcher and the game, and "$@" hands on the launcher's own arguments unsplit.
        File.WriteAllText(program, "#!/bin/sh\nexec dotnet " + ShellQuote(Path.Combine(AppContext.BaseDirectory, "Quillmere.Desktop.dll"))
            + " --lang en --ads never --size 540x960 \"$@\"\n");
        // The bits are rwxr-xr-x; without the execute bits the launcher could not start the
        // script.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(program, (UnixFileMode)0b111_101_101);

        var (code, output) = Run(null, "bash", Path.Combine(Repo.Root, "packaging", "install.sh"), "--from", Published);
        Assert.True(code == 0, output);
        var valid = Run(null, "desktop-file-validate", Entry);
        // Output holds standard error too, so a mere warning from the validator fails the test
        // even when the exit code is 0.
        Assert.True(valid.Code == 0 && valid.Output.Trim().Length == 0, valid.Output);

        // A returning player's save in that home: the game reaching play saves over it.
        var store = new PreferencesStore(Path.GetDirectoryName(Save)!, null);
        foreach (var (key, value) in new (string, int)[] { ("FirstEnter", 1), ("DOG", 1), ("Name", 1), ("Bone", 500), ("time_JianGe", 3600), ("LastExitTime", 1_700_000_000) })
        {
            store.SetInt(key, value);
        }
        store.SetString("Lan", "en");
        // The save must be on disk before the launch, since the wait further down takes a
        // LastExitTime above the 1,700,000,000 written here as proof that the game saved.
        Assert.True(store.Save());

        // The fresh Guid keeps this launch apart from others on the same display. The _TIME suffix
        // followed by a number is how startup notification carries a timestamp in an ID.
        var launchId = "quillmere-test-" + Guid.NewGuid().ToString("N") + "_TIME0";
        // Has to listen before the launch: the X server does not keep these messages for a client
        // that asks for them later.
        using var listener = new StartupListener(display);
        // After the command text, "--" becomes $0, Entry $1 and launchId $2, so neither value is
        // parsed as shell code. Run strips DESKTOP_STARTUP_ID, hence it is set inside the shell.
        // The output goes to /dev/null because the game inherits it: with Run's pipes held open by
        // the game, Run would not return until the game ended.
        var launched = Run(display, "bash", "-c", "DESKTOP_STARTUP_ID=\"$2\" exec gio launch \"$1\" >/dev/null 2>&1", "--", Entry, launchId);
        Assert.True(launched.Code == 0, "gio launch failed: " + launched.Output);

        // An empty search result gives null, which WaitFor takes as not yet; of several matching
        // windows the first is used.
        var window = WaitFor(() => Xdo(display, "search", "--onlyvisible", "--name", "^Quillmere$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim(), "no game window appeared");
        var pid = int.Parse(Xdo(display, "getwindowpid", window).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        using var game = Process.GetProcessById(pid);
        try
        {
            // The window names its launch, and the launch was ended with the remove message.
            var named = WaitFor(() => XpropValue(display, window, "_NET_STARTUP_ID") is { } v && v.Contains('=') ? v : null, "the window never named its launch");
            // While the property is unset, xprop's line has no equals sign, which kept the wait
            // above going. The whole line is compared, so the property's type must be UTF8_STRING
            // as well.
            Assert.Equal($"_NET_STARTUP_ID(UTF8_STRING) = \"{launchId}\"", named);
            var remove = WaitFor(() => listener.Messages.FirstOrDefault(m => m.StartsWith("remove:", StringComparison.Ordinal)), "no startup remove message was sent");
            Assert.Equal("remove: ID=" + launchId, remove);
            // The game plays and saves in the home whose name holds spaces.
            WaitFor(() => new PreferencesStore(Path.GetDirectoryName(Save)!, null).GetInt("LastExitTime") > 1_700_000_000 ? "saved" : null, "the game did not save in its home");
        }
        finally
        {
            // Asked to stop as a log-out asks: it saves and ends.
            Run(null, "kill", "-TERM", pid.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The game has to be gone before the uninstall and the file checks, or it could still
            // write into the folders being examined; one that ignores the signal is killed.
            if (!game.WaitForExit(Timeout)) game.Kill();
        }

        var (uninstalled, said) = Run(null, "bash", Path.Combine(Repo.Root, "packaging", "install.sh"), "--uninstall");
        Assert.True(uninstalled == 0, said);
        Assert.Contains("the save:         " + Save, said);
        Assert.Contains("the window state: " + Path.Combine(Home, ".config", "Quillmere", "window.json"), said);
        Assert.True(File.Exists(Save));
        // Every folder the install made is gone again; the save's stays with the save.
        Assert.False(Directory.Exists(Path.Combine(Home, ".local", "share", "icons")));
        Assert.False(Directory.Exists(Path.Combine(Home, ".local", "share", "applications")));
        Assert.False(Directory.Exists(Path.Combine(Home, ".local", "bin")));
    }

    /// <summary>
    /// Nothing expands inside single quotes, so just the quote itself needs care: it closes the
    /// string, adds an escaped quote and opens it again. For example dog's becomes 'dog'\''s'.
    /// </summary>
    private static string ShellQuote(string s) => "'" + s.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    /// <summary>
    /// Calls the probe about every 100 ms until it gives something other than null, and returns
    /// that. An exception from the probe ends the wait at once; running out of time throws
    /// TimeoutException with the given text.
    /// </summary>
    private static string WaitFor(Func<string?> probe, string failure)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (probe() is { } found) return found;
            Thread.Sleep(100);
        }
        throw new TimeoutException(failure);
    }

    /// <summary>
    /// Drops the exit code, so a search that finds nothing is seen by the caller as empty output
    /// and not as an error.
    /// </summary>
    private string Xdo(string display, params string[] args) => Run(display, WindowTools.Xdotool!, args).Output;

    private string XpropValue(string display, string window, string property) => Run(display, "xprop", "-id", window, property).Output.Trim();

    /// <summary>
    /// Arguments go through ArgumentList, one by one and without a shell, so the spaces and quotes
    /// in Home need no escaping here. A null display leaves the inherited DISPLAY as it is.
    /// </summary>
    private (int Code, string Output) Run(string? display, string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = Home;
        // The XDG folders take precedence over the defaults under HOME, so an inherited value
        // could lead the install or the game out of the test's home.
        foreach (var name in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_STATE_HOME", "QUILLMERE_DATA_DIR", "WAYLAND_DISPLAY", "DESKTOP_STARTUP_ID" }) psi.Environment.Remove(name);
        if (display is not null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both pipes are read at the same time; reading one to its end first could hang when the
        // child fills the other.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, output.Result + error.Result);
    }

    /// <summary>
    /// Hears the startup-notification messages sent to the root window (a desktop's launcher
    /// listens the same way): pieces of 20 bytes, the first of type _NET_STARTUP_INFO_BEGIN,
    /// put together per sending window up to their zero byte.
    /// </summary>
    private sealed unsafe class StartupListener : IDisposable
    {
        private const string Xlib = "libX11.so.6";
        /// <summary>
        /// A connection of the listener's own. Once the constructor has started the thread, Listen
        /// alone uses it until Dispose has joined that thread.
        /// </summary>
        private readonly IntPtr _display;
        private readonly ulong _begin, _info;
        private readonly Thread _thread;
        /// <summary>
        /// Filled by the listening thread and read by the test's, so both lock this list.
        /// </summary>
        private readonly List<string> _messages = [];
        private volatile bool _stop;

        public StartupListener(string name)
        {
            _display = XOpenDisplay(name);
            Assert.NotEqual(IntPtr.Zero, _display);
            // The 0 has the server create the name if it does not exist yet, so the filter in
            // Listen works even if no program has used these messages before.
            _begin = XInternAtom(_display, "_NET_STARTUP_INFO_BEGIN", 0);
            _info = XInternAtom(_display, "_NET_STARTUP_INFO", 0);
            // Bit 22 is X's PropertyChangeMask, the mask under which startup messages are sent to
            // the root window.
            _ = XSelectInput(_display, XDefaultRootWindow(_display), 1L << 22);
            // Waits until the server has handled the selection, so a launch begun after the
            // constructor returns cannot slip past.
            _ = XSync(_display, 0);
            _thread = new Thread(Listen) { IsBackground = true };
            _thread.Start();
        }

        public IReadOnlyList<string> Messages
        {
            get { lock (_messages) return _messages.ToList(); }
        }

        private void Listen()
        {
            var pieces = new Dictionary<long, List<byte>>();
            // 24 longs is the full size of an XEvent on 64-bit Linux. The indexes below follow
            // that layout: the type at int 0, the window at long 4, the message type at long 5,
            // the format at int 12 and the data from long 7.
            var ev = stackalloc long[24];
            while (!_stop)
            {
                // XNextEvent blocks on an empty queue, so it is called just when something is
                // pending; otherwise the loop might never see _stop and Dispose would hang in
                // Join.
                while (XPending(_display) > 0)
                {
                    _ = XNextEvent(_display, (IntPtr)ev);
                    // 33 is ClientMessage, and format 8 means that its data is 20 single bytes.
                    if (((int*)ev)[0] != 33 || ((int*)ev)[12] != 8) continue;
                    var type = (ulong)ev[5];
                    if (type != _begin && type != _info) continue;
                    // A new beginning from the same window discards whatever unfinished message it
                    // had.
                    if (type == _begin) pieces[ev[4]] = [];
                    // A later piece whose beginning was not heard cannot be completed, so it is
                    // passed over.
                    if (!pieces.TryGetValue(ev[4], out var bytes)) continue;
                    var data = (byte*)(ev + 7);
                    // The expected remove message is 64 bytes long: three full pieces carry 60,
                    // and the fourth holds the last 4 and then the zero byte that ends it.
                    // Decoding waits for that zero, so a character split between two pieces stays
                    // whole.
                    for (int i = 0; i < 20; i++)
                    {
                        if (data[i] == 0)
                        {
                            lock (_messages) _messages.Add(Encoding.UTF8.GetString(bytes.ToArray()));
                            pieces.Remove(ev[4]);
                            break;
                        }
                        bytes.Add(data[i]);
                    }
                }
                Thread.Sleep(20);
            }
        }

        public void Dispose()
        {
            _stop = true;
            // The thread must have left Xlib before the connection is closed, or it would go on
            // using freed memory.
            _thread.Join();
            _ = XCloseDisplay(_display);
        }

        [DllImport(Xlib, CharSet = CharSet.Ansi, BestFitMapping = false)] private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
        [DllImport(Xlib)] private static extern int XCloseDisplay(IntPtr display);
        [DllImport(Xlib)] private static extern ulong XDefaultRootWindow(IntPtr display);
        [DllImport(Xlib, CharSet = CharSet.Ansi, BestFitMapping = false)] private static extern ulong XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);
        [DllImport(Xlib)] private static extern int XSelectInput(IntPtr display, ulong window, long mask);
        [DllImport(Xlib)] private static extern int XSync(IntPtr display, int discard);
        [DllImport(Xlib)] private static extern int XPending(IntPtr display);
        [DllImport(Xlib)] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    }
}
