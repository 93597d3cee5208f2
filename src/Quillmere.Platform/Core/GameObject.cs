namespace Quillmere.Platform;

/// <summary>A node of the object tree: a name, an active flag, a transform, components and children.</summary>
public sealed class GameObject
{
    internal readonly List<Component> componentList = new();
    private bool _activeSelf = true;
    internal Scene? rootScene;
    internal bool pendingDestroy;

    // The layout node and file this object was built from, so a live template can be copied.
    internal LayoutNode? builtFrom;
    internal string? builtFromFile;

    public string Name;
    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public bool IsDestroyed { get; internal set; }
    internal Engine? Engine { get; }

    /// <summary>Creates an object in the running engine; interface objects get a rect transform.</summary>
    public GameObject(string name, bool isRect = false)
    {
        Name = name;
        Engine = Engine.Current;
        Transform = isRect ? new RectTransform() : new Transform();
        Transform.GameObject = this;
        Engine?.MarkHierarchyChanged();
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>The scene this object belongs to, through its root.</summary>
    public Scene? Scene
    {
        get
        {
            var t = Transform;
            while (t.Parent is not null) t = t.Parent;
            return t.GameObject.rootScene;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Engine?.OnActivationChanged(this);
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < componentList.Count; i++)
            if (componentList[i] is T t && !componentList[i].IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < componentList.Count; i++)
            if (componentList[i] is T t && !componentList[i].IsDestroyed) results.Add(t);
    }

    public IReadOnlyList<Component> Components => componentList;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component; it wakes at once if the object is active, else when it first becomes active.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        componentList.Add(component);
        if (Engine is not null && !Engine.Building && ActiveInHierarchy) Engine.Wake(component);
        return component;
    }

    internal void OnReparented(GameObject? newParent)
    {
        if (newParent is not null) rootScene = null;
        Engine?.OnActivationChanged(this);
    }

    // ---- static helpers in the style game code expects ----

    /// <summary>Finds an object by name among all loaded scenes, active objects first.</summary>
    public static GameObject? Find(string name) => Engine.Current?.FindObject(name);

    /// <summary>Destroys an object at the end of the frame.</summary>
    public static void Destroy(GameObject? obj) => Engine.Current?.Destroy(obj);

    public static void DontDestroyOnLoad(GameObject obj) => Engine.Current?.DontDestroyOnLoad(obj);

    public static GameObject Instantiate(Layout template, Transform? parent) =>
        Engine.RequireCurrent().Instantiate(template, parent);

    /// <summary>
    /// Builds a fresh copy of an object of a loaded layout (such as an inactive row template kept in
    /// a scene) under a parent: the copy is as the layout describes it, not as code changed it since.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent) =>
        Engine.RequireCurrent().Instantiate(original, parent);

    public override string ToString() => Transform.Path;
}
