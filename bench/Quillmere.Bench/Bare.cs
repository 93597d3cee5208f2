using Raylib_cs;

namespace Quillmere.Bench;

/// <summary>
/// The floor to compare the game against: the same window opened by a bare raylib program that
/// draws one full-screen texture per frame.
/// </summary>
internal static unsafe class Bare
{
    public static Measure Run(int width, int height)
    {
        var m = new Measure("bare");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(width, height, "Quillmere");
        Raylib.SetExitKey(KeyboardKey.Null);
        m.Set("window_open_ms", Measure.SinceProcessStartMs());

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

        Raylib.BeginDrawing();
        Raylib.DrawTexture(texture, 0, 0, Color.White);
        Raylib.EndDrawing();
        m.Set("startup_ms", Measure.SinceProcessStartMs());

        var timer = new FrameTimer();
        for (var i = 0; i < Measure.WarmupFrames + Measure.SteadyFrames; i++)
        {
            if (i == Measure.WarmupFrames) timer.Start();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexture(texture, 0, 0, Color.White);
            Raylib.EndDrawing();
            if (i >= Measure.WarmupFrames) timer.FrameDone();
        }
        timer.Report(m);
        Measure.MeasureIdle(m, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexture(texture, 0, 0, Color.White);
            Raylib.EndDrawing();
        });
        m.Set("peak_working_set_mb", Measure.PeakWorkingSetMb());
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        return m;
    }
}
