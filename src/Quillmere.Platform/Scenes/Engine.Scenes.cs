namespace Quillmere.Platform;

public sealed partial class Engine
{
    private readonly List<Scene> _scenes = new();
    private readonly Scene _dontDestroy;
    private List<SceneOp> _sceneOps = new();
    private List<SceneOp> _sceneOpsApplying = new();
    private int _loadCounter;

    private readonly record struct SceneOp(bool Load, string Name, LoadSceneMode Mode, Scene? Target = null);

    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    /// <summary>
    /// How many times a scene was loaded alone, replacing every loaded scene (the loading screen
    /// giving way to the main scene). A renderer lets go of what only the replaced scenes showed.
    /// </summary>
    public int SingleLoads { get; private set; }

    /// <summary>The scene that holds objects kept across scene loads.</summary>
    public Scene PersistentScene => _dontDestroy;

    internal void QueueLoad(string name, LoadSceneMode mode) => _sceneOps.Add(new SceneOp(true, name, mode));

    internal void QueueUnload(string name) => _sceneOps.Add(new SceneOp(false, name, LoadSceneMode.Single));

    /// <summary>Unloads that very scene at the next frame boundary, not the first of its name.</summary>
    internal void QueueUnload(Scene scene) => _sceneOps.Add(new SceneOp(false, scene.Name, LoadSceneMode.Single, scene));

    /// <summary>Whether a load of that scene is waiting for the next frame boundary.</summary>
    public bool IsLoadQueued(string name)
    {
        for (int i = 0; i < _sceneOps.Count; i++)
            if (_sceneOps[i].Load && _sceneOps[i].Name == name) return true;
        return false;
    }

    /// <summary>Loads a scene now, outside the frame order: for booting and for tests.</summary>
    public Scene? LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (mode == LoadSceneMode.Single) UnloadAll();
        return BuildScene(name);
    }

    private void ApplySceneOps()
    {
        if (_sceneOps.Count == 0) return;
        // Loads requested while these apply (a new scene's Awake asking for another) wait a frame.
        (_sceneOps, _sceneOpsApplying) = (_sceneOpsApplying, _sceneOps);
        for (int i = 0; i < _sceneOpsApplying.Count; i++)
        {
            var op = _sceneOpsApplying[i];
            if (!op.Load && op.Target is { } target) UnloadNow(target);
            else if (!op.Load) UnloadNow(op.Name);
            else
            {
                if (op.Mode == LoadSceneMode.Single) UnloadAll();
                BuildScene(op.Name);
            }
        }
        _sceneOpsApplying.Clear();
        Compact();
    }

    private void UnloadAll()
    {
        SingleLoads++;
        for (int i = _scenes.Count - 1; i >= 0; i--) DestroyScene(_scenes[i]);
        _scenes.Clear();
    }

    /// <summary>Unloads the first loaded scene of that name now; logs when there is none.</summary>
    public void UnloadNow(string name)
    {
        var scene = GetScene(name);
        if (scene is null)
        {
            Log.Info($"scene '{name}' is not loaded; nothing to unload");
            return;
        }
        DestroyScene(scene);
        _scenes.Remove(scene);
    }

    private void UnloadNow(Scene scene)
    {
        // Already gone (unloaded by name meanwhile, or twice asked for): nothing to do.
        if (!scene.IsLoaded || !_scenes.Contains(scene)) return;
        DestroyScene(scene);
        _scenes.Remove(scene);
    }

    private void DestroyScene(Scene scene)
    {
        for (int i = scene.roots.Count - 1; i >= 0; i--) DestroyNow(scene.roots[i]);
        scene.roots.Clear();
        scene.IsLoaded = false;
        Log.Info($"scene '{scene.Name}' unloaded");
    }

    public Scene? GetScene(string name)
    {
        for (int i = 0; i < _scenes.Count; i++) if (_scenes[i].Name == name) return _scenes[i];
        return null;
    }

    private Scene? BuildScene(string name)
    {
        Layout? layout;
        try
        {
            layout = Resources.Load<Layout>("Scenes/" + name);
        }
        catch (LayoutException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
        if (layout is null)
        {
            Log.Error($"there is no scene '{name}' (assets/Scenes/{name}.json)");
            return null;
        }
        var scene = new Scene(name, ++_loadCounter);
        var built = new List<GameObject>();
        Building = true;
        try
        {
            var ctx = new BuildContext(this, layout.FilePath.Length > 0 ? Resources.RelativeName(layout.FilePath) : name);
            foreach (var node in layout.Roots)
            {
                var go = LayoutBuilder.Build(node, null, ctx);
                go.rootScene = scene;
                built.Add(go);
            }
            ctx.RunBindings();
        }
        catch (LayoutException ex)
        {
            Building = false;
            foreach (var go in built) DestroyNow(go);
            Log.Error(ex.Message);
            return null;
        }
        finally
        {
            Building = false;
        }
        scene.roots.AddRange(built);
        _scenes.Add(scene);
        MarkHierarchyChanged();
        for (int i = 0; i < built.Count; i++) WakeTree(built[i]);
        // A progress line (the log file, or the terminal with --verbose): what the player sees
        // next, in order, for a report of a fault and for a test that waits on the game.
        Log.Info($"scene '{name}' loaded");
        return scene;
    }

    /// <summary>Copies a template under a parent (or as a root of the newest scene) and wakes it.</summary>
    public GameObject Instantiate(Layout template, Transform? parent)
    {
        if (template.Roots.Count != 1) throw new LayoutException($"{template.Path}: a template must hold exactly one object");
        return BuildCopy(template.Roots[0], parent, Resources.RelativeName(template.FilePath));
    }

    /// <summary>Builds a copy of a layout-built object under a parent (or as a root of the newest scene) and wakes it.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent)
    {
        var node = original.builtFrom
            ?? throw new InvalidOperationException($"{original.Transform.Path} was not built from a layout, so it cannot be copied");
        return BuildCopy(node, parent, original.builtFromFile ?? original.Name);
    }

    private GameObject BuildCopy(LayoutNode node, Transform? parent, string file)
    {
        GameObject go;
        Building = true;
        try
        {
            var ctx = new BuildContext(this, file);
            go = LayoutBuilder.Build(node, parent, ctx);
            ctx.RunBindings();
        }
        finally
        {
            Building = false;
        }
        if (parent is null)
        {
            var scene = _scenes.Count > 0 ? _scenes[^1] : _dontDestroy;
            go.rootScene = scene;
            scene.roots.Add(go);
        }
        MarkHierarchyChanged();
        if (go.ActiveInHierarchy) WakeTree(go);
        return go;
    }

    /// <summary>Adds an object built in code as a root of a scene (the newest when none is given).</summary>
    public void AddRoot(GameObject go, Scene? scene = null)
    {
        scene ??= _scenes.Count > 0 ? _scenes[^1] : _dontDestroy;
        go.Transform.SetParent(null);
        go.rootScene = scene;
        scene.roots.Add(go);
        if (go.ActiveInHierarchy) WakeTree(go);
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var t = go.Transform;
        while (t.Parent is not null) t = t.Parent;
        var root = t.GameObject;
        if (root.rootScene == _dontDestroy) return;
        root.rootScene?.roots.Remove(root);
        root.rootScene = _dontDestroy;
        _dontDestroy.roots.Add(root);
    }

    internal IEnumerable<Scene> AllScenes()
    {
        yield return _dontDestroy;
        foreach (var s in _scenes) yield return s;
    }

    /// <summary>Finds an object by name in all loaded scenes: the first active match, else the first inactive one.</summary>
    public GameObject? FindObject(string name)
    {
        GameObject? inactive = null;
        for (int pass = 0; pass < _scenes.Count + 1; pass++)
        {
            var scene = pass == 0 ? _dontDestroy : _scenes[pass - 1];
            for (int i = 0; i < scene.roots.Count; i++)
            {
                var found = FindIn(scene.roots[i], name, ref inactive);
                if (found is not null) return found;
            }
        }
        return inactive;
    }

    private static GameObject? FindIn(GameObject go, string name, ref GameObject? inactive)
    {
        if (go.IsDestroyed) return null;
        if (go.Name == name)
        {
            if (go.ActiveInHierarchy) return go;
            inactive ??= go;
        }
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindIn(children[i].GameObject, name, ref inactive);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Finds by a path from a root object's name, such as "BasicUI/Canvas/BtnShop".</summary>
    public GameObject? FindPath(string path)
    {
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.roots)
            {
                if (root.Name != rootName || root.IsDestroyed) continue;
                if (slash < 0) return root;
                var t = root.Transform.Find(path[(slash + 1)..]);
                if (t is not null) return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>Root canvases of all loaded scenes, bottom first: by sort order, then load order.</summary>
    public void CollectCanvases(List<Canvas> into)
    {
        into.Clear();
        for (int pass = 0; pass < _scenes.Count + 1; pass++)
        {
            var scene = pass == 0 ? _dontDestroy : _scenes[pass - 1];
            for (int i = 0; i < scene.roots.Count; i++)
            {
                var root = scene.roots[i];
                if (!root.ActiveSelf || root.IsDestroyed) continue;
                var canvas = root.GetComponent<Canvas>();
                if (canvas is null || !canvas.Enabled) continue;
                // Stable insertion keeps equal sort orders in load order.
                int at = into.Count;
                while (at > 0 && into[at - 1].SortOrder > canvas.SortOrder) at--;
                into.Insert(at, canvas);
            }
        }
    }

    /// <summary>Every sprite renderer under active world roots, for drawing in sorting order.</summary>
    public void CollectSprites(List<SpriteRenderer> into)
    {
        into.Clear();
        for (int pass = 0; pass < _scenes.Count + 1; pass++)
        {
            var scene = pass == 0 ? _dontDestroy : _scenes[pass - 1];
            for (int i = 0; i < scene.roots.Count; i++) CollectSpritesIn(scene.roots[i], into);
        }
        // Insertion sort: stable and allocation-free; the list is short and nearly sorted frame to frame.
        for (int i = 1; i < into.Count; i++)
        {
            var x = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].SortingOrder > x.SortingOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = x;
        }
    }

    private static void CollectSpritesIn(GameObject go, List<SpriteRenderer> into)
    {
        if (!go.ActiveSelf || go.IsDestroyed || go.Transform is RectTransform) return;
        var comps = go.componentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is SpriteRenderer sr && sr.Enabled && !sr.IsDestroyed && sr.Sprite is not null) into.Add(sr);
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) CollectSpritesIn(children[i].GameObject, into);
    }

    internal void ForEachComponent(Action<Component> action)
    {
        foreach (var scene in AllScenes().ToList())
            foreach (var root in scene.roots.ToList()) ForEachIn(root, action);
    }

    private static void ForEachIn(GameObject go, Action<Component> action)
    {
        foreach (var c in go.componentList.ToList()) if (!c.IsDestroyed) action(c);
        foreach (var child in go.Transform.children.ToList()) ForEachIn(child.GameObject, action);
    }
}
