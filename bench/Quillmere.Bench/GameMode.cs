using System.Diagnostics;
using Quillmere.Desktop;
using Quillmere.Desktop.Audio;
using Quillmere.Desktop.Cli;
using Quillmere.Desktop.CompanionMode;
using Quillmere.Desktop.Memory;
using Quillmere.Desktop.Rendering;
using Quillmere.Desktop.Services;
using Quillmere.Desktop.Text;
using Quillmere.Desktop.Window;
using Raylib_cs;

namespace Quillmere.Bench;

/// <summary>
/// The game in the same window as the bare mode: start-up to the first drawn frame, then steady
/// frames in the main scene (uncapped, each advancing the game by 1/60 s) with the managed bytes
/// the main thread allocates per frame.
/// </summary>
internal static class GameMode
{
    private const float Step = 1f / 60f;
    private const double MainSceneTimeout = 10;
    private const double SettleSeconds = 3;

    public static int Run(int width, int height, string[] args)
    {
        // As the game's own start does.
        NativeHeap.LimitArenas();
        var m = new Measure("game");
        var assets = AssetLocator.Find(null);
        if (assets is null)
        {
            Console.Error.WriteLine("Quillmere.Bench: assets folder not found");
            return 1;
        }
        var data = Directory.CreateTempSubdirectory("quillmere-bench-").FullName;
        try
        {
            // The desktop services first, as the game's own start has them.
            using var desktop = DesktopServices.ForThisSystem(Environment.GetEnvironmentVariable, quitSignals: false);
            // The window's own way of showing frames; --whole-frames swaps every one whole, as before the
            // companion was shown by parts, to compare the two in one build.
            _presenter = new FramePresenter(args.Contains(WholeFrames) ? null : desktop.Partial);
            // A returning player: no consent panel and no pet choice over the main scene. The store is
            // the bench's fixture, not part of the game's start (which only reads it, when it boots),
            // so it is written on a worker while the window opens.
            var fixture = StartupWorker.Run(() =>
            {
                var prefs = new Quillmere.Platform.PreferencesStore(data, null);
                prefs.SetInt("FirstEnter", 1);
                prefs.Save();
            });

            static void Quiet(string line) { }
            var game = new Quillmere.QuillmereGame();
            var warmup = StartupWarmup.Start(assets, game);
            using var window = GameWindow.Open(width, height, Path.Combine(assets, "Dog", "1.svg"), Quiet, desktop);
            fixture.Wait();
            m.Set("window_open_ms", Measure.SinceProcessStartMs());
            Raylib.SetTargetFPS(0);
            // As the game does: the sound device opens after the first frame, the fonts come from the warmup.
            using var audioDevice = new AudioDevice(Quiet);
            using var text = warmup.TakeText() ?? new TextRasterizer(Path.Combine(assets, "Fonts"));
            m.Set("fonts_loaded_ms", Measure.SinceProcessStartMs());
            var options = new LaunchOptions { DataDir = data, Language = "en", Seed = 1, Width = width, Height = height, Ads = AdMode.Never };
            var engine = Quillmere.Desktop.Program.Boot(game, options, assets, null, GameWindow.View);
            m.Set("engine_booted_ms", Measure.SinceProcessStartMs());
            var companion = new CompanionWindow(desktop);
            using var frame = new GameFrame(engine, text, static () => null, Quiet, companion, desktop: desktop);

            Frame(frame);
            m.Set("startup_ms", Measure.SinceProcessStartMs());
            m.Set("first_update_ms", _lastUpdateMs);
            m.Set("first_draw_ms", _lastDrawMs);
            if (args.Contains(Program.FirstFrameOnly))
            {
                engine.Quit();
                Console.WriteLine(m.ToJson());
                return 0;
            }
            audioDevice.Open();

            // Through the loading screen into the main scene, then let it settle.
            var gameTime = 0.0;
            while (gameTime < MainSceneTimeout && engine.GetScene("BasicUI") is null)
            {
                Frame(frame);
                gameTime += Step;
            }
            m.Set("main_scene", engine.GetScene("BasicUI") is null ? 0 : 1);
            for (var t = 0.0; t < SettleSeconds; t += Step) Frame(frame);
            if (args.Contains(CompanionOnly))
            {
                MeasureCompanion(m, frame);
                engine.Quit();
                Console.WriteLine(m.ToJson());
                return 0;
            }

            for (var i = 0; i < Measure.WarmupFrames; i++) Frame(frame);
            var rasterised = frame.Renderer.Texts.Rasterisations;
            var (redrawnBefore, presentedBefore) = (frame.Retained.RedrawnScreens, frame.Retained.Frames);
            var timer = new FrameTimer();
            timer.Start();
            _updateBytes = 0;
            _drawBytes = 0;
            _updateAllocatingFrames = 0;
            for (var i = 0; i < Measure.SteadyFrames; i++)
            {
                Frame(frame);
                timer.FrameDone();
            }
            timer.Report(m);
            m.Set("update_bytes_per_frame", _updateBytes / (double)Measure.SteadyFrames);
            m.Set("draw_bytes_per_frame", _drawBytes / (double)Measure.SteadyFrames);
            // Drops, saves and moods build objects now and then; the other frames allocate nothing.
            m.Set("update_allocating_frames", _updateAllocatingFrames);
            m.Set("text_rasterisations", frame.Renderer.Texts.Rasterisations - rasterised);
            // What a steady frame draws, counted where every quad goes.
            var figures = Quads.Figures;
            m.Set("draw_calls_per_frame", figures.DrawCalls);
            m.Set("quads_per_frame", figures.Quads);
            m.Set("filled_screens_per_frame", Math.Round(figures.FilledScreens, 3));
            // What the window really drew again: the patches where frames differed (the copy of
            // the kept picture to the window, one window area a frame, not counted).
            var presented = Math.Max(1, frame.Retained.Frames - presentedBefore);
            m.Set("redrawn_screens_per_frame", Math.Round((frame.Retained.RedrawnScreens - redrawnBefore) / presented, 3));
            // Focused at 60 frames a second, paced as the window paces them.
            var pacer = new FramePacer();
            Measure.MeasurePaced(m, () => Frame(frame), () => pacer.Wait(Measure.PacedFps));
            // As the window does when it loses focus: fewer frames, each advancing the game
            // further, drawn only when the picture changed.
            Measure.MeasureIdle(m, () =>
            {
                frame.Update(1f / Measure.IdleFps, GameWindow.View);
                if (frame.Changed(GameWindow.View)) Draw(frame);
                else Raylib.PollInputEvents();
                pacer.Wait(Measure.IdleFps);
            }, capped: false);
            // Minimised: the game runs on, nothing is drawn.
            Measure.MeasureIdle(m, () =>
            {
                frame.Update(1f / Measure.IdleFps, GameWindow.View);
                Raylib.PollInputEvents();
                pacer.Wait(Measure.IdleFps);
            }, "minimised_cpu_ms_per_s", capped: false);
            MeasureCompanion(m, frame);
            m.Set("peak_working_set_mb", Measure.PeakWorkingSetMb());
            engine.Quit();
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        Console.WriteLine(m.ToJson());
        return 0;
    }

    private static FramePresenter _presenter = new(null);

    /// <summary>Shows every frame swapped whole, none by parts (for comparison).</summary>
    public const string WholeFrames = "--whole-frames";

    private static void Draw(GameFrame frame) => _presenter.Present(frame, GameWindow.View);

    public const double CompanionSeconds = 30;

    /// <summary>Measures only the companion after the main scene settles (to profile it alone).</summary>
    public const string CompanionOnly = "--companion-only";

    /// <summary>
    /// Process CPU per wall second with the dog on the desktop, run as the game's window runs it:
    /// paced by the window's sleeping wait at the frame rate the companion asks for, each frame
    /// drawn only when the companion's picture changed (else only input is read).
    /// </summary>
    private static void MeasureCompanion(Measure m, GameFrame frame)
    {
        // The bench's player has not adopted a dog; the companion needs one.
        Quillmere.World.GameManager.Instance?.SetDog(1);
        for (var i = 0; i < 10; i++) Frame(frame, 0.1f);
        if (!Quillmere.World.Companion.Enter()) return;
        Raylib.SetTargetFPS(0);
        var pacer = new FramePacer();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        for (var i = 0; i < 10; i++) CompanionFrame(frame, pacer, clock, ref last);
        var (presentedBefore, redrawnBefore) = (frame.CompanionPresented, frame.CompanionRedrawnScreens);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        var frames = 0;
        while (wall.Elapsed.TotalSeconds < CompanionSeconds)
        {
            CompanionFrame(frame, pacer, clock, ref last);
            frames++;
        }
        var used = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        m.Set("companion_cpu_ms_per_s", used / wall.Elapsed.TotalSeconds);
        m.Set("companion_fps", frames / wall.Elapsed.TotalSeconds);
        // Frames that showed something new, of those run: the rest kept the window's last picture.
        m.Set("companion_presented_fps", (frame.CompanionPresented - presentedBefore) / wall.Elapsed.TotalSeconds);
        // Of the window, how much a presented frame drew again on average (1 when drawn whole).
        m.Set("companion_redrawn_screens_per_frame", Math.Round((frame.CompanionRedrawnScreens - redrawnBefore) / Math.Max(1, frame.CompanionPresented - presentedBefore), 3));
        // What the last companion frame drew: quads and window areas filled.
        m.Set("companion_quads_per_frame", Quads.Figures.Quads);
        m.Set("companion_filled_screens_per_frame", Math.Round(Quads.Figures.FilledScreens, 3));
        Quillmere.World.Companion.Leave();
        Frame(frame);
    }

    // One frame as GameWindow.Run makes it: the game advanced by the time that passed, drawn if it changed, then the wait.
    private static void CompanionFrame(GameFrame frame, FramePacer pacer, Stopwatch clock, ref TimeSpan last)
    {
        var view = GameWindow.View;
        var now = clock.Elapsed;
        frame.Update((float)(now - last).TotalSeconds, view);
        last = now;
        if (frame.Changed(view)) Draw(frame);
        else Raylib.PollInputEvents();
        pacer.Wait(frame.FramesPerSecond(Measure.IdleFps));
    }

    private static long _updateBytes;
    private static long _drawBytes;
    private static int _updateAllocatingFrames;

    private static double _lastUpdateMs;
    private static double _lastDrawMs;

    private static void Frame(GameFrame frame, float step = Step)
    {
        var view = GameWindow.View;
        var t0 = Stopwatch.GetTimestamp();
        var a = GC.GetAllocatedBytesForCurrentThread();
        frame.Update(step, view);
        var b = GC.GetAllocatedBytesForCurrentThread();
        var t1 = Stopwatch.GetTimestamp();
        Draw(frame);
        var c = GC.GetAllocatedBytesForCurrentThread();
        _lastUpdateMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        _lastDrawMs = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        _updateBytes += b - a;
        _drawBytes += c - b;
        if (b - a > 0) _updateAllocatingFrames++;
    }
}
