/*
 * Maps widget keys to the fields they accept and the code that builds their components.
 * LayoutReader asks TryGetFields to reject unknown names, LayoutNode asks IsUi whether an object
 * needs a rectangle, and LayoutBuilder calls Create to attach the component. Plain values are set
 * at once, but references to child objects are queued with ctx.Later, because the children do not
 * exist yet when a factory runs. When a node overrides a template's widget, RemoveExisting takes
 * the old component away before Create adds the new one.
 */
using System.Numerics;
using System.Text.Json;

namespace Quillmere.Platform;

/// <summary>
/// The widgets a layout node may carry, each with the fields it accepts and how it is built.
/// References to other objects ("fill", "content", ...) are child paths below the node, bound
/// once the whole subtree exists.
/// </summary>
internal static class WidgetFactories
{
    internal delegate void Build(GameObject go, JsonElement widget, BuildContext ctx);

    /// <summary>
    /// IsUi forces a RectTransform on a newly built object; Fields is the full set of names the
    /// reader lets through, so a field read by a factory must also be listed there.
    /// </summary>
    private sealed record Factory(bool IsUi, HashSet<string> Fields, Build Create);

    /// <summary>
    /// A new widget needs an entry here and in Kinds below; without the second, a node overriding a
    /// template would end up with two components of that type.
    /// </summary>
    private static readonly Dictionary<string, Factory> Table = new(StringComparer.Ordinal)
    {
        ["canvas"] = new(true, ["sort", "focus", "takesFocus"], static (go, s, ctx) =>
        {
            // The cast below relies on the object having a rectangle, which the true flag in this
            // entry secures for a newly built node.
            var c = go.AddComponent(new Canvas());
            c.SortOrder = Int(s, "sort", 0);
            c.FocusStart = Str(s, "focus", "");
            // ReadingOrder passes over a canvas with this off when it picks the top interface for
            // the focus.
            c.TakesFocus = Bool(s, "takesFocus", true);
            ((RectTransform)go.Transform).DrivenByScreen = true;
        }),
        ["image"] = new(true, ["sprite", "color", "raycast", "slice", "sliceScale", "preserveAspect"], static (go, s, ctx) =>
        {
            var img = go.AddComponent(new Image());
            img.Sprite = ctx.SpriteOrNull(s, "sprite", go);
            img.Color = ColorOf(s, "color", Color.White, ctx, go);
            img.RaycastTarget = Bool(s, "raycast", true);
            img.PreserveAspect = Bool(s, "preserveAspect", false);
            img.BorderScale = Float(s, "sliceScale", 1);
            if (s.TryGetProperty("slice", out var sl))
            {
                // The four numbers fill X, Y, Z and W in the order left, bottom, right, top, so
                // [4, 8, 6, 2] puts 8 at the bottom and 2 at the top.
                if (sl.ValueKind != JsonValueKind.Array || sl.GetArrayLength() != 4) throw ctx.Error(go, "\"slice\" must be [left, bottom, right, top]");
                img.Border = new Vector4(sl[0].GetSingle(), sl[1].GetSingle(), sl[2].GetSingle(), sl[3].GetSingle());
            }
        }),
        ["text"] = new(true, ["text", "size", "color", "align", "wrap", "bold", "raycast", "rich", "oneLine"], static (go, s, ctx) =>
        {
            var t = go.AddComponent(new Text());
            t.text = Str(s, "text", "");
            t.FontSize = Float(s, "size", 40);
            // The default is a dark brown, about #4A3321.
            t.Color = ColorOf(s, "color", new Color(0.29f, 0.2f, 0.13f), ctx, go);
            t.Wrap = Bool(s, "wrap", true);
            t.Bold = Bool(s, "bold", false);
            // Off unless asked for, whereas an image defaults to on.
            t.RaycastTarget = Bool(s, "raycast", false);
            t.RichText = Bool(s, "rich", true);
            t.OneLine = Bool(s, "oneLine", false);
            var a = Str(s, "align", "center");
            // Only a string that does not parse is an error; an absent or non-string "align" has
            // already become "center".
            if (!TextAlignExtensions.TryParse(a, out var align)) throw ctx.Error(go, $"unknown text alignment \"{a}\"");
            t.Alignment = align;
        }),
        ["button"] = new(true, ["interactable", "pressed", "disabled", "focusable"], static (go, s, ctx) =>
        {
            var b = go.AddComponent(new Button());
            b.Interactable = Bool(s, "interactable", true);
            b.Focusable = Bool(s, "focusable", true);
            b.PressedSprite = ctx.SpriteOrNull(s, "pressed", go);
            b.DisabledSprite = ctx.SpriteOrNull(s, "disabled", go);
        }),
        ["slider"] = new(true, ["min", "max", "value", "whole", "fill", "handle", "interactable"], static (go, s, ctx) =>
        {
            var sl = go.AddComponent(new Slider());
            sl.MinValue = Float(s, "min", 0);
            sl.MaxValue = Float(s, "max", 1);
            sl.WholeNumbers = Bool(s, "whole", false);
            sl.Interactable = Bool(s, "interactable", true);
            var fill = Str(s, "fill", "");
            var handle = Str(s, "handle", "");
            // With no "value" the slider starts at its minimum, so "min": 3 alone gives 3 rather
            // than 0.
            float v = Float(s, "value", sl.MinValue);
            // Runs from RunBindings, once the children exist. The value goes in last, so it is set
            // on a slider that already holds its fill and handle. Children of a rectangle are
            // built as rectangles, so the casts succeed for objects from a layout.
            ctx.Later(go, () =>
            {
                if (fill.Length > 0) sl.FillRect = ctx.Child(go, fill).Transform as RectTransform;
                if (handle.Length > 0) sl.HandleRect = ctx.Child(go, handle).Transform as RectTransform;
                sl.SetValueWithoutNotify(v);
            });
        }),
        ["toggle"] = new(true, ["on", "graphic", "interactable"], static (go, s, ctx) =>
        {
            var t = go.AddComponent(new Toggle());
            t.Interactable = Bool(s, "interactable", true);
            var graphic = Str(s, "graphic", "");
            bool on = Bool(s, "on", true);
            // The same order as for the slider: the graphic is linked first, then the state is
            // set, so the state is applied with the graphic in place.
            ctx.Later(go, () =>
            {
                if (graphic.Length > 0) t.Graphic = ctx.Child(go, graphic);
                t.SetIsOnWithoutNotify(on);
            });
        }),
        ["scroll"] = new(true, ["content", "viewport", "vertical", "horizontal"], static (go, s, ctx) =>
        {
            var sr = go.AddComponent(new ScrollRect());
            sr.Vertical = Bool(s, "vertical", true);
            sr.Horizontal = Bool(s, "horizontal", false);
            var content = Str(s, "content", "");
            var viewport = Str(s, "viewport", "");
            // A missing "content" is refused at once, but a path that matches no child is noticed
            // only when the binding runs. "viewport" is optional, and leaving it out keeps the
            // component's own setting.
            if (content.Length == 0) throw ctx.Error(go, "a scroll list needs \"content\"");
            ctx.Later(go, () =>
            {
                sr.Content = ctx.Child(go, content).Transform as RectTransform;
                if (viewport.Length > 0) sr.Viewport = ctx.Child(go, viewport).Transform as RectTransform;
            });
        }),
        ["mask"] = new(true, ["show"], static (go, s, ctx) =>
        {
            var m = go.AddComponent(new Mask());
            m.ShowGraphic = Bool(s, "show", true);
        }),
        ["input"] = new(true, ["text", "placeholder", "value", "limit", "digits", "interactable"], static (go, s, ctx) =>
        {
            var f = go.AddComponent(new InputField());
            f.CharacterLimit = Int(s, "limit", 0);
            f.DigitsOnly = Bool(s, "digits", false);
            f.Interactable = Bool(s, "interactable", true);
            var text = Str(s, "text", "");
            var placeholder = Str(s, "placeholder", "");
            var value = Str(s, "value", "");
            ctx.Later(go, () =>
            {
                // The two references differ: a "text" child without a Text component is an error,
                // while a "placeholder" child without one just leaves the placeholder unset. A
                // path that finds no child fails for both.
                if (text.Length > 0) f.TextComponent = ctx.Child(go, text).GetComponent<Text>() ?? throw ctx.Error(go, $"\"{text}\" has no text");
                if (placeholder.Length > 0) f.Placeholder = ctx.Child(go, placeholder).GetComponent<Text>();
                // The value and Refresh come after both links, so the refresh sees the text
                // component, the placeholder and the value together.
                f.text = value;
                f.Refresh();
            });
        }),
        ["outline"] = new(true, ["color", "distance"], static (go, s, ctx) =>
        {
            var o = go.AddComponent(new Outline());
            o.EffectColor = ColorOf(s, "color", new Color(0, 0, 0, 0.5f), ctx, go);
            // When the field is absent the component keeps its own default distance.
            if (s.TryGetProperty("distance", out var d)) o.EffectDistance = LayoutReader.Vec2(d, ctx.File, go.Transform.Path, "distance");
        }),
        ["vlayout"] = new(true, ["spacing", "top", "bottom", "fit", "center"], static (go, s, ctx) =>
        {
            var l = go.AddComponent(new VerticalLayout());
            l.Spacing = Float(s, "spacing", 10);
            l.PaddingTop = Float(s, "top", 0);
            l.PaddingBottom = Float(s, "bottom", 0);
            l.FitHeight = Bool(s, "fit", true);
            l.CenterChildren = Bool(s, "center", false);
        }),
        ["sprite"] = new(false, ["sprite", "order", "flipX", "color", "pivot", "cover"], static (go, s, ctx) =>
        {
            // Not an interface widget: a node carrying only this gets a plain transform, unless
            // its parent is a rectangle.
            var r = go.AddComponent(new SpriteRenderer());
            r.Sprite = ctx.SpriteOrNull(s, "sprite", go);
            r.SortingOrder = Int(s, "order", 0);
            r.FlipX = Bool(s, "flipX", false);
            r.Cover = Bool(s, "cover", false);
            r.Color = ColorOf(s, "color", Color.White, ctx, go);
            if (s.TryGetProperty("pivot", out var p)) r.Pivot = LayoutReader.Vec2(p, ctx.File, go.Transform.Path, "pivot");
        }),
        ["camera"] = new(false, ["size", "background"], static (go, s, ctx) =>
        {
            var c = go.AddComponent(new Camera());
            c.OrthographicSize = Float(s, "size", 5);
            // The fallback is the new camera's own background, so no second default is kept here.
            c.Background = ColorOf(s, "background", c.Background, ctx, go);
        }),
        ["clickable"] = new(false, [], static (go, s, ctx) => go.AddComponent(new WorldClickable())),
        ["audio"] = new(false, ["clip", "loop", "volume"], static (go, s, ctx) =>
        {
            var a = go.AddComponent(new AudioSource());
            var clip = Str(s, "clip", "");
            // No clip or an empty name leaves the source without a sound; a name that cannot be
            // loaded stops the build.
            if (clip.Length > 0) a.Clip = ctx.Engine.Resources.Load<AudioClip>(clip) ?? throw ctx.Error(go, $"no sound \"{clip}\"");
            a.Loop = Bool(s, "loop", false);
            a.Volume = Float(s, "volume", 1);
        }),
    };

    /// <summary>
    /// An unknown key answers false instead of throwing.
    /// </summary>
    public static bool IsUi(string key) => Table.TryGetValue(key, out var f) && f.IsUi;

    /// <summary>
    /// On success this hands out the table's own set, not a copy, so callers must only read it. On
    /// failure the out value is null despite its type, so test the result first.
    /// </summary>
    public static bool TryGetFields(string key, out HashSet<string> fields)
    {
        if (Table.TryGetValue(key, out var f)) { fields = f.Fields; return true; }
        fields = null!;
        return false;
    }

    /// <summary>
    /// Expects a key the reader has already accepted. An unknown one throws KeyNotFoundException,
    /// which LayoutBuilder's filter does not turn into a layout error.
    /// </summary>
    public static void Create(string key, GameObject go, JsonElement widget, BuildContext ctx) => Table[key].Create(go, widget, ctx);

    // The component each widget key makes, so a template's copy can have one replaced.
    private static readonly Dictionary<string, Type> Kinds = new(StringComparer.Ordinal)
    {
        ["canvas"] = typeof(Canvas), ["image"] = typeof(Image), ["text"] = typeof(Text), ["button"] = typeof(Button),
        ["slider"] = typeof(Slider), ["toggle"] = typeof(Toggle), ["scroll"] = typeof(ScrollRect), ["mask"] = typeof(Mask),
        ["input"] = typeof(InputField), ["outline"] = typeof(Outline), ["vlayout"] = typeof(VerticalLayout),
        ["sprite"] = typeof(SpriteRenderer), ["camera"] = typeof(Camera), ["clickable"] = typeof(WorldClickable), ["audio"] = typeof(AudioSource),
    };

    /// <summary>Removes a not-yet-woken widget of this key's kind, which a node is about to give again.</summary>
    public static void RemoveExisting(string key, GameObject go)
    {
        // The old component goes as a whole and nothing is merged: a node that repeats "text" with
        // only a size gets default colour and alignment, not the template's.
        if (!Kinds.TryGetValue(key, out var kind)) return;
        var comps = go.componentList;
        // Walking backwards keeps the indexes valid while removing: in Image, Text, Image,
        // dropping index 2 leaves 1 and 0 in place.
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            // The type must match exactly, so subclasses stay, as do components that are already
            // awake.
            if (comps[i].GetType() != kind || comps[i].awoken) continue;
            // Marked before it leaves the list, so code still holding a reference can tell that it
            // is gone.
            comps[i].IsDestroyed = true;
            comps.RemoveAt(i);
        }
    }

    /// <summary>
    /// A value of the wrong kind counts as absent here and in the number and boolean helpers below:
    /// "size": "60" on a text quietly gives the default 40.
    /// </summary>
    private static string Str(JsonElement s, string name, string def) =>
        s.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : def;

    private static float Float(JsonElement s, string name, float def) =>
        s.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : def;

    /// <summary>
    /// Going through double accepts fractions, which GetInt32 would refuse, and the cast cuts
    /// towards zero: 2.7 becomes 2 and -2.7 becomes -2.
    /// </summary>
    private static int Int(JsonElement s, string name, int def) =>
        s.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? (int)v.GetDouble() : def;

    /// <summary>
    /// The "or" belongs to the pattern, so the test reads as present and either true or false;
    /// GetBoolean is not reached for a missing field.
    /// </summary>
    private static bool Bool(JsonElement s, string name, bool def) =>
        s.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : def;

    /// <summary>
    /// Stricter than the helpers above: only an absent field gives the default, and a present one
    /// that is not a readable colour string, null included, stops the build.
    /// </summary>
    private static Color ColorOf(JsonElement s, string name, Color def, BuildContext ctx, GameObject go)
    {
        if (!s.TryGetProperty(name, out var v)) return def;
        if (v.ValueKind != JsonValueKind.String || !Color.TryParse(v.GetString(), out var c)) throw ctx.Error(go, $"\"{name}\" is not a colour #RRGGBB or #RRGGBBAA");
        return c;
    }
}
