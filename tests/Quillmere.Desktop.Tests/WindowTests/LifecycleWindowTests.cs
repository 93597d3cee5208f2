/*
 * Starts the built game as a separate process on an X display and checks what it leaves in its
 * save folder when it is signalled, started twice or killed. Each test makes its own
 * returning-player save, runs the game on it through Run, and deletes the folder afterwards. The
 * click tests first ask a headless twin for button positions, then send real pointer clicks to the
 * window. Progress is followed through the game's stderr log, and results are read by opening the
 * save again, only after the process has ended where the final state matters.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>
/// How the program ends and starts as a desktop program: asked to stop by the system (log-out,
/// shut-down, Ctrl+C), started twice on one save, killed in the middle of an exchange.
/// </summary>
public sealed class LifecycleWindowTests : IClassFixture<XServer>
{
    private const int Width = 540, Height = 960;
    /// <summary>
    /// Starting balances that the tests compare against. A purchase shows as fewer bones than this,
    /// an exchange as more cans.
    /// </summary>
    private const int Bones = 1_000_000, Cans = 1000;
    /// <summary>
    /// Limits each wait for a log line, and also the wait for a purchase to show up in the save.
    /// </summary>
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);
    private readonly XServer _x;

    public LifecycleWindowTests(XServer x) => _x = x;

    private string Display => _x.Require();

    /// <summary>A returning player's save whose timed saves are an hour apart, so only a quit or a change writes.</summary>
    private static string ReturningPlayer()
    {
        // A new folder for each call, so runs never share a save. The caller owns it and must
        // delete it.
        var data = Directory.CreateTempSubdirectory("quillmere-life-").FullName;
        var store = new PreferencesStore(data, null);
        foreach (var (key, value) in new (string, int)[]
        {
            ("FirstEnter", 1), ("DOG", 1), ("Name", 1), ("Bone", Bones), ("Gift", Cans),
            ("JiE", 50), ("KouKe", 100), ("KaiXin", 100), ("time_JianGe", 3600), ("LastExitTime", (int)Now()),
        })
        {
            store.SetInt(key, value);
        }
        store.SetString("Lan", "en");
        // Stops here if the save was not written; otherwise the game would start without these
        // balances and fail later for a less obvious reason.
        Assert.True(store.Save());
        return data;
    }

    /// <summary>
    /// One game process and its captured stderr. The constructor starts it at once, and disposing
    /// kills it if it still runs, so a failed assertion leaves no game behind.
    /// </summary>
    private sealed class Run : IDisposable
    {
        /// <summary>
        /// Written from the process's output callbacks and read from the test thread, so both sides
        /// lock it.
        /// </summary>
        private readonly System.Text.StringBuilder _log = new();

        public Run(string display, string data)
        {
            // Redirecting the streams and setting environment variables both require
            // UseShellExecute to be false.
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Quillmere.Desktop.dll"), "--data-dir", data, "--lang", "en", "--seed", "7", "--ads", "never", "--size", $"{Width}x{Height}", "--verbose" })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            // Removed so that a game started from a Wayland session does not inherit that display
            // beside the X one under test.
            psi.Environment.Remove("WAYLAND_DISPLAY");
            // Whatever the game puts under the home folder lands in the temporary folder and is
            // deleted with it.
            psi.Environment["HOME"] = data;
            Display = display;
            Process = Process.Start(psi)!;
            Process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_log) _log.AppendLine(e.Data); };
            // The text is dropped, but the stream must still be read: a full pipe would block the
            // game on its next write.
            Process.OutputDataReceived += (_, _) => { };
            Process.BeginErrorReadLine();
            Process.BeginOutputReadLine();
        }

        public Process Process { get; }
        public string Display { get; }

        public string Log
        {
            get { lock (_log) return _log.ToString(); }
        }

        public int WaitForExit()
        {
            if (!Process.WaitForExit(ExitTimeout)) throw new TimeoutException("the game did not exit; its log:\n" + Log);
            // The timed wait can return before the last output callbacks have run. This second
            // wait, without a limit, lets them finish, so Log is complete for callers that examine
            // it.
            Process.WaitForExit();
            return Process.ExitCode;
        }

        public void Signal(string name) => WindowTools.Run("kill", "-" + name, Process.Id.ToString(CultureInfo.InvariantCulture));

        public void Dispose()
        {
            // Kill also ends a process that is still stopped, as the first game is if its test
            // fails before it is continued.
            if (!Process.HasExited) Process.Kill();
            Process.Dispose();
        }
    }

    /// <summary>The window once the loading screen has handed over to the main interface (the game is in play then).</summary>
    private static string WaitForPlay(Run game, string data)
    {
        WaitForLine(game, "scene 'BasicUI' loaded");
        return WindowTools.FindGameWindow(game.Display) ?? throw new InvalidOperationException("the game plays without a visible window; its log:\n" + game.Log);
    }

    /// <summary>Waits until the game's log holds the line (its progress lines come with --verbose).</summary>
    private static void WaitForLine(Run game, string line)
    {
        // Searches the whole log from the start, so a line written before the call counts at once,
        // and a repeat of an earlier line cannot be waited for. A game that exits without the line
        // fails immediately instead of using up the time.
        var deadline = DateTime.UtcNow + StartTimeout;
        while (!game.Log.Contains(line, StringComparison.Ordinal))
        {
            if (game.Process.HasExited || DateTime.UtcNow > deadline) throw new TimeoutException($"waited in vain for \"{line}\"; the game's log:\n" + game.Log);
            Thread.Sleep(50);
        }
    }

    /// <summary>Where buttons lie in the window, from the same game run headless at the window's size.</summary>
    private static Vector2[] Pixels(params (string Path, string? OpensScene)[] buttons)
    {
        using var turn = InProcessGame.Turn();
        var data = ReturningPlayer();
        try
        {
            using var twin = new HeadlessHost(new Quillmere.QuillmereGame(), new HostOptions
            {
                DataDirectory = data, Language = SystemLanguage.English, ScreenWidth = Width, ScreenHeight = Height,
            });
            twin.StepSeconds(3);
            var view = new Quillmere.Desktop.Window.ViewTransform(Width, Height);
            var found = new List<Vector2>();
            foreach (var (path, opens) in buttons)
            {
                var rt = twin.Find(path)?.RectTransform;
                Assert.True(rt is not null && twin.CanPointerReach(rt.GameObject, rt.ScreenRect.Center), path + " cannot be clicked");
                found.Add(view.ToWindow(rt!.ScreenRect.Center));
                // Buttons are handled in order, and a click here opens the scene the next path
                // lies in: BtnShop must be clicked before Item102's Buy button can be found. The
                // scene name is only tested for null.
                if (opens is not null)
                {
                    Assert.True(twin.Click(path));
                    twin.StepSeconds(1);
                }
            }
            return found.ToArray();
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Click(string display, string window, Vector2 at) => Pointer.Click(display, window, (int)at.X, (int)at.Y);

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_stop_signal_after_a_purchase_quits_with_the_save_and_exit_code_0(string signal)
    {
        // The twin plays on a folder of its own, so its click leaves the save made on the next
        // line untouched.
        var at = Pixels(("BasicUI/BtnShop", "Shop"), ("Shop/Bg/IconBg/Scroll/Content/Item102/Buy", null));
        var data = ReturningPlayer();
        try
        {
            using var game = new Run(Display, data);
            var window = WaitForPlay(game, data);
            Click(Display, window, at[0]);
            WaitForLine(game, "scene 'Shop' loaded");
            Click(Display, window, at[1]);
            // A purchase writes the save at once.
            var deadline = DateTime.UtcNow + StartTimeout;
            // Builds a new store on every turn, to look at the save as it is now.
            while (new PreferencesStore(data, null).GetInt("Bone") >= Bones)
            {
                Assert.True(DateTime.UtcNow < deadline, "the purchase never reached the save; the game's log:\n" + game.Log);
                Thread.Sleep(50);
            }
            // Taken before the signal is sent, so a quit save, which counts in whole seconds,
            // cannot carry a smaller time.
            long signalled = Now();
            game.Signal(signal);
            Assert.Equal(0, game.WaitForExit());

            var log = new DebugLog(null);
            var saved = new PreferencesStore(data, log);
            Assert.Equal(0, log.ErrorCount);
            Assert.True(saved.GetInt("Bone") < Bones, "the purchase is not in the save; the game's log:\n" + game.Log);
            // The quit save writes the time it ran; only a quit save can have written it this late.
            Assert.True(saved.GetInt("LastExitTime") >= signalled, "no quit save ran; the game's log:\n" + game.Log);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [WindowFact]
    public void A_second_game_on_the_same_folder_whose_first_game_does_not_answer_exits_3_naming_the_first_and_the_first_save_stays_whole()
    {
        var data = ReturningPlayer();
        try
        {
            using var first = new Run(Display, data);
            WaitForPlay(first, data);
            // A game that answers brings itself forward instead; a stopped one holds the folder
            // and hears nothing, so the second start gives up after a second.
            first.Signal("STOP");
            var asked = System.Diagnostics.Stopwatch.StartNew();
            using (var second = new Run(Display, data))
            {
                try
                {
                    Assert.Equal(3, second.WaitForExit());
                }
                finally
                {
                    // Runs even when the assertion fails. While stopped, the first game could not
                    // act on the TERM sent below, and waiting for its exit would time out.
                    first.Signal("CONT");
                }
                // Although the game runs with --verbose, the refused start must write exactly one
                // line to stderr, holding both the folder and the first game's process id.
                var line = Assert.Single(second.Log.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Contains(data, line);
                Assert.Contains(first.Process.Id.ToString(CultureInfo.InvariantCulture), line);
            }
            Assert.True(asked.Elapsed >= TimeSpan.FromSeconds(1), "the second start did not wait for the first game's answer");
            Assert.False(first.Process.HasExited, "the first game ended when the second started");
            first.Signal("TERM");
            Assert.Equal(0, first.WaitForExit());
            var log = new DebugLog(null);
            var saved = new PreferencesStore(data, log);
            Assert.Equal(0, log.ErrorCount);
            Assert.Equal((1, 1, Bones, Cans), (saved.GetInt("FirstEnter"), saved.GetInt("DOG"), saved.GetInt("Bone"), saved.GetInt("Gift")));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [WindowFact]
    public void A_kill_right_after_exchanges_keeps_both_currencies_or_neither()
    {
        var at = Pixels(("BasicUI/wood/AddCan", "AddCan"), ("AddCan/Bg/Exchange/Add/Enter", null));
        // The fixed seed repeats the same four delays, each from 300 to 1499 ms, in every test
        // run.
        var random = new Random(14);
        int exchanged = 0;
        for (int round = 0; round < 4; round++)
        {
            var data = ReturningPlayer();
            try
            {
                using (var game = new Run(Display, data))
                {
                    var window = WaitForPlay(game, data);
                    Click(Display, window, at[0]);
                    WaitForLine(game, "scene 'AddCan' loaded");
                    using var stop = new CancellationTokenSource();
                    // Clicks without pause until after the kill, so that the kill can fall in the
                    // middle of an exchange.
                    var clicking = Task.Run(() => { while (!stop.IsCancellationRequested) Click(Display, window, at[1]); });
                    Thread.Sleep(random.Next(300, 1500));
                    // The process gets no chance to run a quit save, so the file holds only what
                    // was written during play.
                    game.Process.Kill();
                    game.Process.WaitForExit();
                    stop.Cancel();
                    // Ends the clicking before the token source and the game are disposed, and
                    // brings up any exception thrown by a click.
                    clicking.Wait();
                }
                var log = new DebugLog(null);
                var saved = new PreferencesStore(data, log);
                Assert.Equal(0, log.ErrorCount);
                // The expected total is 1,000,000 + 100 * 1000 = 1,100,000. Three exchanges give
                // 999,700 bones and 1003 cans, again 1,100,000; one with only the bones saved
                // would give 1,099,900 and fail.
                int bone = saved.GetInt("Bone"), can = saved.GetInt("Gift");
                // Each exchange turns 100 bones into one can: the total is the same after any whole number of them.
                Assert.Equal(Bones + 100 * Cans, bone + 100 * can);
                // Counts rounds, not exchanges. A round killed before its first exchange was saved
                // passes the sum with nothing changed, so the final assertion needs at least one
                // round that did exchange.
                if (can > Cans) exchanged++;
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
        Assert.True(exchanged > 0, "no exchange reached the save: the clicks never exchanged anything");
    }
}
