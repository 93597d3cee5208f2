using System.Diagnostics;
using Quillmere.Desktop.Text;
using Raylib_cs;

namespace Quillmere.Desktop.Window;

/// <summary>
/// A small window that shows one message for a few seconds (or until it is closed): how a game
/// started from a desktop launcher says it cannot run, where nobody reads the terminal.
/// </summary>
internal static class AlreadyRunningNotice
{
    public const int Width = 560;
    public const int Height = 220;
    private const float Padding = 24;

    public static void Show(string message, string language, string? fontFolder, double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(Width, Height, "Quillmere");
        try
        {
            Raylib.SetTargetFPS(GameWindow.IdleFps);
            Texture2D? texture = null;
            var image = TextImage.Empty;
            if (fontFolder is not null && Directory.Exists(fontFolder))
            {
                using var text = new TextRasterizer(fontFolder);
                image = text.Rasterize(new TextRequest(message, 22, 1, new Rgba(0x5a, 0x3a, 0x22, 255),
                    HorizontalAlign.Center, VerticalAlign.Middle, Width - 2 * Padding, Height - 2 * Padding, true, language, Rich: false));
                if (image.Width > 0) texture = GpuTexture.Upload(image.Pixels, image.Width, image.Height);
            }
            var clock = Stopwatch.StartNew();
            while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
            {
                Raylib.BeginDrawing();
                // The warm paper tone of the game's panels.
                Raylib.ClearBackground(new Color(0xfb, 0xf1, 0xe0, 0xff));
                if (texture is { } t) Raylib.DrawTexture(t, (int)(Padding + image.OffsetX), (int)(Padding + image.OffsetY), Color.White);
                else Raylib.DrawText(message, (int)Padding, (int)Padding, 16, new Color(0x5a, 0x3a, 0x22, 0xff));
                Raylib.EndDrawing();
            }
            if (texture is { } done) Raylib.UnloadTexture(done);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
