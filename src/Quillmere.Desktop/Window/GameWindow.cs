using System.Diagnostics;
using Quillmere.Desktop.Pictures;
using Quillmere.Desktop.Rendering;
using Quillmere.Desktop.Services;
using Raylib_cs;

namespace Quillmere.Desktop.Window;

/// <summary>What the window asks of the program once per frame.</summary>
internal interface IFrameHandler
{
    /// <summary>Advances the game by dt seconds of real time; returns false to quit.</summary>
    bool Update(float dt, in ViewTransform view);

    /// <summary>Draws one frame into the window (between BeginDrawing and EndDrawing).</summary>
    void Draw(in ViewTransform view);

    /// <summary>
    /// Brings the window's back buffer up to the frame where it differs from the one shown last and
    /// returns those rectangles to show, for a handler that draws this way (the companion); null
    /// when it does not, having drawn nothing, and <see cref="Draw"/> is called instead. With
    /// <paramref name="kept"/> false the back buffer holds nothing known and the frame is drawn
    /// whole (and shown whole).
    /// </summary>
    DirtyRegion? DrawChanges(in ViewTransform view, bool kept) => null;

    /// <summary>Draws the whole frame into whatever target is bound (a render texture for a screenshot).</summary>
    void DrawWhole(in ViewTransform view) => Draw(view);

    /// <summary>True when a frame drawn now would differ from the last one drawn into the window.</summary>
    bool Changed(in ViewTransform view);
    /// <summary>The frame rate wanted now, given the window's usual one (the companion draws only as fast as its motion needs).</summary>
    int FramesPerSecond(int usual) => usual;

    /// <summary>The frame is see-through where nothing is drawn, so its screenshot keeps the alpha channel.</summary>
    bool SeeThrough => false;

    /// <summary>
    /// Frames are drawn only when <see cref="Changed"/> says so, even in a focused window: the
    /// companion, which runs all day, keeps its last picture while the dog holds still.
    /// </summary>
    bool DrawsOnlyChanges => false;
}

/// <summary>
/// The raylib window: creation with a display check, icon, frame pacing, and the
/// last-frame screenshot drawn into a render texture (raylib's own screenshot picks up borders
/// under display scaling). Frames are drawn only when they can be seen and show something new:
/// a minimised window draws nothing, an unfocused one redraws only when its picture changed; the
/// game itself (clock, saves, input) runs every frame either way.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const int ActiveFps = 60;
    public const int IdleFps = 10;
    public const int MinWidth = WindowPlacement.MinWidth;
    public const int MinHeight = WindowPlacement.MinHeight;

    private readonly FramePacer _pacer = new();
    private FramePresenter _presenter = new(null);
    private Task<PixelImage?>? _icon;
    private bool _closed;
    private WindowMemory? _memory;
    private DesktopServices? _desktop;
    private bool _shown;

    private GameWindow()
    {
    }

    /// <summary>
    /// Runs once, right after the first frame is shown: what start-up can leave until the player
    /// sees the window (the sound device) happens here.
    /// </summary>
    public Action? AfterFirstFrame { get; set; }

    public static ViewTransform View => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), PixelScale());

    /// <summary>
    /// Framebuffer pixels per window pixel. raylib draws in window pixels and scales them up on a
    /// high-density display; text and pictures are rasterised at this density so they stay sharp.
    /// </summary>
    public static float PixelScale()
    {
        var screen = Raylib.GetScreenWidth();
        var framebuffer = screen > 0 ? Raylib.GetRenderWidth() / (float)screen : 1f;
        var dpi = Raylib.GetWindowScaleDPI().X;
        // The display's scale counts only when the framebuffer is really that dense; on X11 a
        // window is drawn pixel for pixel whatever the desktop's scale, and is sharp already.
        var k = framebuffer > 1.01f && float.IsFinite(dpi) && dpi > 1 ? Math.Max(framebuffer, dpi) : framebuffer;
        return float.IsFinite(k) ? Math.Clamp(k, 1f, 4f) : 1f;
    }

    /// <summary>Whether the window's framebuffer has an alpha channel, so what is left clear shows the desktop (see <see cref="Open((int Width, int Height)?, string?, string?, Action{string}, DesktopServices?)"/>).</summary>
    public static bool HasAlpha { get; private set; } = true;

    /// <summary>The window state this run started from (empty when none was remembered or it was ignored).</summary>
    public WindowState Saved { get; private init; } = new();

    /// <summary>Opens the window at exactly this size where it fits the display (tools and benches).</summary>
    public static GameWindow Open(int width, int height, string? iconSvg, Action<string> log, DesktopServices? desktop = null) =>
        Open((width, height), null, iconSvg, log, desktop);

    /// <summary>
    /// Opens the window; the caller has checked <see cref="DisplayCheck.HasDisplay"/>. The size is
    /// <paramref name="requested"/> (cut down to the display), else the last run's size and place
    /// from <paramref name="statePath"/> when they still fit a monitor, else one made for the
    /// monitor. With a state path the window's size, place and full screen are remembered.
    /// </summary>
    public static GameWindow Open((int Width, int Height)? requested, string? statePath, string? iconSvg, Action<string> log, DesktopServices? desktop = null)
    {
        // The icon is drawn on a worker and set once ready, so the first frame does not wait for
        // it; it is started before the window opens, so it is done while the window library
        // starts rather than competing with the first frame.
        Task<PixelImage?>? icon = null;
        if (iconSvg is not null && File.Exists(iconSvg))
        {
            icon = StartupWorker.Run(() =>
            {
                try
                {
                    using var svg = new SvgPicture(iconSvg);
                    return Square(svg, 64);
                }
                catch (Exception e) when (e is InvalidDataException or IOException)
                {
                    log("window icon skipped: " + e.Message);
                    return null;
                }
            });
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Hidden until sized and placed for the monitor, so it never flashes at a wrong size. Where
        // a compositing manager runs, the framebuffer has an alpha channel from the start (it
        // cannot be added later), so the companion can show the desktop around the dog; the full
        // game clears it opaque. On an X desktop without one a see-through pixel shows black and
        // the companion draws its plate instead, so the window is opaque there: choosing and
        // showing a see-through window cost the first frame 3-7 ms more under such a server.
        // (Windows always composites.)
        HasAlpha = !OperatingSystem.IsLinux() || desktop?.Window.HasCompositor != false;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow | (HasAlpha ? ConfigFlags.TransparentWindow : 0));
        var first = requested ?? (540, 960);
        SoftwareRasterizer.LimitThreads();
        // Loaded while the window library reads the compose table (DriverLibraries).
        DriverLibraries.LoadAhead();
        Raylib.InitWindow(first.Width, first.Height, "Quillmere");
        RaylibScreenCapture.TurnOff();
        // From here on raylib's warnings only repeat what the game checks and says itself (a
        // screenshot or a sound that could not be written or read), or what its own F12 copy,
        // turned off just above, fails to write: only its errors still reach the terminal.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        var saved = statePath is null ? new WindowState() : WindowState.Load(statePath, log);
        var placement = WindowPlacement.Choose(requested, saved, Monitors.Connected(desktop?.WorkArea));
        if (placement.Note is { } note) log(note);
        Raylib.SetWindowSize(placement.Width, placement.Height);
        if (placement.Position is { } at) Raylib.SetWindowPosition(at.X, at.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (placement.Fullscreen) FullScreen.Set(true, desktop?.Window);
        // Esc belongs to the game (it closes the topmost panel), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        // A mirrored object (a dog facing left has a negative scale) turns its quads' winding
        // around; in a flat 2D scene nothing may be culled for that.
        Rlgl.DisableBackfaceCulling();

        // The sound device is not opened here: the first frame does not wait for it (AudioDevice).
        var window = new GameWindow { _icon = icon, _desktop = desktop, _presenter = new FramePresenter(desktop?.Partial), Saved = saved };
        if (statePath is not null) window._memory = new WindowMemory(statePath, saved, log);
        // The window paces its own frames with a sleeping wait (FramePacer); raylib's cap would spin.
        Raylib.SetTargetFPS(0);
        return window;
    }

    /// <summary>The picture fitted into a square, centred, so the icon keeps its proportions.</summary>
    internal static PixelImage Square(SvgPicture svg, int side)
    {
        var k = side / Math.Max(svg.Width, svg.Height);
        var w = Math.Max(1, (int)MathF.Round(svg.Width * k));
        var h = Math.Max(1, (int)MathF.Round(svg.Height * k));
        var inner = svg.Rasterize(w, h);
        var pixels = new byte[side * side * 4];
        var ox = (side - w) / 2;
        var oy = (side - h) / 2;
        for (var y = 0; y < h; y++)
        {
            Array.Copy(inner.Pixels, y * w * 4, pixels, ((y + oy) * side + ox) * 4, w * 4);
        }
        return new PixelImage(pixels, side, side);
    }

    /// <summary>Runs frames until the window closes, the handler declines, or quitAfter seconds pass; the last frame is the screenshot asked for.</summary>
    public void Run(IFrameHandler handler, double? quitAfter, string? screenshot, Action<string> log, Func<bool>? stopRequested = null)
    {
        var clock = Stopwatch.StartNew();
        var frameStart = Stopwatch.GetTimestamp();
        while (true)
        {
            // A close asked for (the window's button, a stop signal) still lets this frame handle
            // the input that came before it; then the frame is the last, as after quitAfter.
            var closing = Raylib.WindowShouldClose() || stopRequested?.Invoke() == true;
            var minimised = Raylib.IsWindowMinimized();
            var focused = !minimised && Raylib.IsWindowFocused();
            PollIcon();
            // The companion's small window is not the game's size to remember.
            if (!handler.SeeThrough) _memory?.Watch(clock.Elapsed.TotalSeconds);
            var view = View;
            var now = Stopwatch.GetTimestamp();
            var dt = (float)Stopwatch.GetElapsedTime(frameStart, now).TotalSeconds;
            frameStart = now;
            var keepGoing = handler.Update(dt, view);
            var last = closing || !keepGoing || (quitAfter is { } q && clock.Elapsed.TotalSeconds >= q);

            if (last && screenshot is not null) Screenshot(handler, view, screenshot, log);

            if (DrawsFrame(handler, view, last, focused, minimised))
            {
                _presenter.Present(handler, view);
            }
            else
            {
                // Nothing to show: the window keeps its last picture, and input is still read.
                Raylib.PollInputEvents();
            }
            if (last) return;
            if (!_shown)
            {
                _shown = true;
                // The window manager may not have mapped the window yet when it went full screen at start.
                if (FullScreen.IsOn) _desktop?.Window.FullScreen(true);
            }
            if (AfterFirstFrame is { } after)
            {
                AfterFirstFrame = null;
                after();
            }
            _pacer.Wait(handler.FramesPerSecond(focused ? ActiveFps : IdleFps));
        }
    }

    /// <summary>
    /// Whether this frame is drawn (and the buffers swapped): the last one always; a focused
    /// window always, unless its frames are drawn only when they change (the companion); else
    /// when the picture changed, and never while minimised.
    /// </summary>
    internal static bool DrawsFrame(IFrameHandler handler, in ViewTransform view, bool last, bool focused, bool minimised) =>
        last || (focused && !handler.DrawsOnlyChanges) || (!minimised && handler.Changed(view));

    /// <summary>Writes the last frame to the file; a path that cannot be written is one line, and the quit goes on.</summary>
    public static void Screenshot(IFrameHandler handler, in ViewTransform view, string path, Action<string> log)
    {
        string? why = null;
        try
        {
            if (SaveFrame(handler, view, path)) { log("screenshot written to " + path); return; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
        }
        log("error: screenshot could not be written to " + Platform.DebugLog.Echo(path) + (why is null ? "" : ": " + Platform.DebugLog.Echo(why)));
    }

    /// <summary>Sets the window icon once its picture is ready.</summary>
    public void PollIcon()
    {
        if (_icon is null || !_icon.IsCompleted) return;
        if (_icon.IsCompletedSuccessfully && _icon.Result is { } image) GpuTexture.SetWindowIcon(image);
        _icon = null;
    }

    /// <summary>Draws one frame into a render texture of the window's size and writes it as a PNG.</summary>
    public static bool SaveFrame(IFrameHandler handler, in ViewTransform view, string path)
    {
        var target = Raylib.LoadRenderTexture(view.WindowWidth, view.WindowHeight);
        try
        {
            Raylib.BeginTextureMode(target);
            handler.DrawWhole(view);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // Render textures are stored bottom-up.
                Raylib.ImageFlipVertical(ref image);
                // The full game is opaque on screen, so its file is too; the companion's keeps the
                // see-through parts, as straight (not premultiplied) alpha as PNG means it.
                if (handler.SeeThrough) Unpremultiply(image);
                else Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                var full = Path.GetFullPath(path);
                var dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                // A file that cannot be written is the game's one line, not raylib's two on stdout.
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                try
                {
                    return Raylib.ExportImage(image, full);
                }
                finally
                {
                    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    private static unsafe void Unpremultiply(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) return;
        var p = (byte*)image.Data;
        var n = image.Width * image.Height;
        for (var i = 0; i < n; i++, p += 4)
        {
            var a = p[3];
            if (a is 0 or 255) continue;
            p[0] = (byte)Math.Min(255, p[0] * 255 / a);
            p[1] = (byte)Math.Min(255, p[1] * 255 / a);
            p[2] = (byte)Math.Min(255, p[2] * 255 / a);
        }
    }

    /// <summary>Keeps a field of the window-state file (the companion's mode) beside the size and place; nothing without a state file.</summary>
    public void Remember(string name, System.Text.Json.Nodes.JsonNode? value) => _memory?.SetField(name, value);

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _memory?.Save();
        Raylib.CloseWindow();
    }
}
