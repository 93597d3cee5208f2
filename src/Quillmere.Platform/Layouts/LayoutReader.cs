/*
 * Parses layout text into a tree of LayoutNode objects that LayoutBuilder later turns into game
 * objects. Read checks the top level and passes each entry to ReadNode, which settles the name and
 * path first and then sends every property through ReadKey; "children" leads back to ReadNode.
 * Keys that are not node fields are looked up in WidgetFactories, which also supplies the
 * permitted field names. Widget values stay as raw JSON until the build, so most mistakes in them
 * surface only then, while unknown keys fail here.
 */
using System.Numerics;
using System.Text.Json;

namespace Quillmere.Platform;

/// <summary>
/// Reads layout files: { "objects": [ NODE, ... ] }. The node format is documented in
/// assets/Scenes/README.md. Unknown keys are errors, so a typo cannot silently drop a widget.
/// </summary>
public static class LayoutReader
{
    /// <summary>
    /// Keep in step with the cases in ReadKey. Reading goes by that switch; this set only answers
    /// IsKnownNodeKey.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
    {
        "name", "active", "pos", "z", "scale", "rot", "rect", "components", "animator", "prefab", "children", "comment",
    };

    private static readonly HashSet<string> RectKeys = new(StringComparer.Ordinal) { "min", "max", "pivot", "size", "stretch" };

    public static Layout Read(string text, string file)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted. The parser's default depth limit of 64
            // still applies, and each level of "children" uses two of it, one for the array and
            // one for the object.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new LayoutException($"{file}: not valid JSON at line {(ex.LineNumber ?? 0) + 1}, position {(ex.BytePositionInLine ?? 0) + 1}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                throw new LayoutException($"{file}: the top level must be an object with an \"objects\" array");
            var roots = new List<LayoutNode>();
            // Nodes keep JsonElement values for "rect" and widgets after the document is disposed.
            // Cloning each root detaches its whole subtree; without it, the builder would read
            // from a disposed document and throw.
            foreach (var o in objects.EnumerateArray()) roots.Add(ReadNode(o.Clone(), file, ""));
            return new Layout { Roots = roots };
        }
    }

    private static LayoutNode ReadNode(JsonElement e, string file, string parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new LayoutException($"{file}: {(parentPath.Length == 0 ? "top level" : parentPath)}: an object must be a JSON object");
        var node = new LayoutNode();
        // The name is read ahead of the other keys, wherever it stands in the object, because
        // their error messages need the path. A missing or non-string name stays empty and is
        // refused next.
        if (e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) node.Name = n.GetString()!;
        if (node.Name.Length == 0) throw new LayoutException($"{file}: {(parentPath.Length == 0 ? "top level" : parentPath)}: an object has no \"name\"");
        // Paths join names with '/', so a slash inside a name would make them ambiguous.
        if (node.Name.Contains('/')) throw new LayoutException($"{file}: {parentPath}: the name \"{node.Name}\" may not hold '/'");
        var path = parentPath.Length == 0 ? node.Name : parentPath + "/" + node.Name;
        // Errors from nested nodes are LayoutExceptions, which the filter below lets through, so
        // the deepest path is the one reported.
        foreach (var p in e.EnumerateObject())
        {
            try
            {
                ReadKey(node, p, file, path);
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException)
            {
                // A value of the wrong JSON kind ("pos": "up") is a layout error like any other.
                throw new LayoutException($"{file}: {path}: \"{p.Name}\" has a value of the wrong kind");
            }
        }
        return node;
    }

    private static void ReadKey(LayoutNode node, JsonProperty p, string file, string path)
    {
        {
            switch (p.Name)
            {
                case "name" or "comment": break;
                // Only a literal false switches the object off; 0 or "false" leaves it active.
                case "active": node.Active = p.Value.ValueKind != JsonValueKind.False; break;
                case "pos": node.Pos = Vec2(p.Value, file, path, "pos"); break;
                case "z": node.Z = p.Value.GetSingle(); break;
                case "scale":
                    // A single number scales both axes: 2 becomes (2, 2).
                    node.Scale = p.Value.ValueKind == JsonValueKind.Number ? new Vector2(p.Value.GetSingle()) : Vec2(p.Value, file, path, "scale");
                    break;
                case "rot": node.Rot = p.Value.GetSingle(); break;
                case "rect":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw new LayoutException($"{file}: {path}: \"rect\" must be an object");
                    foreach (var rp in p.Value.EnumerateObject())
                        if (!RectKeys.Contains(rp.Name)) throw new LayoutException($"{file}: {path}: unknown rect field \"{rp.Name}\"");
                    node.Rect = p.Value;
                    break;
                case "components":
                    // A null entry becomes an empty name, while a number or other kind throws and
                    // is reported by ReadNode.
                    node.Components = p.Value.EnumerateArray().Select(c => c.GetString() ?? "").ToArray();
                    break;
                case "animator": node.Animator = p.Value.GetString(); break;
                case "prefab": node.Prefab = p.Value.GetString(); break;
                case "children":
                    foreach (var c in p.Value.EnumerateArray()) node.Children.Add(ReadNode(c, file, path));
                    break;
                default:
                    // Any remaining key must be a widget. Its field names are checked here, but
                    // not the kinds of their values, which the factory deals with at build time.
                    if (!WidgetFactories.TryGetFields(p.Name, out var fields))
                        throw new LayoutException($"{file}: {path}: unknown widget or field \"{p.Name}\"");
                    if (p.Value.ValueKind != JsonValueKind.Object)
                        throw new LayoutException($"{file}: {path}: \"{p.Name}\" must be an object");
                    foreach (var wp in p.Value.EnumerateObject())
                        if (!fields.Contains(wp.Name))
                            throw new LayoutException($"{file}: {path}: unknown {p.Name} field \"{wp.Name}\"");
                    // A list rather than a dictionary keeps file order, which is the order the
                    // builder adds the components.
                    node.Widgets.Add(new(p.Name, p.Value));
                    break;
            }
        }
    }

    /// <summary>
    /// Demands exactly two elements. A non-numeric element makes GetSingle throw
    /// InvalidOperationException, which ReadNode turns into a layout error for node fields.
    /// </summary>
    internal static Vector2 Vec2(JsonElement e, string file, string path, string field)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
            throw new LayoutException($"{file}: {path}: \"{field}\" must be [x, y]");
        return new Vector2(e[0].GetSingle(), e[1].GetSingle());
    }

    internal static bool IsKnownNodeKey(string key) => NodeKeys.Contains(key);
}
