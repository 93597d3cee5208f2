using System.Globalization;
using Quillmere.Desktop.Audio;
using Quillmere.Desktop.Cli;
using Quillmere.Desktop.CompanionMode;
using Quillmere.Desktop.Logging;
using Quillmere.Desktop.Memory;
using Quillmere.Desktop.Services;
using Quillmere.Desktop.Services.Linux;
using Quillmere.Desktop.Text;
using Quillmere.Desktop.Window;
using Quillmere.Platform;

namespace Quillmere.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Before any other thread allocates, so the picture and driver threads share two arenas.
        NativeHeap.LimitArenas();
        // A terminal that cannot take a line (2>/dev/full, a closed pipe) must not end the game.
        TerminalWriter.Install();
        var parsed = CommandLineParser.Parse(args, Console.Out, Console.Error);
        if (parsed.Options is not { } options) return parsed.ExitCode;

        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable, DisplayCheck.CanConnect) is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }

        // The system's services, chosen once: its folders, its quit signals, and what the window
        // needs of the desktop beyond the window library.
        using var desktop = DesktopServices.ForThisSystem(Environment.GetEnvironmentVariable);
        // Taken before anything else is started, so no other program takes the launch as its own.
        using var launch = Services.Linux.LaunchFeedback.FromEnvironment(desktop);
        var assets = AssetLocator.Find(options.AssetsDir);
        if (desktop.Folders.DataFor(options.DataDir, Environment.GetEnvironmentVariable) is not { } dataDir)
        {
            Console.Error.WriteLine("quillmere: the system names no folder for the saved game; use --data-dir DIR or set " + DesktopFolders.DataVariable);
            return 1;
        }
        var missing = assets is null ? null : AssetLocator.Missing(assets);
        using var folderLock = LockDataFolder(options, dataDir, missing is null ? assets : null, out var refused, out var forwarded);
        if (forwarded) return 0;
        if (refused) return AlreadyRunningExitCode;

        if (assets is null)
        {
            Console.Error.WriteLine("quillmere: resource folder not found" + (options.AssetsDir is null ? " (use --assets DIR)" : ": " + DebugLog.Echo(options.AssetsDir)));
            return 1;
        }
        if (missing is not null)
        {
            Console.Error.WriteLine($"quillmere: the resource folder {DebugLog.Echo(assets)} has no {missing}; it is not the game's assets folder (use --assets DIR)");
            return 1;
        }
        // Logging out, shutting down or Ctrl+C close the game as its window's close button does.
        var signals = desktop.Quit;

        // A later start on this save folder asks this game to come forward (see DesktopServices).
        var requests = new DesktopRequests();
        using var instance = DesktopServices.InstanceChannel(dataDir);
        ListenForSecondStarts(instance, requests, options.Verbose);

        var game = new QuillmereGame();
        var warmup = StartupWarmup.Start(assets, game);
        // The session bus serves the settings portal, the tray and the notifications; it is met on workers.
        using var bus = OperatingSystem.IsLinux() ? SessionBus.FromEnvironment(requests.PostLine) : null;
        var desktopMotion = OperatingSystem.IsLinux() ? DesktopMotion.Read(bus, requests) : Task.FromResult(false);
        var folder = desktop.Folders.Logs;
        string? logProblem = null;
        var file = folder is null ? null : RotatingLogFile.Open(folder, RotatingLogFile.DefaultLimit, out logProblem);
        // The home folder written as "~" in the file: the account's folder on Windows, $HOME elsewhere.
        var home = OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : Environment.GetEnvironmentVariable("HOME");
        using var log = new GameLog(Console.Error, file, options.Verbose, home);
        if (logProblem is not null) log.Warn(logProblem);
        void Log(string line) => log.Warn(line);
        var statePath = desktop.Folders.Config is { } config ? Path.Combine(config, WindowState.FileName) : null;
        using var window = GameWindow.Open(options.SizeGiven ? (options.Width, options.Height) : null,
            statePath, Path.Combine(assets, "Dog", "1.svg"), Log, desktop);
        using var audioDevice = new AudioDevice(Log);
        using var audio = new RaylibAudio(audioDevice, Log);
        // The fonts were loaded on the warmup's worker while the window opened.
        using var text = warmup.TakeText() ?? new TextRasterizer(Path.Combine(assets, "Fonts"));
        // Read while the window opened; a desktop that is slow to answer is not waited for long.
        bool lessMotion = desktopMotion.Wait(TimeSpan.FromMilliseconds(300)) && desktopMotion.Result;
        // A later answer still counts: the game takes it at a frame, as the portal's changes.
        if (!desktopMotion.IsCompleted)
        {
            desktopMotion.ContinueWith(t => requests.Post(new DesktopRequest(DesktopRequestKind.MotionChanged, t.Result ? 1 : 0)),
                CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        }
        using var notifier = DesktopServices.Notifier(bus, requests, assets);
        var session = DesktopServices.Session(notifier);
        using var tray = DesktopServices.Tray(bus, requests, Path.Combine(assets, "Dog", "1.svg"));
        var engine = Boot(game, options, assets, audio, GameWindow.View, lessMotion, log, session, dataDir, desktop.Folders.Config);
        // Where the system ends the process right after telling it the session ends, the quit save runs then.
        signals.SessionEnding = engine.Quit;
        // The companion is asked for by the command line or by the mode the last run ended in; it
        // shows once the dog is out (after the loading screen and the terms).
        Quillmere.World.Companion.Wanted = options.Companion || CompanionModeFile.Read(window.Saved);
        var companion = new CompanionWindow(desktop);
        using var frame = new GameFrame(engine, text, () => desktop.Folders.Pictures, Log,
            companion, on => window.Remember(CompanionModeFile.Field, CompanionModeFile.Value(on)), requests, desktop)
        {
            VerboseLog = line => log.WriteLine(line),
            Tray = tray,
        };
        window.AfterFirstFrame = () => frame.MeterAudio(audioDevice.Open());
        try
        {
            window.Run(frame, options.QuitAfter, options.Screenshot, Log, () =>
            {
                // A lock file removed by hand while the game runs is made again (one look every few seconds).
                if (folderLock?.Watch() is { } lockNote) Log("quillmere: " + DebugLog.Echo(lockNote));
                // The launcher's busy cursor ends once the window is up.
                launch.Tick();
                return signals.QuitRequested;
            });
        }
        finally
        {
            // Closing the window is the player quitting: the game saves on its quit callbacks,
            // even when the frame loop itself failed.
            engine.Quit();
            signals.Saved();
        }
        return engine.QuitRequested ? engine.ExitCode : 0;
    }

    /// <summary>Exit code of a start refused because another game holds the save folder.</summary>
    public const int AlreadyRunningExitCode = 3;

    /// <summary>Shown that long when a second start is refused in a desktop session.</summary>
    private const double NoticeSeconds = 5;

    /// <summary>How long a second start waits for the running game to answer before it gives up.</summary>
    public static readonly TimeSpan ForwardTimeout = TimeSpan.FromSeconds(1);

    // The worker's request waits for the main thread a little less than the caller waits for it.
    private static readonly TimeSpan TakenTimeout = TimeSpan.FromMilliseconds(900);

    private static void ListenForSecondStarts(IInstanceChannel instance, DesktopRequests requests, bool verbose)
    {
        if (!instance.Listen(() => requests.PostAndWait(new DesktopRequest(DesktopRequestKind.ShowGame), TakenTimeout), out var problem)
            && problem is not null && verbose)
        {
            Console.Error.WriteLine("quillmere: a second start will not bring this game forward: " + DebugLog.Echo(problem));
        }
    }

    /// <summary>
    /// Takes the save folder for this run. When another game holds it, asks that game to come
    /// forward and sets forwarded once it answered; otherwise says in one line and in a small
    /// window (a game started from a launcher has no terminal) that it runs already, and sets refused.
    /// </summary>
    private static DataFolderLock? LockDataFolder(LaunchOptions options, string dataDir, string? assets, out bool refused, out bool forwarded)
    {
        refused = false;
        forwarded = false;
        DataFolderLock? held;
        int holder;
        try
        {
            held = DataFolderLock.TryAcquire(dataDir, out holder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store will say what it can and cannot do with such a folder; the game still runs.
            Console.Error.WriteLine("quillmere: the save folder " + DebugLog.Echo(dataDir) + " could not be locked (" + DebugLog.Echo(e.Message) + "); a second game on it would not be stopped");
            return null;
        }
        if (held is not null)
        {
            if (held.Note is { } note) Console.Error.WriteLine("quillmere: " + DebugLog.Echo(note));
            return held;
        }
        using (var instance = DesktopServices.InstanceChannel(dataDir))
        {
            if (instance.Forward(ForwardTimeout))
            {
                forwarded = true;
                if (options.Verbose) Console.Error.WriteLine("quillmere: the game already running on " + DebugLog.Echo(dataDir) + " was brought forward");
                return null;
            }
        }
        refused = true;
        Console.Error.WriteLine(AlreadyRunningNotice.ConsoleLine(dataDir, holder, AlreadyRunningNotice.ProcessName(holder)));
        if (assets is not null)
        {
            var language = options.Language is { } code
                ? SystemLanguageDetector.FromOption(code)
                : SystemLanguageDetector.Detect(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture.Name);
            var lan = Quillmere.Data.JiaZaiManager.DetectLanguage(language);
            AlreadyRunningNotice.Show(Quillmere.UI.AlreadyRunningText.For(lan, DebugLog.Echo(dataDir), holder), lan, Path.Combine(assets, "Fonts"), NoticeSeconds);
        }
        return null;
    }

    public static Engine Boot(IGame game, LaunchOptions options, string assets, IAudioBackend? audio, in ViewTransform view, bool lessMotion = false, TextWriter? log = null,
        IDesktopSession? desktop = null, string? dataDir = null, string? configFolder = null)
    {
        // The game's own launch options travel with the engine's, by the names the game reads.
        var gameOptions = new Dictionary<string, string>();
        if (options.Ads is { } ads) gameOptions[QuillmereGame.AdsOption] = ads.ToString().ToLowerInvariant();
        if (options.ConfigFile is { } config) gameOptions[QuillmereGame.AdSettingsOption] = Path.GetFullPath(config);
        if (configFolder is not null) gameOptions[QuillmereGame.ConfigFolderOption] = configFolder;

        var language = options.Language is { } code
            ? SystemLanguageDetector.FromOption(code)
            : SystemLanguageDetector.Detect(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture.Name);
        return GameBoot.Start(game, new EngineOptions
        {
            ResourceRoot = assets,
            DataDirectory = dataDir ?? PreferencesStore.ResolveDirectory(options.DataDir, Environment.GetEnvironmentVariable),
            Seed = options.Seed ?? Environment.TickCount,
            TimeProvider = TimeProvider.System,
            Language = language,
            WindowWidth = view.WindowWidth,
            WindowHeight = view.WindowHeight,
            // The log file keeps every line: the engine hands them all on, and the log decides
            // which reach the terminal (warnings and errors, or everything with --verbose).
            LogSink = log ?? Console.Error,
            VerboseLog = log is not null || options.Verbose,
            Audio = audio,
            GameOptions = gameOptions,
            PrefersReducedMotion = lessMotion,
            Desktop = desktop,
        });
    }
}
