using System.Collections;

namespace Quillmere.Platform;

/// <summary>
/// Behaviour attached to a game object. Override only the callbacks you need: the engine ticks a
/// component only for the per-frame callbacks its type declares in <see cref="Ticks"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public RectTransform? RectTransform => GameObject.Transform as RectTransform;
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    /// <summary>True when this component's callbacks run: enabled, alive, object active in the tree.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal void Attach(GameObject owner) => GameObject = owner;

    /// <summary>When the component is created (or its object is first activated).</summary>
    protected internal virtual void Awake() { }

    /// <summary>Before the component's first frame.</summary>
    protected internal virtual void Start() { }

    /// <summary>
    /// Which of <see cref="Update"/> and <see cref="FixedUpdate"/> this type overrides. A type that
    /// overrides one says so here, beside the override: the engine reads it when the component
    /// wakes instead of looking for overrides by reflection, which a trimmed, ahead-of-time
    /// compiled program cannot do. A test holds every component type's declaration to its overrides.
    /// </summary>
    protected internal virtual FrameCallbacks Ticks => FrameCallbacks.None;
    protected internal virtual void Update() { }

    /// <summary>Each fixed step of <see cref="Time.FixedDeltaTime"/> seconds.</summary>
    protected internal virtual void FixedUpdate() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Finds a descendant by path and returns its component, or null.</summary>
    public T? Find<T>(string path) where T : class => Transform.Find(path)?.GameObject.GetComponent<T>();

    /// <summary>Starts a routine; its first step runs now, the rest after each yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.RequireCurrent().Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => routine?.Stop();

    public void StopAllCoroutines() => Engine.Current?.Routines.StopAll(this);

    /// <summary>Calls back after a delay in scaled seconds, unless the component is gone by then.</summary>
    public void Invoke(Action callback, float delay) => Engine.RequireCurrent().Routines.Delay(this, callback, delay);

    /// <summary>As <see cref="Invoke(Action,float)"/>, with a state passed to the callback so it need not capture.</summary>
    public void Invoke<TState>(Action<TState> callback, TState state, float delay) =>
        Engine.RequireCurrent().Routines.Delay(this, callback, state, delay);

    public void CancelInvoke() => Engine.Current?.Routines.CancelDelays(this);
}
