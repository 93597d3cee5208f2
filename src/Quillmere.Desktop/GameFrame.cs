using Quillmere.Desktop.Audio;
using Quillmere.Desktop.CompanionMode;
using Quillmere.Desktop.Input;
using Quillmere.Desktop.Memory;
using Quillmere.Desktop.Rendering;
using Quillmere.Desktop.Services;
using Quillmere.Desktop.Text;
using Quillmere.Desktop.Window;
using Quillmere.Platform;
using Quillmere.World;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>One frame of the game in the window: input in, engine tick, the tree drawn.</summary>
internal sealed class GameFrame : IFrameHandler, IDisposable
{
    /// <summary>Longest step handed to the engine, so a stall (a dragged window) does not jump the game.</summary>
    public const float MaxStep = 0.1f;

    private readonly Engine _engine;
    private readonly SceneRenderer _renderer;
    private readonly RaylibInput _input;
    private readonly DesktopServices? _desktop;
    private readonly YoungHeap _youngHeap = new();
    private OutputMeterReport? _meter;
    private readonly Func<string?> _screenshotFolder;
    private readonly Action<string> _log;
    private readonly CompanionWindow? _companion;
    private readonly Action<bool>? _modeChanged;
    private readonly DesktopRequests? _requests;

    /// <summary>The tray icon, whose menu follows the game's language, sound and mode.</summary>
    public ITray? Tray { get; init; }

    private string? _trayLan;
    private int _traySound = -1;
    private int _trayCompanion = -1;
    private bool _quitAsked;

    /// <summary>Where the desktop services' lines go: the log, shown in the terminal only with --verbose.</summary>
    public Action<string>? VerboseLog { get; init; }
    private bool _raise;
    private int _width;
    private int _height;

    public GameFrame(Engine engine, TextRasterizer text, Func<string?> screenshotFolder, Action<string> log,
        CompanionWindow? companion = null, Action<bool>? modeChanged = null, DesktopRequests? requests = null, DesktopServices? desktop = null)
    {
        _requests = requests;
        _engine = engine;
        _desktop = desktop;
        _input = new RaylibInput(desktop?.Buttons);
        _screenshotFolder = screenshotFolder;
        _log = log;
        _companion = companion;
        _modeChanged = modeChanged;
        _renderer = new SceneRenderer(text, log);
        _redrawCheck = RedrawCheck.FromEnvironment(Environment.GetEnvironmentVariable, log);
    }

    /// <summary>The window shows the dog on the desktop rather than the game.</summary>
    public bool CompanionShown => _companion?.IsOn == true;

    public Engine Engine => _engine;

    /// <summary>Reports the sound device's level as it plays (see <see cref="OutputMeterReport"/>).</summary>
    public void MeterAudio(bool audioReady) => _meter ??= OutputMeterReport.Create(audioReady, Environment.GetEnvironmentVariable, _log);
    public SceneRenderer Renderer => _renderer;

    public bool Update(float dt, in ViewTransform view)
    {
        TakeRequests();
        var onDesktop = CompanionShown;
        // What the player sees of the game, for the reminders: they wait while the game is in front.
        _engine.System.Attention = onDesktop ? WindowAttention.Companion
            : Raylib.IsWindowMinimized() ? WindowAttention.Minimised
            : Raylib.IsWindowFocused() ? WindowAttention.Focused : WindowAttention.Unfocused;
        // The game keeps the screen of the full window while the companion shows, so nothing in
        // it moves or refits for the small window.
        if (!onDesktop && (view.WindowWidth != _width || view.WindowHeight != _height))
        {
            _width = view.WindowWidth;
            _height = view.WindowHeight;
            _engine.SetWindowSize(_width, _height);
        }
        // The companion's pointer is its own (drag, click to come back); the game hears keys only.
        _input.Feed(_engine.Input, view, _engine.Events.FieldFocused, pointer: !onDesktop);
        if (_input.FullScreenPressed && !onDesktop) FullScreen.Set(!FullScreen.IsOn, _desktop?.Window);
        var step = Math.Clamp(dt, 0f, MaxStep);
        _engine.Tick(step);
        _updates++;
        _youngHeap.Tick();
        _meter?.Tick(dt);

        if (_companion is not null)
        {
            // On the desktop the dog lives its frame first; a click on it only asks the game to
            // bring the full game back, and the window follows the game's answer below.
            if (_companion.IsOn && Companion.Dog is { } dog && _companion.Update(dog, CompanionView, _input.CompanionPointer(), step))
                Companion.Leave();
            _presented.Tick(dt);
            FollowCompanion(Companion.Shown());
        }

        if (_raise) Raise();
        FollowTray();
        if (_input.ScreenshotPressed) Screenshot(CompanionShown ? new ViewTransform(_companion!.Width, _companion.Height) : view);
        return !_engine.QuitRequested && !_quitAsked;
    }

    /// <summary>
    /// The one place the window changes mode: it shows what the game decided (the dog on the
    /// desktop, or the full game when <paramref name="dog"/> is null) and tells the window state.
    /// </summary>
    private void FollowCompanion(DogController? dog)
    {
        if ((dog is not null) == _companion!.IsOn) return;
        // The window's new shape shows nothing drawn yet.
        _presented.Forget();
        if (dog is not null)
        {
            // A press under way in the full game ends here, so no button stays held down.
            if (_engine.Input.PointerHeld) _engine.Input.ReleasePointer(_engine.Input.PointerPosition);
            _companion.Enter(dog);
        }
        else
        {
            _companion.Leave();
        }
        _modeChanged?.Invoke(dog is not null);
    }

    // The tray's menu shows the sound and the mode as ticks, in the player's language; it is made
    // again only when one of them changed, so a steady frame allocates nothing.
    private void FollowTray()
    {
        if (Tray is null) return;
        var lan = Quillmere.Data.PUB.Lan;
        int sound = Quillmere.Data.PUB.Sound != 0 ? 1 : 0;
        int mode = Companion.Active ? 1 : 0;
        if (ReferenceEquals(lan, _trayLan) && sound == _traySound && mode == _trayCompanion) return;
        if (Quillmere.Data.DATA.UIList.Length == 0) return;
        _trayLan = lan;
        _traySound = sound;
        _trayCompanion = mode;
        Tray.Show(new TrayMenu(Quillmere.Data.DATA.UIText(TrayShowText), Quillmere.Data.DATA.UIText(Quillmere.World.Companion.LabelText), mode == 1,
            Quillmere.Data.DATA.UIText(TraySoundText), sound == 1, Quillmere.Data.DATA.UIText(TrayQuitText), lan == "ara"));
    }

    /// <summary>The tray menu's texts: show the game, sound, quit (companion mode is the settings button's).</summary>
    public const int TrayShowText = 2810, TraySoundText = 2812, TrayQuitText = 2814;

    // The desktop's requests are taken at this one point of the frame; the game decides what they do.
    private void TakeRequests()
    {
        if (_requests is null) return;
        while (_requests.TryTakeLine(out var line)) VerboseLog?.Invoke(line);
        while (_requests.TryTake(out var request))
        {
            switch (request.Kind)
            {
                case DesktopRequestKind.ShowGame:
                    // The companion gives the full window back below, in this same frame; the
                    // window is raised once it has.
                    if (Companion.Active || Companion.Wanted) Companion.Leave();
                    _raise = true;
                    break;
                case DesktopRequestKind.ToggleCompanion:
                    Companion.Toggle();
                    break;
                case DesktopRequestKind.ToggleSound:
                    Quillmere.UI.BasicUIManager.SwitchSound();
                    break;
                case DesktopRequestKind.MotionChanged:
                    _engine.System.PrefersReducedMotion = request.Argument == 1;
                    break;
                case DesktopRequestKind.Quit:
                    // Ends the frame loop as the window's close button does: the quit saves.
                    _quitAsked = true;
                    break;
                case DesktopRequestKind.ShowShop:
                    if (Companion.Active || Companion.Wanted) Companion.Leave();
                    _raise = true;
                    Quillmere.UI.BasicUIManager.Instance?.OpenShopAt(request.Argument);
                    break;
            }
        }
    }

    private void Raise()
    {
        _raise = false;
        if (CompanionShown) return;
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
    }

    /// <summary>The renderer's view in companion mode: the full game's screen at the companion's pixel scale.</summary>
    private ViewTransform CompanionView => _companion!.View(_engine.ScreenHeight);

    private readonly RetainedFrame _retained = new();
    private bool _drawnOnce;
    private readonly RedrawCheck? _redrawCheck;
    private long _updates;
    private long _recordedAt = -1;
    private DrawList? _recordedInto;
    private readonly PresentedFrame _presented = new();

    /// <summary>The window's kept picture: how much of it the frames drew again (the bench reads it).</summary>
    public RetainedFrame Retained => _retained;

    /// <summary>Draws the frame into the window, again only where it differs from the picture kept from the last one.</summary>
    public void Draw(in ViewTransform view)
    {
        if (CompanionShown)
        {
            // The companion draws straight into its see-through window, whole, and only when its
            // picture changed (the window asks Changed first): it runs all day.
            _retained.Forget();
            Record(view);
            _presented.PresentChanges(kept: false);
        }
        // The first frame is drawn straight into the window too: making the kept picture's
        // texture, and the copy's own shader state, would hold up the first frame by about 5 ms;
        // the second frame draws the kept picture whole instead.
        else if (!_drawnOnce || !_retained.Fits(view.WindowWidth, view.WindowHeight))
        {
            _drawnOnce = true;
            _retained.Forget();
            DrawWhole(view);
        }
        else
        {
            Record(view);
            _retained.Present();
            _redrawCheck?.AfterPresent(_retained, this, view);
        }
        NotePictures();
    }

    /// <summary>
    /// The companion brings the window's back buffer up to its frame only where the frame changed,
    /// and the window shows just those rectangles; the full game returns null and is drawn by
    /// <see cref="Draw"/>, through its own kept picture.
    /// </summary>
    public DirtyRegion? DrawChanges(in ViewTransform view, bool kept)
    {
        if (!CompanionShown) return null;
        _retained.Forget();
        Record(view);
        var changes = _presented.PresentChanges(kept);
        _redrawCheck?.AfterChanges(_presented, this, view);
        NotePictures();
        return changes;
    }

    private bool _picturesBusy;

    /// <summary>
    /// A progress line once the pictures a frame asked for are all drawn (they are rasterised on
    /// workers, and a frame before shows the screen without them): the first frame that shows
    /// a new screen whole.
    /// </summary>
    private void NotePictures()
    {
        var busy = _renderer.Busy;
        if (_picturesBusy && !busy) _engine.Log.Info(PicturesReadyLine);
        _picturesBusy = busy;
    }

    /// <summary>The line <see cref="NotePictures"/> writes.</summary>
    public const string PicturesReadyLine = "pictures ready";

    public void DrawWhole(in ViewTransform view)
    {
        Quads.BeginFrame(false, view.WindowWidth, view.WindowHeight);
        DrawScene(view);
        Quads.EndFrame();
    }

    /// <summary>Goes through the frame without drawing it and compares it with the picture kept.</summary>
    public bool Changed(in ViewTransform view)
    {
        if (CompanionShown)
        {
            Record(view);
            return _presented.Changed();
        }
        if (!_retained.Fits(view.WindowWidth, view.WindowHeight)) return true;
        Record(view);
        return _retained.FindChanges();
    }

    /// <summary>The companion's frames drawn into its window (the bench reads it).</summary>
    public long CompanionPresented => _presented.Frames;

    /// <summary>The companion's window areas drawn, summed over its frames (the bench reads it).</summary>
    public double CompanionRedrawnScreens => _presented.RedrawnScreens;

    // Once per game update: the check for changes and the drawing that follows share one recording.
    private void Record(in ViewTransform view)
    {
        var into = CompanionShown ? _presented.Next : _retained.Next;
        if (_recordedAt == _updates && ReferenceEquals(_recordedInto, into) && into.WindowWidth == view.WindowWidth && into.WindowHeight == view.WindowHeight) return;
        Quads.BeginFrame(into, view.WindowWidth, view.WindowHeight);
        DrawScene(view);
        Quads.EndFrame();
        _recordedAt = _updates;
        _recordedInto = into;
    }

    private void DrawScene(in ViewTransform view)
    {
        if (CompanionShown && Companion.Dog is { } dog)
        {
            var v = CompanionView;
            _renderer.DrawCompanion(_engine, v, _companion!.Offset(dog, v), Companion.Holder, Companion.Emote, Companion.Bubble,
                _companion.Plate, view.WindowWidth, view.WindowHeight);
            return;
        }
        _renderer.Draw(_engine, view);
    }

    public int FramesPerSecond(int usual) => CompanionShown ? _companion!.FramesPerSecond : usual;

    public bool SeeThrough => CompanionShown;

    public bool DrawsOnlyChanges => CompanionShown;

    private void Screenshot(in ViewTransform view)
    {
        var folder = _screenshotFolder();
        if (folder is null)
        {
            _log("screenshot: the system names no pictures folder" + (OperatingSystem.IsWindows() ? "" : " (set XDG_PICTURES_DIR or HOME)"));
            return;
        }
        var path = Path.Combine(folder, "Quillmere-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png");
        if (GameWindow.SaveFrame(this, view, path))
        {
            _log("screenshot written to " + path);
            // The terminal is not where a player looks: the game says it too, with the file's name.
            Quillmere.UI.Tip.ScreenshotSaved(Path.GetFileName(path));
        }
        else _log("screenshot could not be written to " + path);
    }

    public void Dispose()
    {
        _retained.Dispose();
        _redrawCheck?.Dispose();
        _renderer.Dispose();
        _input.Dispose();
        _meter?.Dispose();
    }
}
