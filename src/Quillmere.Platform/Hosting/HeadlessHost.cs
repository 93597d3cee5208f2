using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// Runs a game without a window: boot, step time, click widgets as the pointer would, read the
/// log, the sounds and the objects. Tests and tools drive the game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataDir;

    public HeadlessHost(IGame game, HostOptions? options = null)
    {
        options ??= new HostOptions();
        Options = options;
        Game = game;
        ResourceRoot = options.ResourceRoot ?? FindAssets();
        _ownsDataDir = options.DataDirectory is null;
        DataDirectory = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "quillmere-test-" + Guid.NewGuid().ToString("N"));
        Clock = new ManualClock(options.StartTime);
        Audio = new SilentAudio();
        Engine = GameBoot.Start(game, new EngineOptions
        {
            ResourceRoot = ResourceRoot,
            DataDirectory = DataDirectory,
            Seed = options.Seed,
            TimeProvider = Clock,
            Language = options.Language,
            WindowWidth = options.ScreenWidth,
            WindowHeight = options.ScreenHeight,
            LogSink = options.LogSink,
            Audio = Audio,
            GameOptions = options.GameOptions,
            PrefersReducedMotion = options.PrefersReducedMotion,
            Desktop = options.Desktop,
        });
    }

    public IGame Game { get; }
    public HostOptions Options { get; }
    public Engine Engine { get; }
    public ManualClock Clock { get; }
    public SilentAudio Audio { get; }
    public string ResourceRoot { get; }
    public string DataDirectory { get; }
    public IReadOnlyList<LogLine> Log => Engine.Log.Lines;
    public IEnumerable<string> Errors => Engine.Log.Lines.Where(l => l.IsError).Select(l => l.Text);

    /// <summary>Runs frames of the host's frame time; the wall clock moves with them.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.MakeCurrent();
            Clock.Advance(TimeSpan.FromSeconds(Options.FrameTime));
            Engine.Tick(Options.FrameTime);
        }
    }

    /// <summary>Runs frames until at least the given game seconds have passed.</summary>
    public void StepSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / Options.FrameTime - 1e-6);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs one frame of a custom length (long frames test catch-up and wrapping).</summary>
    public void StepFrame(float seconds)
    {
        Engine.MakeCurrent();
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        Engine.Tick(seconds);
    }

    /// <summary>An object by path from its root's name ("BasicUI/Canvas/BtnShop"), or by plain name.</summary>
    public GameObject? Find(string path) => path.Contains('/') ? Engine.FindPath(path) : Engine.FindObject(path);

    public T? Find<T>(string path) where T : class => Find(path)?.GetComponent<T>();

    /// <summary>
    /// Presses and releases the pointer on the centre of the object, as a player would, and runs the
    /// frame in which the click lands. Returns false (and clicks nothing) when no pointer could
    /// reach it: missing, inactive, not interactable or covered by something above it.
    /// </summary>
    public bool Click(string path)
    {
        var go = Find(path);
        if (go is null || !go.ActiveInHierarchy || go.Transform is not RectTransform rt) return false;
        var center = rt.ScreenRect.Center;
        if (!CanPointerReach(go, center)) return false;
        ClickAt(center);
        return true;
    }

    /// <summary>Whether a press at the point would go to this object's widget.</summary>
    public bool CanPointerReach(GameObject go, Vector2 point)
    {
        var hit = Engine.Events.Raycast(point);
        if (hit is null) return false;
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IPointerTarget p)
                    return t.GameObject == go && p.AcceptsPointer;
            }
        }
        return false;
    }

    /// <summary>
    /// Clicks at a pixel of the host's screen (origin top-left), mapped through the play area as
    /// the window maps the mouse; a pixel on the backdrop lands outside the virtual screen.
    /// </summary>
    public void ClickAtWindow(Vector2 windowPixel) => ClickAt(Engine.PlayArea.ToVirtual(windowPixel));

    public void ClickAt(Vector2 screenPoint)
    {
        Engine.Input.PressPointer(screenPoint);
        Engine.Input.ReleasePointer(screenPoint);
        Step();
    }

    /// <summary>Presses at one point, moves to another over a few frames and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 5)
    {
        Engine.Input.PressPointer(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Engine.Input.MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        Engine.Input.ReleasePointer(to);
        Step();
    }

    public void PressKey(Key key)
    {
        Engine.Input.PressKey(key);
        Step();
    }

    /// <summary>A key pressed with Shift held (Shift+Tab), and the frame it lands in.</summary>
    public void PressKey(Key key, bool shift)
    {
        Engine.Input.ShiftHeld = shift;
        Engine.Input.PressKey(key);
        Step();
        Engine.Input.ShiftHeld = false;
    }

    /// <summary>A gamepad button pressed, and the frame it lands in.</summary>
    public void PressPad(PadButton button)
    {
        Engine.Input.PressPad(button);
        Step();
    }

    /// <summary>Leans the pad's stick (or holds the d-pad) one way for a time, then lets it go.</summary>
    public void HoldStick(Vector2 direction, double seconds)
    {
        Engine.Input.PadDirection = direction;
        StepSeconds(seconds);
        Engine.Input.PadDirection = Vector2.Zero;
        Step();
    }

    /// <summary>The keyboard focus, and whether its ring shows.</summary>
    public FocusNavigator Focus => Engine.Events.Navigator;

    /// <summary>Ends the run as closing the window would: components hear OnApplicationQuit.</summary>
    public void Quit() => Engine.Quit();

    public void Dispose()
    {
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The "assets" folder of the repository, found upwards from the running program.</summary>
    public static string FindAssets()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Scenes")) || Directory.Exists(Path.Combine(candidate, "Data"))) return candidate;
            dir = dir.Parent;
        }
        var env = Environment.GetEnvironmentVariable("QUILLMERE_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        foreach (var attr in typeof(HeadlessHost).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false))
        {
            if (attr is System.Reflection.AssemblyMetadataAttribute { Key: "QuillmereAssets", Value: { } built } && Directory.Exists(built)) return built;
        }
        throw new DirectoryNotFoundException("no assets folder found above " + AppContext.BaseDirectory);
    }
}
