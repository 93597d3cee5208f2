/*
 * Parses the JSON text of an animation clip into curves of time-sorted keyframes and a time-sorted
 * list of events. `Read` takes the header values first, then the curves, then the events, and
 * hands the two lists to the clip only after both have parsed. `Animator` later samples the curves
 * and fires the events, relying on the key order and on a curve having at least one key. Malformed
 * JSON and values of the wrong kind are reported as a `LayoutException` that carries the file
 * name.
 */
using System.Numerics;
using System.Text.Json;

namespace Quillmere.Platform;

/// <summary>
/// A new member needs a name in `AnimationClip.Props` and a case in `Animator.ApplyCurve`; add it
/// to `RestValue` if it can be relative, and to `IsMotion` if reduced motion should hold it still.
/// </summary>
public enum AnimatedProperty
{
    PosX, PosY, Pos, Scale, ScaleX, ScaleY, Rot, Alpha, Color, Sprite, Active,
}

/// <summary>One keyframe: a time and a number, a pair, a colour, a picture path or a flag.</summary>
public readonly record struct Keyframe(float Time, Vector2 Value, Color Color, string? Text, bool Flag);

public sealed class AnimationCurve
{
    public required string Path { get; init; }
    public required AnimatedProperty Property { get; init; }
    public required Keyframe[] Keys { get; init; }

    /// <summary>Keys are offsets from the value the target had when the clip was first bound, so one clip fits parts placed differently.</summary>
    public bool Relative { get; init; }
}

public sealed record AnimationEvent(float Time, string Call);

/// <summary>
/// Keyframed changes of an object's and its children's properties over time, with events that
/// call a named operation of a component on the animated object. File: NAME.anim.json.
/// </summary>
public sealed class AnimationClip : Asset
{
    /// <summary>
    /// In the same unit as key times, and not derived from them: a key at 2 in a clip of length 1
    /// is never reached, though it still shapes the blend leading up to it.
    /// </summary>
    public float Length { get; private set; }
    public bool Loop { get; private set; }
    public IReadOnlyList<AnimationCurve> Curves { get; private set; } = [];
    public IReadOnlyList<AnimationEvent> Events { get; private set; } = [];

    /// <summary>
    /// Ordinal lookup makes names case-sensitive, so "Pos.X" is rejected where "pos.x" is accepted.
    /// </summary>
    private static readonly Dictionary<string, AnimatedProperty> Props = new(StringComparer.Ordinal)
    {
        ["pos.x"] = AnimatedProperty.PosX, ["pos.y"] = AnimatedProperty.PosY, ["pos"] = AnimatedProperty.Pos,
        ["scale"] = AnimatedProperty.Scale, ["scale.x"] = AnimatedProperty.ScaleX, ["scale.y"] = AnimatedProperty.ScaleY,
        ["rot"] = AnimatedProperty.Rot, ["alpha"] = AnimatedProperty.Alpha, ["color"] = AnimatedProperty.Color,
        ["sprite"] = AnimatedProperty.Sprite, ["active"] = AnimatedProperty.Active,
    };

    /// <summary>
    /// Only "prop" and "keys" of a curve and "time" and "call" of an event are required. An empty
    /// object gives a clip of length 1 that does not loop and has no curves or events.
    /// </summary>
    internal static AnimationClip Read(string text, string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            var clip = new AnimationClip
            {
                Length = root.TryGetProperty("length", out var l) ? l.GetSingle() : 1,
                Loop = root.TryGetProperty("loop", out var lp) && lp.GetBoolean(),
            };
            var curves = new List<AnimationCurve>();
            if (root.TryGetProperty("curves", out var cs))
            {
                foreach (var c in cs.EnumerateArray())
                {
                    var path = c.TryGetProperty("path", out var p) ? p.GetString() ?? "" : "";
                    var propName = c.GetProperty("prop").GetString() ?? "";
                    if (!Props.TryGetValue(propName, out var prop)) throw new LayoutException($"{file}: unknown animated property \"{propName}\" on \"{path}\"");
                    var keys = new List<Keyframe>();
                    foreach (var k in c.GetProperty("keys").EnumerateArray())
                    {
                        float time = k[0].GetSingle();
                        var v = k[1];
                        // The property decides how the value is read. A single number fills both
                        // slots, so 2 on "scale" becomes (2, 2) and scales evenly, while [3, 4]
                        // becomes (3, 4).
                        keys.Add(prop switch
                        {
                            AnimatedProperty.Sprite => new Keyframe(time, default, default, v.GetString(), false),
                            AnimatedProperty.Active => new Keyframe(time, default, default, null, v.GetBoolean()),
                            AnimatedProperty.Color => new Keyframe(time, default, Color.TryParse(v.GetString(), out var col) ? col : throw new LayoutException($"{file}: \"{v}\" is not a colour"), null, false),
                            _ when v.ValueKind == JsonValueKind.Array => new Keyframe(time, new Vector2(v[0].GetSingle(), v[1].GetSingle()), default, null, false),
                            _ => new Keyframe(time, new Vector2(v.GetSingle(), v.GetSingle()), default, null, false),
                        });
                    }
                    // `Animator.ApplyCurve` reads a key without checking the count, so an empty
                    // curve would throw there while playing.
                    if (keys.Count == 0) throw new LayoutException($"{file}: the curve \"{propName}\" on \"{path}\" has no keys");
                    // `ApplyCurve` stops its search at the first key later than the sampled time,
                    // which needs ascending order. The sort is not stable, so keys with equal
                    // times may end up in either order.
                    keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
                    bool relative = c.TryGetProperty("relative", out var rel) && rel.ValueKind == JsonValueKind.True;
                    curves.Add(new AnimationCurve { Path = path, Property = prop, Keys = keys.ToArray(), Relative = relative });
                }
            }
            var events = new List<AnimationEvent>();
            if (root.TryGetProperty("events", out var es))
                foreach (var e in es.EnumerateArray())
                    events.Add(new AnimationEvent(e.GetProperty("time").GetSingle(), e.GetProperty("call").GetString() ?? ""));
            // Events crossed in the same step are called in list order, so this sort makes them
            // run by time.
            events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
            clip.Curves = curves;
            clip.Events = events;
            return clip;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            throw new LayoutException($"{file}: not a valid animation clip: {ex.Message}");
        }
    }
}
