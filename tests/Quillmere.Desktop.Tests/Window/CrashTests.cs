/*
 * Runs the desktop game as a child process on a private X display, kills it and reopens its data
 * folder to judge what is left. The test first plays the same game headless to learn where two
 * buttons lie, then splits the kills over two to four parallel lanes. Each lane keeps one X server
 * and one data folder for all its runs, so a run begins from the save the last kill left. A run
 * reads that save, starts the game, waits for its moment, kills and only then checks. The lanes
 * share one Tally under its lock, and the assertions read it after the lanes have ended.
 */
using System.Diagnostics;
using System.Globalization;
using Quillmere.Desktop.Tests.WindowTests;
using Quillmere.Platform;
using Xunit.Abstractions;

namespace Quillmere.Desktop.Tests.Window;

/// <summary>
/// The program in a real window is killed without warning (SIGKILL, as a power cut or the task
/// manager would) at random moments: while starting, while playing, while saving, in the middle of
/// buying in the shop. The save must open cleanly after every kill and be no older than the last
/// save interval. It kills 10 times by default; QUILLMERE_WINDOW_KILLS sets the number (100 or
/// more for a release).
/// </summary>
public sealed class CrashTests(ITestOutputHelper output)
{
    // The game saves every interval; the store keeps whole seconds, and a kill lands a little
    // after the moment the test notes.
    private const int SaveInterval = 1;
    /// <summary>
    /// Check adds this to SaveInterval, so a save may be three seconds older than the noted kill:
    /// killed at 1000, a save from 997 passes and one from 996 counts as lost.
    /// </summary>
    private const int MarginSeconds = 2;
    /// <summary>
    /// The size goes both to the real game and to its headless twin, since the button positions
    /// found in the twin hold only for a window of the same size.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;
    private const string ShopButton = "BasicUI/BtnShop";
    private const string BuyButton = "Shop/Bg/IconBg/Scroll/Content/Item102/Buy";
    /// <summary>
    /// Each wait counts its own deadline from this, so a buying run that goes through several waits
    /// can last longer in all.
    /// </summary>
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The test picks a value by casting a number from 0 to 2, so adding a moment also means
    /// changing that modulus.
    /// </summary>
    private enum Moment { Anytime, Playing, Buying }

    /// <summary>
    /// Lanes change it only while holding a lock on the instance; the final reads need none,
    /// because they come after Task.WaitAll.
    /// </summary>
    private sealed class Tally
    {
        public int Kills, Readable, Lost, Saved, Bought;
        public readonly Dictionary<Moment, int> ByMoment = new();
        public readonly List<string> Faults = new();
    }

    [WindowFact]
    public void Killed_at_random_moments_the_game_keeps_a_readable_save_no_older_than_one_interval()
    {
        Assert.True(WindowTools.Available, "Xvfb and xdotool are required here (QUILLMERE_REQUIRE_WINDOW_TESTS=1) but missing");
        // Unset, non-numeric, zero and negative values all fall back to 10.
        int kills = int.TryParse(Environment.GetEnvironmentVariable("QUILLMERE_WINDOW_KILLS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) && k > 0 ? k : 10;
        int lanes = Math.Clamp(Environment.ProcessorCount, 2, 4);
        var (shop, buy) = ButtonPixels();
        var tally = new Tally();
        var watch = Stopwatch.StartNew();

        // Each lane has its own X server and save, so the lanes' windows and clicks never meet.
        var workers = Enumerable.Range(0, lanes).Select(lane => Task.Run(() =>
        {
            using var x = new XServer();
            Assert.NotNull(x.Display);
            var data = Directory.CreateTempSubdirectory("quillmere-crash-").FullName;
            try
            {
                WriteReturningPlayer(data);
                // A fixed seed for each lane repeats the same delays and game seeds in every test
                // run, though the process timing still varies.
                var random = new Random(1000 + lane);
                // The first lanes take the remainder: 10 kills over 4 lanes give 3, 3, 2 and 2.
                int share = kills / lanes + (lane < kills % lanes ? 1 : 0);
                // Each lane starts at another moment, so even a few kills meet all three.
                for (int i = 0; i < share; i++) KillOnce(x.Display!, data, (Moment)((i + lane) % 3), random, shop, buy, tally);
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        })).ToArray();
        // An exception that ended a lane is thrown again here, before the summary is written.
        Task.WaitAll(workers);

        // Written ahead of the assertions so that the counts and faults can be read when the test
        // fails.
        output.WriteLine($"kills {tally.Kills}, readable {tally.Readable}, states lost {tally.Lost}, kills after a save of the same run {tally.Saved}, kills while buying after a purchase was saved {tally.Bought}; "
            + string.Join(", ", tally.ByMoment.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}"))
            + $"; {lanes} lanes, {watch.Elapsed.TotalSeconds:F0} s");
        foreach (var f in tally.Faults) output.WriteLine(f);
        Assert.Empty(tally.Faults);
        // A run that times out before its kill adds a fault but no kill, so the counts are
        // compared as well as the faults.
        Assert.Equal(kills, tally.Kills);
        Assert.Equal(tally.Kills, tally.Readable);
        Assert.Equal(0, tally.Lost);
        Assert.True(tally.Bought > 0, "no kill while buying came after a saved purchase: the clicks never bought anything");
    }

    /// <summary>
    /// Does one run from start to verdict. A wait that times out becomes a fault and the lane goes
    /// on with its next run; other exceptions end the lane.
    /// </summary>
    private static void KillOnce(string display, string data, Moment moment, Random random, System.Numerics.Vector2 shop, System.Numerics.Vector2 buy, Tally tally)
    {
        // Read before the game starts: these values mark where the previous run ended, and the new
        // process may overwrite them at once.
        var previous = new PreferencesStore(data, null);
        int before = previous.GetInt("LastExitTime"), bonesBefore = previous.GetInt("Bone");
        long started = Now();
        // Disposal kills a game that a failed wait left running, so it cannot write into the
        // folder during the next run.
        using var game = Start(display, data, random.Next());
        string fault = "";
        try
        {
            switch (moment)
            {
                case Moment.Anytime:
                    // From the first frames through the loading screen into play.
                    Thread.Sleep(random.Next(200, 5000));
                    break;
                case Moment.Playing:
                    WaitForSaveAfter(data, before, game.Process);
                    // The delay spans about two save intervals, so the kill can fall before,
                    // during or after a save.
                    Thread.Sleep(random.Next(0, 2000));
                    break;
                case Moment.Buying:
                    // The order matters: the shop position is valid only once the game is in play,
                    // and the buy position only once the shop scene has loaded.
                    WaitForSaveAfter(data, before, game.Process);
                    var window = WaitForWindow(game);
                    Click(display, window, shop);
                    WaitForLine(game, "scene 'Shop' loaded");
                    using (var stop = new CancellationTokenSource())
                    {
                        // The clicks go on until after the kill, so it can land in the middle of a
                        // purchase. The task is awaited before the next run uses the same display.
                        var clicking = Task.Run(() => { while (!stop.IsCancellationRequested) Click(display, window, buy); });
                        // Killed at a random moment after the first purchase reached the save.
                        WaitForBonesBelow(data, bonesBefore, game.Process);
                        Thread.Sleep(random.Next(0, 1200));
                        Kill(game, tally, moment, out var killedAt);
                        stop.Cancel();
                        clicking.Wait();
                        fault = Check(data, before, started, killedAt, mustHaveSaved: true, tally);
                        // Read again after the kill, so a purchase counts only if it is still in
                        // the save that survived.
                        if (new PreferencesStore(data, null).GetInt("Bone") < bonesBefore) lock (tally) tally.Bought++;
                    }
                    break;
            }
            // Buying has already killed and checked inside its own block, where the clicks had to
            // outlast the process. Only Playing demands a save from this run; an Anytime kill may
            // come before the first one.
            if (moment != Moment.Buying)
            {
                Kill(game, tally, moment, out var killedAt);
                fault = Check(data, before, started, killedAt, mustHaveSaved: moment == Moment.Playing, tally);
            }
        }
        catch (TimeoutException ex)
        {
            fault = ex.Message + "\n" + game.Errors;
        }
        if (fault.Length > 0) lock (tally) tally.Faults.Add($"{moment} kill: {fault}");
    }

    private static void Kill(GameRun game, Tally tally, Moment moment, out long killedAt)
    {
        // Noted before the kill, so the save's age is not measured from a moment later than the
        // death. Waiting for the exit then makes sure the game is no longer writing when the save
        // is opened.
        killedAt = Now();
        game.Process.Kill();
        game.Process.WaitForExit();
        lock (tally)
        {
            tally.Kills++;
            tally.ByMoment[moment] = tally.ByMoment.GetValueOrDefault(moment) + 1;
        }
    }

    /// <summary>An empty string when the save is readable and recent enough; else what is wrong.</summary>
    private static string Check(string data, int before, long started, long killedAt, bool mustHaveSaved, Tally tally)
    {
        // The store reports trouble on opening to this log. The two flags that
        // WriteReturningPlayer set to 1 must also be there, so a store that opens quietly but
        // without its content is not readable.
        var log = new DebugLog(null);
        var store = new PreferencesStore(data, log);
        bool readable = log.ErrorCount == 0 && store.GetInt("FirstEnter") == 1 && store.GetInt("DOG") == 1;
        int last = store.GetInt("LastExitTime");
        bool savedThisRun = last > before;
        // A save is lost if it went back in time, if it is too old for the kill, or if a save seen
        // during the run is gone. With before 100 and a kill at 110, 99 and 106 are lost, 107 is
        // fine, and 100 is lost only when mustHaveSaved is set.
        bool lost = last < before
            || (savedThisRun && last < killedAt - SaveInterval - MarginSeconds)
            || (mustHaveSaved && !savedThisRun);
        lock (tally)
        {
            if (readable) tally.Readable++;
            if (lost) tally.Lost++;
            if (savedThisRun) tally.Saved++;
        }
        // Reported ahead of a lost state, because the save time means little when the save did not
        // open cleanly.
        if (!readable) return "the save did not open cleanly: " + string.Join(" | ", log.Lines.Select(l => l.Text));
        if (lost) return $"the save was written at {last}, the run started at {started} and was killed at {killedAt}; before it the save was written at {before}";
        return "";
    }

    /// <summary>The main interface saves as soon as it starts, so a newer save time means the game is in play.</summary>
    private static void WaitForSaveAfter(string data, int before, Process process)
    {
        var deadline = DateTime.UtcNow + StartTimeout;
        // A game that exits by itself ends the wait at once and is reported by the same exception
        // as a timeout.
        while (DateTime.UtcNow < deadline && !process.HasExited)
        {
            try
            {
                // The comparison is strict and in whole seconds, so a save made in the same second
                // as the old one is passed over until a later one arrives.
                if (new PreferencesStore(data, null).GetInt("LastExitTime") > before) return;
            }
            catch (IOException)
            {
                // The game is renaming the file at this moment; look again.
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException("the game did not reach play (no save) in time");
    }

    private static void WaitForBonesBelow(string data, int bones, Process process)
    {
        var deadline = DateTime.UtcNow + StartTimeout;
        while (DateTime.UtcNow < deadline && !process.HasExited)
        {
            try
            {
                if (new PreferencesStore(data, null).GetInt("Bone") < bones) return;
            }
            catch (IOException)
            {
                // The game is renaming the file at this moment; look again.
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException("no purchase reached the save in time");
    }

    /// <summary>
    /// Searches all the error output so far, so a line printed before the wait began is found too.
    /// </summary>
    private static void WaitForLine(GameRun game, string line)
    {
        var deadline = DateTime.UtcNow + StartTimeout;
        while (!game.Errors.Contains(line, StringComparison.Ordinal))
        {
            if (game.Process.HasExited || DateTime.UtcNow > deadline) throw new TimeoutException($"waited in vain for \"{line}\"");
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Used for the lanes and for the headless twin, so both show the same screens. The large Bone
    /// count pays for many purchases, time_JianGe ties the game's saving to the interval Check
    /// allows, and LastExitTime is the baseline for the first run.
    /// </summary>
    private static void WriteReturningPlayer(string data)
    {
        var store = new PreferencesStore(data, null);
        foreach (var (key, value) in new (string, int)[]
        {
            ("FirstEnter", 1), ("DOG", 1), ("Name", 1), ("Bone", 1_000_000), ("Gift", 1000),
            ("JiE", 100), ("KouKe", 100), ("KaiXin", 100), ("time_JianGe", SaveInterval), ("LastExitTime", (int)Now()),
        })
        {
            store.SetInt(key, value);
        }
        store.SetString("Lan", "en");
        Assert.True(store.Save());
    }

    /// <summary>Where the shop button and a buy button lie in the window, from the same game run headless at the window's size.</summary>
    private static (System.Numerics.Vector2 Shop, System.Numerics.Vector2 Buy) ButtonPixels()
    {
        using var turn = InProcessGame.Turn();
        var data = Directory.CreateTempSubdirectory("quillmere-crash-twin-").FullName;
        try
        {
            WriteReturningPlayer(data);
            using var twin = new HeadlessHost(new Quillmere.QuillmereGame(), new HostOptions
            {
                DataDirectory = data, Language = SystemLanguage.English, ScreenWidth = Width, ScreenHeight = Height,
            });
            twin.StepSeconds(3);
            var view = new Quillmere.Desktop.Window.ViewTransform(Width, Height);
            var shop = twin.Find(ShopButton)?.RectTransform;
            Assert.True(shop is not null, ShopButton + " is not on the screen");
            Assert.True(twin.Click(ShopButton), "the shop button cannot be clicked");
            twin.StepSeconds(1);
            var buy = twin.Find(BuyButton)?.RectTransform;
            // A button that is present but covered or scrolled out of reach fails here, instead of
            // as clicks that buy nothing.
            Assert.True(buy is not null && twin.CanPointerReach(buy.GameObject, buy.ScreenRect.Center), BuyButton + " cannot be clicked");
            // Turns points of the 1080-wide virtual screen, where y grows upwards, into window
            // pixels: (540, 960) becomes (270, 480) at this size.
            return (view.ToWindow(shop!.ScreenRect.Center), view.ToWindow(buy!.ScreenRect.Center));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Owns the process and gathers its error output. The lock is needed because lines arrive on
    /// another thread while the test reads them.
    /// </summary>
    private sealed class GameRun(Process process) : IDisposable
    {
        private readonly System.Text.StringBuilder _errors = new();
        public Process Process { get; } = process;

        public string Errors
        {
            get { lock (_errors) return _errors.ToString(); }
        }

        public void Collect(string? line)
        {
            // A null line marks the end of the stream.
            if (line is not null) lock (_errors) _errors.AppendLine(line);
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill();
            Process.Dispose();
        }
    }

    private static GameRun Start(string display, string data, int seed)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Quillmere.Desktop.dll"), "--data-dir", data, "--lang", "en",
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--ads", "never", "--size", $"{Width}x{Height}", "--verbose",
        })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = display;
        // Leaves the X display as the only one on offer, so the window cannot open in the Wayland
        // session of whoever runs the tests.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // Files the game keeps under HOME land in the lane's folder and are deleted with it.
        psi.Environment["HOME"] = data;
        var run = new GameRun(Process.Start(psi)!);
        run.Process.ErrorDataReceived += (_, e) => run.Collect(e.Data);
        // The output is read only to be dropped: with nobody reading, a full pipe would block the
        // game.
        run.Process.OutputDataReceived += (_, _) => { };
        run.Process.BeginErrorReadLine();
        run.Process.BeginOutputReadLine();
        return run;
    }

    private static string WaitForWindow(GameRun game)
    {
        var display = game.Process.StartInfo.Environment["DISPLAY"]!;
        var deadline = DateTime.UtcNow + StartTimeout;
        while (DateTime.UtcNow < deadline && !game.Process.HasExited)
        {
            if (WindowTools.FindGameWindow(display) is { } id) return id;
            Thread.Sleep(50);
        }
        throw new TimeoutException("no Quillmere window appeared");
    }

    private static void Click(string display, string window, System.Numerics.Vector2 at) => Pointer.Click(display, window, (int)at.X, (int)at.Y);

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
