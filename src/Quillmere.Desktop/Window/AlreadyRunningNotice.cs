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

    /// <summary>The terminal's line for a refused start: the folder, and the process holding it by number and, where it can be read, by name.</summary>
    public static string ConsoleLine(string dataDir, int holder, string? holderName)
    {
        var who = holder > 0 ? "process " + holder.ToString(System.Globalization.CultureInfo.InvariantCulture) : "another process";
        if (holder > 0 && !string.IsNullOrWhiteSpace(holderName)) who += ", " + Platform.DebugLog.Echo(holderName);
        return $"quillmere: the game is already running on the save folder {Platform.DebugLog.Echo(dataDir)} ({who}); only one game may use a save folder at a time";
    }

    /// <summary>The name of a running process's program, or null when it cannot be read (it ended, or belongs to another user).</summary>
    public static string? ProcessName(int pid)
    {
        if (pid <= 0) return null;
        try
        {
            using var process = Process.GetProcessById(pid);
            return process.ProcessName;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return null;
        }
    }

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
