/*
 * Parses a controller's JSON text into parameters, states with their clips, and transitions, and
 * checks the names they use against each other. `Read` goes in order of dependency: parameters and
 * states come first, because the default state and the transitions are checked against them. Clips
 * are loaded through the `ResourceLoader` along the way. `Animator` leans on these checks, since
 * it indexes `States` by name without testing, and it tries transitions in the order kept here.
 */
using System.Text.Json;

namespace Quillmere.Platform;

/// <summary>
/// A bool keeps its value until it is set again; a trigger is spent by the transition that uses it.
/// </summary>
public enum ParameterKind { Bool, Trigger }

/// <summary>
/// `BoolValue` is the value the bool must have and is ignored for triggers. With `OnEnd` set,
/// `Animator.Ready` does not look at the parameter; with neither a parameter nor `OnEnd`, the
/// transition is never ready.
/// </summary>
public sealed record AnimatorTransition(string From, string To, string? Parameter, bool BoolValue, bool IsTrigger, bool OnEnd);

/// <summary>
/// States (each playing a clip or nothing), bool and trigger parameters, and transitions between
/// states. File: NAME.controller.json; "*" as a transition's source means any state.
/// </summary>
public sealed class AnimatorController : Asset
{
    public IReadOnlyDictionary<string, ParameterKind> Parameters { get; private set; } = new Dictionary<string, ParameterKind>();
    public IReadOnlyDictionary<string, AnimationClip?> States { get; private set; } = new Dictionary<string, AnimationClip?>();
    public IReadOnlyList<AnimatorTransition> Transitions { get; private set; } = [];
    public string DefaultState { get; private set; } = "";

    internal static AnimatorController Read(string text, string file, ResourceLoader loader)
    {
        // Declared outside the `try` so that the catch covers only the parse, while the `using`
        // below disposes the document however the method ends.
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new LayoutException($"{file}: not valid JSON: {ex.Message}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            var parameters = new Dictionary<string, ParameterKind>(StringComparer.Ordinal);
            if (root.TryGetProperty("parameters", out var ps))
                foreach (var p in ps.EnumerateObject())
                    parameters[p.Name] = p.Value.GetString() switch
                    {
                        "bool" => ParameterKind.Bool,
                        "trigger" => ParameterKind.Trigger,
                        var other => throw new LayoutException($"{file}: parameter \"{p.Name}\" has unknown kind \"{other}\""),
                    };
            // Names are case-sensitive, and a name that appears twice keeps its last value.
            var states = new Dictionary<string, AnimationClip?>(StringComparer.Ordinal);
            foreach (var s in root.GetProperty("states").EnumerateObject())
            {
                // Null is a valid state that plays nothing: its time stays at 0, and an `OnEnd`
                // transition leaves it on the next step.
                if (s.Value.ValueKind == JsonValueKind.Null) { states[s.Name] = null; continue; }
                var clipPath = s.Value.GetString()!;
                states[s.Name] = loader.Load<AnimationClip>(clipPath) ?? throw new LayoutException($"{file}: state \"{s.Name}\" names a missing clip \"{clipPath}\"");
            }
            var def = root.TryGetProperty("default", out var d) ? d.GetString() ?? "" : "";
            // `Animator` enters this state on its first step without testing that it exists.
            if (!states.ContainsKey(def)) throw new LayoutException($"{file}: the default state \"{def}\" is not a state");
            var transitions = new List<AnimatorTransition>();
            if (root.TryGetProperty("transitions", out var ts))
            {
                foreach (var t in ts.EnumerateArray())
                {
                    var from = t.GetProperty("from").GetString()!;
                    var to = t.GetProperty("to").GetString()!;
                    // "*" is exempt because it stands for any source, but a target must be a real
                    // state.
                    if (from != "*" && !states.ContainsKey(from)) throw new LayoutException($"{file}: a transition starts at unknown state \"{from}\"");
                    if (!states.ContainsKey(to)) throw new LayoutException($"{file}: a transition goes to unknown state \"{to}\"");
                    string? param = null;
                    bool value = false, trigger = false;
                    // "trigger" wins if both are given. "bool" is a pair of name and wanted value,
                    // so ["open", false] is ready while open is false, which includes not yet set.
                    if (t.TryGetProperty("trigger", out var tr)) { param = tr.GetString(); trigger = true; }
                    else if (t.TryGetProperty("bool", out var b)) { param = b[0].GetString(); value = b[1].GetBoolean(); }
                    // A null name passes, for transitions that wait only for the clip's end.
                    if (param is not null && !parameters.TryGetValue(param, out var kind))
                        throw new LayoutException($"{file}: a transition names unknown parameter \"{param}\"");
                    bool onEnd = t.TryGetProperty("onEnd", out var oe) && oe.GetBoolean();
                    transitions.Add(new AnimatorTransition(from, to, param, value, trigger, onEnd));
                }
            }
            return new AnimatorController { Parameters = parameters, States = states, Transitions = transitions, DefaultState = def };
        }
    }
}
