/*
 * Builds game objects recursively from the nodes LayoutReader produced. Build makes a fresh
 * object, or hands a node with a prefab to BuildPrefabInstance, and both routes end in Finish,
 * which sets the transform, widgets, children and behaviours in that order. Widgets that refer to
 * children only queue that link in the BuildContext, so the caller that made the outermost context
 * must call RunBindings once Build returns. Each template gets its own context, whose bindings run
 * here before the including node's changes are applied.
 */
using System.Numerics;
using System.Text.Json;

namespace Quillmere.Platform;

/// <summary>Turns layout nodes into game objects with their widgets and components.</summary>
internal static class LayoutBuilder
{
    /// <summary>Builds a node and its subtree; components are attached but not yet awake.</summary>
    public static GameObject Build(LayoutNode node, Transform? parent, BuildContext ctx, int depth = 0)
    {
        // Depth counts nested templates, not tree levels: children get the same number and only
        // BuildPrefabInstance adds one, so a template including itself stops here instead of
        // overflowing the stack.
        if (depth > 64) throw new LayoutException($"{ctx.File}: templates nest more than 64 deep (a template that includes itself?)");
        if (node.Prefab is not null) return BuildPrefabInstance(node, parent, ctx, depth);

        // A plain node under a rectangle gets one too, so an interface subtree has no gaps and
        // child references can be cast to RectTransform.
        bool isRect = node.IsRect || parent is RectTransform;
        var go = new GameObject(node.Name, isRect);
        go.Transform.SetParent(parent);
        return Finish(node, go, ctx, depth);
    }

    // What a node adds to its object, whether the object is new or a template's copy.
    private static GameObject Finish(LayoutNode node, GameObject go, BuildContext ctx, int depth)
    {
        // For a template's copy this overrides the template root's own state, and a node without
        // "active" counts as active.
        go.SetActiveSilently(node.Active);
        ApplyTransform(node, go, ctx);
        CreateWidgets(node, go, ctx);
        foreach (var child in node.Children) Build(child, go.Transform, ctx, depth);
        AttachBehaviour(node, go, ctx);
        go.builtFrom = node;
        go.builtFromFile = ctx.File;
        return go;
    }

    private static void CreateWidgets(LayoutNode node, GameObject go, BuildContext ctx)
    {
        // Widgets are added in file order. A LayoutException from a factory is outside the filter
        // below, so its message passes through without a second prefix.
        foreach (var (key, widget) in node.Widgets)
        {
            try
            {
                WidgetFactories.Create(key, go, widget, ctx);
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException or InvalidDataException or IOException)
            {
                // A field of the wrong kind or a picture that cannot be read fails the load with the usual one line.
                throw ctx.Error(go, $"{key}: {ex.Message}");
            }
        }
    }

    private static GameObject BuildPrefabInstance(LayoutNode node, Transform? parent, BuildContext ctx, int depth)
    {
        var where = parent is null ? node.Name : parent.Path + "/" + node.Name;
        var template = ctx.Engine.Resources.Load<Layout>(node.Prefab!)
            ?? throw new LayoutException($"{ctx.File}: {where}: no template \"{node.Prefab}\"");
        var templateFile = ctx.Engine.Resources.RelativeName(template.FilePath);
        if (template.Roots.Count != 1) throw new LayoutException($"{templateFile}: a template must hold exactly one object");
        // Errors inside the template should name the template's file, not the file that includes
        // it.
        var inner = new BuildContext(ctx.Engine, templateFile);
        var go = Build(template.Roots[0], parent, inner, depth + 1);
        // Must come before RemoveExisting and Finish: the template's links then resolve among its
        // own children and reach its own widgets before the node replaces or adds any.
        inner.RunBindings();
        go.Name = node.Name;
        // A widget the node gives again replaces the template's, rather than sitting beside it.
        foreach (var (key, _) in node.Widgets) WidgetFactories.RemoveExisting(key, go);
        return Finish(node, go, ctx, depth);
    }

    private static void ApplyTransform(LayoutNode node, GameObject go, BuildContext ctx)
    {
        var t = go.Transform;
        // Null fields leave the transform as it is, which lets a template keep the values its node
        // does not mention.
        if (node.Scale is { } s) t.LocalScale = new Vector3(s, 1);
        if (node.Rot is { } r) t.LocalRotation = r;
        if (t is RectTransform rt)
        {
            // Anchors, pivot and size go in before the position, which is measured from them; z is
            // not used for rectangles.
            if (node.Rect is { } rect) ApplyRect(rect, rt, ctx, go);
            if (node.Pos is { } p) rt.AnchoredPosition = p;
        }
        else if (node.Pos is { } p)
        {
            // Giving "pos" sets all three coordinates: [2, 3] without "z" gives (2, 3, 0), even
            // over a template at depth 5. The branch below changes depth alone.
            t.LocalPosition = new Vector3(p, node.Z);
        }
        else if (node.Z != 0)
        {
            t.LocalPosition = new Vector3(t.LocalPosition.X, t.LocalPosition.Y, node.Z);
        }
    }

    private static void ApplyRect(JsonElement rect, RectTransform rt, BuildContext ctx, GameObject go)
    {
        // Stretch comes first so that explicit anchors, pivot or size in the same "rect" override
        // what it set.
        if (rect.TryGetProperty("stretch", out var st) && st.ValueKind == JsonValueKind.True) rt.Stretch();
        if (rect.TryGetProperty("min", out var min)) rt.AnchorMin = LayoutReader.Vec2(min, ctx.File, go.Transform.Path, "min");
        if (rect.TryGetProperty("max", out var max)) rt.AnchorMax = LayoutReader.Vec2(max, ctx.File, go.Transform.Path, "max");
        if (rect.TryGetProperty("pivot", out var pv)) rt.Pivot = LayoutReader.Vec2(pv, ctx.File, go.Transform.Path, "pivot");
        if (rect.TryGetProperty("size", out var sz)) rt.SizeDelta = LayoutReader.Vec2(sz, ctx.File, go.Transform.Path, "size");
    }

    private static void AttachBehaviour(LayoutNode node, GameObject go, BuildContext ctx)
    {
        // Runs after the children are built, with the animator ahead of the named components,
        // which are added in their listed order.
        if (node.Animator is not null)
        {
            var controller = ctx.Engine.Resources.Load<AnimatorController>(node.Animator)
                ?? throw ctx.Error(go, $"no animation controller \"{node.Animator}\"");
            go.AddComponent(new Animator { Controller = controller });
        }
        foreach (var name in node.Components)
        {
            var c = ctx.Engine.Registry.Create(name) ?? throw ctx.Error(go, $"unknown component \"{name}\"");
            go.AddComponent(c);
        }
    }
}
