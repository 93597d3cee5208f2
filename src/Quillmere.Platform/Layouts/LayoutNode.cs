using System.Numerics;
using System.Text.Json;

namespace Quillmere.Platform;

/// <summary>One object of a layout file, as read; building turns it into a game object.</summary>
public sealed class LayoutNode
{
    public string Name = "";
    public bool Active = true;
    public Vector2? Pos;
    public Vector2? Scale;
    public float? Rot;
    public float Z;
    public JsonElement? Rect;
    public readonly List<KeyValuePair<string, JsonElement>> Widgets = new();
    public string[] Components = [];
    public string? Animator;
    public string? Prefab;
    public readonly List<LayoutNode> Children = new();

    /// <summary>True when the node is an interface object (it or its widgets need a rectangle).</summary>
    public bool IsRect => Rect is not null || HasUiWidget;

    public bool HasUiWidget
    {
        get
        {
            foreach (var w in Widgets)
                if (WidgetFactories.IsUi(w.Key)) return true;
            return false;
        }
    }
}

/// <summary>A scene or template file: its root objects.</summary>
public sealed class Layout : Asset
{
    public IReadOnlyList<LayoutNode> Roots { get; internal set; } = [];
}
