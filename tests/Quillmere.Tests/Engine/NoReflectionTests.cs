using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Quillmere.Platform;

namespace Quillmere.Tests.Engine;

/// <summary>
/// The engine finds neither per-frame callbacks nor animation event targets by reflection (the
/// published program is compiled ahead of time and trimmed), so each component type declares
/// its callbacks and the game registers what its clips call. These hold the declarations to the code.
/// </summary>
public sealed class NoReflectionTests
{
    // Every assembly of the game beside the tests, so a new one is checked without being named here.
    private static IEnumerable<Type> ComponentTypes() =>
        Directory.EnumerateFiles(AppContext.BaseDirectory, "Quillmere*.dll")
            .Select(f => Assembly.Load(AssemblyName.GetAssemblyName(f)))
            .SelectMany(a => a.GetTypes())
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract);

    private static bool Overrides(Type t, string name) =>
        t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)!.DeclaringType != typeof(Component);

    [Fact]
    public void Every_component_type_declares_exactly_the_frame_callbacks_it_overrides()
    {
        var ticks = typeof(Component).GetProperty("Ticks", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var wrong = new List<string>();
        foreach (var t in ComponentTypes())
        {
            var expected = FrameCallbacks.None;
            if (Overrides(t, "Update")) expected |= FrameCallbacks.Update;
            if (Overrides(t, "FixedUpdate")) expected |= FrameCallbacks.FixedUpdate;
            // The declaration is a constant of the type, so an instance without its constructor run tells it.
            var declared = (FrameCallbacks)ticks.GetValue(RuntimeHelpers.GetUninitializedObject(t))!;
            if (declared != expected) wrong.Add($"{t.Name}: declares {declared}, overrides {expected}");
        }
        Assert.Empty(wrong);
        Assert.Contains(ComponentTypes(), t => Overrides(t, "FixedUpdate"));
        Assert.Contains(ComponentTypes(), t => t.Assembly.GetName().Name == "Quillmere.Ads.Simulated");
    }

    [Fact]
    public void Every_event_a_shipped_clip_calls_is_registered_for_a_component_the_game_can_create()
    {
        var registry = new ComponentRegistry();
        new QuillmereGame().Register(registry);
        var creatable = typeof(QuillmereGame).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Component)) && registry.Contains(t.Name)).ToList();
        var assets = Path.Combine(HeadlessHost.FindAssets(), "Animations");
        var calls = new List<string>();
        foreach (var file in Directory.EnumerateFiles(assets, "*.anim.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!doc.RootElement.TryGetProperty("events", out var events)) continue;
            foreach (var e in events.EnumerateArray()) calls.Add(e.GetProperty("call").GetString()!);
        }
        Assert.NotEmpty(calls);
        Assert.All(calls.Distinct(), call => Assert.Contains(creatable, t => registry.FindOperation(t, call) is not null));
    }
}
