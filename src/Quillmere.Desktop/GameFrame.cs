using Quillmere.Desktop.Audio;
using Quillmere.Desktop.Input;
using Quillmere.Desktop.Rendering;
using Quillmere.Desktop.Text;
using Quillmere.Desktop.Window;
using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>One frame of the game in the window: input in, engine tick, the tree drawn.</summary>
internal sealed class GameFrame : IFrameHandler, IDisposable
{
    /// <summary>Longest step handed to the engine, so a stall (a dragged window) does not jump the game.</summary>
    public const float MaxStep = 0.1f;

    private readonly Engine engine;
    private readonly SceneRenderer renderer;
    private readonly RaylibInput input = new();
    private readonly YoungHeap youngHeap = new();
    private OutputMeterReport? meter;
    private readonly Func<string?> screenshotFolder;
    private readonly Action<string> log;
    private int width;
    private int height;

    public GameFrame(Engine engine, TextRasterizer text, Func<string?> screenshotFolder, Action<string> log)
    {
        this.engine = engine;
        this.screenshotFolder = screenshotFolder;
        this.log = log;
        renderer = new SceneRenderer(text, log);
    }

    public Engine Engine => engine;

    /// <summary>Reports the sound device's level as it plays (see <see cref="OutputMeterReport"/>).</summary>
    public void MeterAudio(bool audioReady) => meter ??= OutputMeterReport.Create(audioReady, Environment.GetEnvironmentVariable, log);
    public SceneRenderer Renderer => renderer;

    public bool Update(float dt, in ViewTransform view)
    {
        if (view.WindowWidth != width || view.WindowHeight != height)
        {
            width = view.WindowWidth;
            height = view.WindowHeight;
            engine.SetWindowSize(width, height);
        }
        input.Feed(engine.Input, view, engine.Events.Focused is not null);
        if (input.FullScreenPressed) Raylib.ToggleBorderlessWindowed();
        engine.Tick(Math.Clamp(dt, 0f, MaxStep));
        youngHeap.Tick();
        meter?.Tick(dt);

        if (input.ScreenshotPressed) Screenshot(view);
        return !engine.QuitRequested;
    }

    private int drawnFingerprint;

    public void Draw(in ViewTransform view)
    {
        Quads.BeginFrame(false, view.WindowWidth, view.WindowHeight);
        renderer.Draw(engine, view);
        drawnFingerprint = Quads.EndFrame().Fingerprint;
    }

    /// <summary>Goes through the frame without drawing it and compares it with the last one drawn.</summary>
    public bool Changed(in ViewTransform view)
    {
        Quads.BeginFrame(true, view.WindowWidth, view.WindowHeight);
        renderer.Draw(engine, view);
        return Quads.EndFrame().Fingerprint != drawnFingerprint;
    }

    private void Screenshot(in ViewTransform view)
    {
        var folder = screenshotFolder();
        if (folder is null)
        {
            log("screenshot: no pictures folder (set XDG_PICTURES_DIR or HOME)");
            return;
        }
        var path = Path.Combine(folder, "Quillmere-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png");
        if (GameWindow.SaveFrame(this, view, path))
        {
            log("screenshot written to " + path);
            // The terminal is not where a player looks: the game says it too, with the file's name.
            Quillmere.UI.Tip.ScreenshotSaved(Path.GetFileName(path));
        }
        else log("screenshot could not be written to " + path);
    }

    /// <summary>$XDG_PICTURES_DIR/Quillmere, else ~/Pictures/Quillmere.</summary>
    public static string? PicturesFolder(Func<string, string?> env)
    {
        var pictures = env("XDG_PICTURES_DIR");
        if (string.IsNullOrWhiteSpace(pictures))
        {
            var home = env("HOME");
            if (string.IsNullOrWhiteSpace(home)) return null;
            pictures = Path.Combine(home, "Pictures");
        }
        return Path.Combine(pictures, "Quillmere");
    }

    public void Dispose()
    {
        renderer.Dispose();
        input.Dispose();
        meter?.Dispose();
    }
}
