namespace Quillmere.Platform;

/// <summary>
/// The object tree, its scenes and the frame loop. One frame, always in this order:
/// <list type="number">
/// <item>pending scene loads and unloads are applied;</item>
/// <item>fixed steps due from the accumulator run (<see cref="Component.FixedUpdate"/>), after the
/// Start of any component that has not started yet;</item>
/// <item>pointer and keyboard events are delivered;</item>
/// <item>components created since the last frame start, then every ticking component updates;</item>
/// <item>routines and delayed calls run;</item>
/// <item>tweens and animators advance;</item>
/// <item>objects destroyed during the frame go;</item>
/// <item>the steps asked for at the frame's end run (the save of a changed state);</item>
/// <item>the window draws (outside the engine).</item>
/// </list>
/// </summary>
public sealed partial class Engine
{
    [ThreadStatic] private static Engine? _current;

    private readonly List<Component> _updaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Camera> _cameras = new();
    internal readonly List<WorldClickable> WorldClickables = new();
    internal readonly List<Animator> Animators = new();
    private bool _quitting;

    public Engine(EngineOptions options)
    {
        _current = this;
        Options = options;
        Log = new DebugLog(options.LogSink, options.VerboseLog);
        Clock = new FrameClock();
        Routines = new RoutineRunner(this);
        Random = new RandomSource(options.Seed);
        Resources = new ResourceLoader(options.ResourceRoot, this);
        System = new SystemServices(options.TimeProvider, options.Language) { PrefersReducedMotion = options.PrefersReducedMotion, Desktop = options.Desktop ?? NoDesktopSession.Instance };
        Input = new InputState();
        Events = new EventSystem(this);
        Audio = options.Audio ?? new SilentAudio();
        Tweens = new TweenManager(this);
        Prefs = new PreferencesStore(options.DataDirectory, Log);
        SetWindowSize(options.WindowWidth, options.WindowHeight);
        _dontDestroy = new Scene("DontDestroyOnLoad", -1);
    }

    /// <summary>The engine of this thread, which the static helpers (<see cref="Time"/>, <see cref="SceneManager"/>, ...) use.</summary>
    public static Engine? Current => _current;

    public static Engine RequireCurrent() => _current ?? throw new InvalidOperationException("no engine is running");

    public EngineOptions Options { get; }
    public DebugLog Log { get; }
    public FrameClock Clock { get; }
    public RoutineRunner Routines { get; }
    public RandomSource Random { get; }
    public ResourceLoader Resources { get; }
    public ComponentRegistry Registry { get; } = new();
    public PreferencesStore Prefs { get; }
    public SystemServices System { get; }
    public InputState Input { get; }
    public EventSystem Events { get; }
    public IAudioBackend Audio { get; }
    public TweenManager Tweens { get; }

    /// <summary>Virtual screen: always 1080 wide; the height follows the window's shape between 9:16 and 9:21 (see <see cref="PlayArea"/>).</summary>
    public float ScreenWidth { get; private set; } = 1080;
    public float ScreenHeight { get; private set; } = 1920;

    /// <summary>Where the virtual screen lies in the window, and the mapping between the two.</summary>
    public PlayArea PlayArea { get; private set; } = new(1080, 1920);

    /// <summary>Changes whenever objects are created, destroyed, moved in the tree or switched on or off.</summary>
    public long HierarchyVersion { get; private set; }

    /// <summary>Set while a layout is being built, so components wait to wake until the tree is whole.</summary>
    internal bool Building { get; private set; }

    public bool IsQuitting => _quitting;

    /// <summary>
    /// Animations leave out turning, sliding and growing and keep their fades, colours and the
    /// times of their events, so less moves on screen while everything happens when it would.
    /// </summary>
    public bool ReducedMotion => MotionChoice ?? System.PrefersReducedMotion;

    /// <summary>The player's own choice of less motion; null follows the desktop's wish.</summary>
    public bool? MotionChoice { get; set; }

    public void SetWindowSize(float width, float height)
    {
        if (width <= 0 || height <= 0) return;
        PlayArea = new PlayArea(width, height);
        ScreenWidth = PlayArea.Width;
        ScreenHeight = PlayArea.Height;
        MarkHierarchyChanged();
    }

    internal void MarkHierarchyChanged() => HierarchyVersion++;

    /// <summary>Makes this engine the current one of the thread (tests that hold two engines switch between them).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Runs one frame of the given length in unscaled seconds.</summary>
    public void Tick(float unscaledDelta)
    {
        _current = this;
        InFrame = true;
        try { TickFrame(unscaledDelta); }
        finally { InFrame = false; }
        RunFrameEnd();
    }

    private void TickFrame(float unscaledDelta)
    {
        ApplySceneOps();
        int steps = Clock.BeginFrame(unscaledDelta);
        Audio.Update(Clock.UnscaledTime);
        // Start comes before a component's first fixed step as well as before its first update.
        if (steps > 0) RunStarts();
        Clock.InFixedStep = true;
        for (int s = 0; s < steps; s++)
        {
            for (int i = 0; i < _fixedUpdaters.Count; i++)
            {
                var c = _fixedUpdaters[i];
                if (!c.IsActiveAndEnabled || !c.started) continue;
                try { c.FixedUpdate(); } catch (Exception ex) { Report(c, "FixedUpdate", ex); }
            }
        }
        Clock.InFixedStep = false;
        Input.BeginFrame();
        Events.Process(Input);
        RunStarts();
        for (int i = 0; i < _updaters.Count; i++)
        {
            var c = _updaters[i];
            if (!c.IsActiveAndEnabled || !c.started) continue;
            try { c.Update(); } catch (Exception ex) { Report(c, "Update", ex); }
        }
        Routines.Step();
        Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        for (int i = 0; i < Animators.Count; i++)
        {
            var a = Animators[i];
            if (a.IsActiveAndEnabled) a.Step(Clock.DeltaTime);
        }
        ProcessDestroyQueue();
        Input.EndFrame();
    }

    private void RunStarts()
    {
        // Components woken while starting others start in the same pass, before their first update.
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                c.startQueued = false;
                if (c.IsDestroyed || c.started) continue;
                if (!c.IsActiveAndEnabled) { c.startQueued = true; _startQueue.Add(c); continue; }
                c.started = true;
                try { c.Start(); } catch (Exception ex) { Report(c, "Start", ex); }
            }
            if (AllWaiting()) break;
        }
    }

    // Inactive components stay queued; stop when nothing in the queue can start this frame.
    private bool AllWaiting()
    {
        for (int i = 0; i < _startQueue.Count; i++)
            if (_startQueue[i].IsActiveAndEnabled && !_startQueue[i].IsDestroyed) return false;
        return true;
    }

    internal void Report(Component c, string callback, Exception ex) =>
        Log.Error(CallbackFailure.Line(c.GetType().Name, callback, c.GameObject.Transform.Path, ex));

    /// <summary>Wakes a component: Awake now, Start before its first frame, then ticking as its type asks.</summary>
    internal void Wake(Component c)
    {
        if (c.awoken || c.IsDestroyed) return;
        c.awoken = true;
        var kind = c.Ticks;
        if ((kind & FrameCallbacks.Update) != 0) _updaters.Add(c);
        if ((kind & FrameCallbacks.FixedUpdate) != 0) _fixedUpdaters.Add(c);
        switch (c)
        {
            case Camera cam: _cameras.Add(cam); break;
            case WorldClickable wc: WorldClickables.Add(wc); break;
            case Animator an: Animators.Add(an); break;
        }
        try { c.Awake(); } catch (Exception ex) { Report(c, "Awake", ex); }
        if (!c.startQueued && !c.IsDestroyed)
        {
            c.startQueued = true;
            _startQueue.Add(c);
        }
    }

    /// <summary>Wakes every sleeping component of an object that is now active, and its subtree.</summary>
    internal void OnActivationChanged(GameObject go)
    {
        MarkHierarchyChanged();
        if (Building || !go.ActiveInHierarchy) return;
        WakeTree(go);
    }

    private void WakeTree(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.componentList;
        for (int i = 0; i < comps.Count; i++) Wake(comps[i]);
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) WakeTree(children[i].GameObject);
    }

    public void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroyed || go.pendingDestroy) return;
        go.pendingDestroy = true;
        _destroyQueue.Add(go);
    }

    private void ProcessDestroyQueue()
    {
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        Compact();
    }

    /// <summary>Destroys an object and its subtree now: every woken component hears OnDestroy.</summary>
    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var children = go.Transform.children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].GameObject);
        var comps = go.componentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c.awoken)
            {
                try { c.OnDestroy(); } catch (Exception ex) { Report(c, "OnDestroy", ex); }
            }
            c.IsDestroyed = true;
        }
        go.IsDestroyed = true;
        var parent = go.Transform.Parent;
        if (parent is not null) parent.children.Remove(go.Transform);
        go.rootScene?.roots.Remove(go);
        go.rootScene = null;
        MarkHierarchyChanged();
    }

    private long _compactedAt = -1;

    private void Compact()
    {
        // Only walk the lists when something died since the last pass.
        if (_compactedAt == HierarchyVersion) return;
        _compactedAt = HierarchyVersion;
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        _cameras.RemoveAll(static c => c.IsDestroyed);
        WorldClickables.RemoveAll(static c => c.IsDestroyed);
        Animators.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>Calls OnApplicationQuit on every live component, once.</summary>
    public void Quit()
    {
        if (_quitting) return;
        _quitting = true;
        ForEachComponent(static c =>
        {
            if (!c.awoken) return;
            try { c.OnApplicationQuit(); } catch (Exception ex) { Engine.Current?.Report(c, "OnApplicationQuit", ex); }
        });
        RunFrameEnd();
    }

    /// <summary>The world camera: the one on the object named "Main Camera", else the first alive.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
                if (c.GameObject.Name == "Main Camera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public int LiveObjectCount
    {
        get
        {
            int n = 0;
            foreach (var s in AllScenes()) foreach (var r in s.roots) n += CountTree(r);
            return n;
        }
    }

    private static int CountTree(GameObject go)
    {
        int n = 1;
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) n += CountTree(children[i].GameObject);
        return n;
    }
}
