namespace Quillmere.Platform;

/// <summary>A loaded layout: its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int loadIndex)
    {
        Name = name;
        LoadIndex = loadIndex;
    }

    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Increases with each load; later scenes draw and take the pointer above earlier ones.</summary>
    internal int LoadIndex { get; }

    public IReadOnlyList<GameObject> RootObjects => roots;
}

public enum LoadSceneMode
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "the scene API's own name for a load that replaces the loaded scenes")]
    Single,
    Additive,
}

/// <summary>The running engine's scene loader, for game code.</summary>
public static class SceneManager
{
    /// <summary>Loads a scene at the start of the next frame.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        Engine.RequireCurrent().QueueLoad(name, mode);

    /// <summary>Unloads a scene at the next frame boundary.</summary>
    public static void UnloadSceneAsync(string name) => Engine.RequireCurrent().QueueUnload(name);

    /// <summary>
    /// Unloads that very scene at the next frame boundary: a screen closing itself names its own
    /// scene, so another loaded under the same name stays.
    /// </summary>
    public static void UnloadSceneAsync(Scene scene) => Engine.RequireCurrent().QueueUnload(scene);

    /// <summary>Loaded, or asked for and loading at the next frame boundary.</summary>
    public static bool IsLoadedOrLoading(string name) =>
        Engine.Current is { } e && (e.GetScene(name) is not null || e.IsLoadQueued(name));

    /// <summary>Unloads a scene now: its objects are destroyed before this returns.</summary>
    public static void UnloadScene(string name) => Engine.RequireCurrent().UnloadNow(name);

    public static Scene? GetSceneByName(string name) => Engine.RequireCurrent().GetScene(name);

    public static bool IsLoaded(string name) => Engine.Current?.GetScene(name) is not null;
}
