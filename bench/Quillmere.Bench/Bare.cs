using Raylib_cs;

namespace Quillmere.Bench;

/// <summary>
/// The floor to compare the game against: the same window opened by a bare raylib program that
/// draws one full-screen texture per frame.
/// </summary>
internal static unsafe class Bare
{
    /// <summary>Start-up and the steady figures; with <paramref name="firstFrameOnly"/> it stops after the first frame.</summary>
    public static Measure Run(int width, int height, bool firstFrameOnly = false)
    {
        var m = new Measure("bare");
        var texture = Open(width, height);
        m.Set("window_open_ms", Measure.SinceProcessStartMs());

        Raylib.BeginDrawing();
        Raylib.DrawTexture(texture, 0, 0, Color.White);
        Raylib.EndDrawing();
        m.Set("startup_ms", Measure.SinceProcessStartMs());
        if (firstFrameOnly) return m;

        var timer = new FrameTimer();
        for (var i = 0; i < Measure.WarmupFrames + Measure.SteadyFrames; i++)
        {
            if (i == Measure.WarmupFrames) timer.Start();
            Frame(texture);
            if (i >= Measure.WarmupFrames) timer.FrameDone();
        }
        timer.Report(m);
        Measure.MeasurePaced(m, () => Frame(texture), null);
        Measure.MeasureIdle(m, () => Frame(texture));
        // A bare raylib program draws on when minimised, at the rate it is held to.
        Measure.MeasureIdle(m, () => Frame(texture), "minimised_cpu_ms_per_s");
        m.Set("peak_working_set_mb", Measure.PeakWorkingSetMb());
        // One full-screen quad after the clear: one draw call, two window areas filled.
        m.Set("draw_calls_per_frame", 1);
        m.Set("filled_screens_per_frame", 2);
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        return m;
    }

    private static void Frame(Texture2D texture)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexture(texture, 0, 0, Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The bare window as a whole process: frames at raylib's cap of 60 when focused, 10 otherwise, until --quit-after.
    /// With --skip-minimised it draws nothing while minimised and only reads input ten times a
    /// second with a plain sleep between: the floor for a minimised window.
    /// </summary>
    public static int Window(int width, int height, string[] args)
    {
        var i = Array.IndexOf(args, "--quit-after");
        var seconds = i >= 0 && i + 1 < args.Length ? double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : 10;
        var skipMinimised = args.Contains("--skip-minimised");
        var texture = Open(width, height);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var fps = 0;
        while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
        {
            if (skipMinimised && Raylib.IsWindowMinimized())
            {
                Raylib.PollInputEvents();
                Thread.Sleep(1000 / Measure.IdleFps);
                continue;
            }
            var want = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused() ? Measure.IdleFps : 60;
            if (want != fps) Raylib.SetTargetFPS(fps = want);
            Frame(texture);
        }
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        return 0;
    }

    private static Texture2D Open(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(width, height, "Quillmere");
        Raylib.SetExitKey(KeyboardKey.Null);

        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                pixels[i] = (byte)(x * 255 / width);
                pixels[i + 1] = (byte)(y * 255 / height);
                pixels[i + 2] = 160;
                pixels[i + 3] = 255;
            }
        }
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            texture = Raylib.LoadTextureFromImage(new Image
            {
                Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }

        return texture;
    }
}
