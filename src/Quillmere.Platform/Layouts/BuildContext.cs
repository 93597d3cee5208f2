/*
 * Carries the file name and engine through one build and queues closures that link widgets to
 * child objects, so whoever creates the context must call RunBindings after the subtree exists.
 */
using System.Text.Json;

namespace Quillmere.Platform;

/// <summary>State of one layout build: the file for error messages and the bindings to run at the end.</summary>
internal sealed class BuildContext(Engine engine, string file)
{
    private readonly List<(GameObject Go, Action Bind)> _later = new();
    public Engine Engine { get; } = engine;
    public string File { get; } = file;

    public LayoutException Error(GameObject go, string problem) => new($"{File}: {go.Transform.Path}: {problem}");

    public void Later(GameObject go, Action bind) => _later.Add((go, bind));

    public void RunBindings()
    {
        // Bindings run in the order they were queued; the first one that throws stops the rest.
        for (int i = 0; i < _later.Count; i++) _later[i].Bind();
        _later.Clear();
    }

    public GameObject Child(GameObject go, string path) =>
        go.Transform.Find(path)?.GameObject ?? throw Error(go, $"no child \"{path}\"");

    public Sprite? SpriteOrNull(JsonElement widget, string field, GameObject go)
    {
        // Absent, non-string and empty values mean no picture; a path that loads nothing is an
        // error.
        if (!widget.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.String) return null;
        var path = v.GetString()!;
        if (path.Length == 0) return null;
        return Engine.Resources.Load<Sprite>(path) ?? throw Error(go, $"no picture \"{path}\"");
    }
}
