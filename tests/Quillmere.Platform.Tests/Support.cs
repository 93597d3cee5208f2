/*
 * Supplies what the platform tests share: a journal, components that write to it, a small game
 * that registers them, and the Fixture helpers that boot a headless host. Boot builds the host
 * around a TestGame and runs one frame, after which the named scene's objects can be found.
 * Recorder components then log their callbacks to the Journal, whose line order a test can
 * compare.
 */
using System.Collections;

namespace Quillmere.Platform.Tests;

/// <summary>What the test components did, in order, on this test's thread.</summary>
public static class Journal
{
    /// <summary>
    /// Thread-static, so tests running in parallel on other threads do not mix their lines. It is
    /// created on first use because an initialiser on such a field runs for one thread only and
    /// would leave null on the others.
    /// </summary>
    [ThreadStatic] private static List<string>? _lines;
    public static List<string> Lines => _lines ??= new();
    public static void Add(string line) => Lines.Add(line);
    public static void Clear() => Lines.Clear();
}

/// <summary>Logs each callback as "Object.Callback"; a test can hook its Update.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Hooks run after the callback's own journal line, so whatever a hook logs comes after it.
    /// </summary>
    public Action<Recorder>? OnUpdate, OnFixedUpdate;
    private string Name => GameObject.Name;
    protected internal override void Awake() => Journal.Add(Name + ".Awake");
    protected internal override void Start() => Journal.Add(Name + ".Start");
    protected internal override FrameCallbacks Ticks => FrameCallbacks.Update | FrameCallbacks.FixedUpdate;
    protected internal override void Update()
    {
        Journal.Add(Name + ".Update");
        OnUpdate?.Invoke(this);
    }
    protected internal override void FixedUpdate()
    {
        Journal.Add(Name + ".FixedUpdate");
        OnFixedUpdate?.Invoke(this);
    }
    protected internal override void OnDestroy() => Journal.Add(Name + ".OnDestroy");

    // Called by animation clip events.
    public Action? OnPing;

    public void Ping()
    {
        Journal.Add(Name + ".Ping");
        OnPing?.Invoke();
    }
    public void Pong() => Journal.Add(Name + ".Pong");
}

/// <summary>A steady load: an endless tween, a routine that yields every frame, an animator in a looping state.</summary>
public sealed class Ticker : Component
{
    public int Frames;
    /// <summary>
    /// The tween repeats without end (-1 loops) and the routine never finishes, so the load stays
    /// the same for as long as frames run. The animator is optional.
    /// </summary>
    protected internal override void Start()
    {
        Tweens.Rotate(Transform, -360, 1).SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear);
        StartCoroutine(Count());
        GetComponent<Animator>()?.Play("Spin");
    }

    private IEnumerator Count()
    {
        while (true)
        {
            // Counted before the yield, so the first run of the routine already counts one.
            Frames++;
            yield return null;
        }
    }
}

public sealed class TestGame(string firstScene) : IGame
{
    public string FirstScene { get; } = firstScene;
    public void ResetStatics() => Journal.Clear();
    public void Register(ComponentRegistry registry)
    {
        registry.Register<Recorder>();
        registry.Register<Ticker>();
        // Clip events refer to operations by name, so each method they call needs its own entry
        // here.
        registry.Operation<Recorder>(nameof(Recorder.Ping), static r => r.Ping());
        registry.Operation<Recorder>(nameof(Recorder.Pong), static r => r.Pong());
    }
}

public static class Fixture
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    /// <summary>A host on the test resources, with its first scene applied (one frame of the given length run).</summary>
    public static HeadlessHost Boot(string scene, float firstFrame = 0.02f, float width = 1080, float height = 1920, string? dataDir = null)
    {
        var host = new HeadlessHost(new TestGame(scene), new HostOptions
        {
            ResourceRoot = Root,
            DataDirectory = dataDir,
            ScreenWidth = width,
            ScreenHeight = height,
            FrameTime = 0.02f,
        });
        // This frame applies the first scene, and its length may differ from the 0.02 s of later
        // steps.
        host.StepFrame(firstFrame);
        return host;
    }

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "quillmere-engine-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// A copy, so errors logged later do not change a list that a test already holds.
    /// </summary>
    public static List<string> Errors(this HeadlessHost host) => host.Errors.ToList();
}
