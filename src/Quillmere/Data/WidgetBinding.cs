namespace Quillmere.Data;

/// <summary>Finding a screen's widgets by path, for screens that cannot work without them.</summary>
public static class WidgetBinding
{
    /// <summary>
    /// The widget at <paramref name="path"/> under the screen, or null with one error line naming
    /// the screen (<paramref name="screen"/>, as players and testers call it) when the layout lacks it.
    /// </summary>
    public static T? Require<T>(this Component owner, string screen, string path) where T : class
    {
        var found = owner.Find<T>(path);
        if (found is null) Debug.LogError($"{screen} '{owner.Transform.Path}' 缺少 \"{path}\"（{typeof(T).Name}）");
        return found;
    }
}
