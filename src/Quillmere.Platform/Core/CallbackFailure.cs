namespace Quillmere.Platform;

/// <summary>
/// The one line the engine writes when a callback it called throws: who owned the callback, which
/// callback it was, where in the tree, and the fault. The frame goes on after it, so one broken
/// listener or timer never takes the quit save or the rest of the game with it.
/// </summary>
internal static class CallbackFailure
{
    public static void Report(Component owner, string callback, Exception ex) =>
        Report(owner.GetType().Name, callback, owner.GameObject.Transform.Path, ex);

    public static void Report(string owner, string callback, string? path, Exception ex) =>
        Engine.Current?.Log.Error(Line(owner, callback, path, ex));

    public static string Line(string owner, string callback, string? path, Exception ex)
    {
        var where = path is null ? "" : $" on '{path}'";
        return $"{owner}.{callback}{where} failed: {ex.GetType().Name}: {ex.Message}";
    }
}
