using Quillmere.Platform;

namespace Quillmere.Tests.Support;

/// <summary>Boots the whole game headless, as a fresh process would.</summary>
public static class GameHost
{
    public static HeadlessHost Boot(HostOptions? options = null) => new(new QuillmereGame(), options ?? new HostOptions());

    /// <summary>Boots and runs past the loading screen into the HUD and world.</summary>
    public static HeadlessHost BootIntoGame(HostOptions? options = null)
    {
        var host = Boot(options);
        host.Step(2);
        AgreeToTerms(host);
        host.StepSeconds(2.2);
        return host;
    }

    /// <summary>A new player is asked to agree to the terms first; this agrees as the panel's button does.</summary>
    public static void AgreeToTerms(HeadlessHost host)
    {
        if (!Quillmere.Platform.SceneManager.IsLoaded("ZhengCe")) return;
        Quillmere.Platform.SceneManager.UnloadScene("ZhengCe");
        Quillmere.Data.JiaZaiManager.ready = true;
    }

    /// <summary>A data folder holding a store with the given values, as a returning player's.</summary>
    public static string DataDirWith(IReadOnlyDictionary<string, object> values)
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillmere-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var json = System.Text.Json.JsonSerializer.Serialize(values);
        File.WriteAllText(Path.Combine(dir, PreferencesStore.FileName), json);
        return dir;
    }
}

/// <summary>Game tests share static state, so they never run in parallel with each other.</summary>
[CollectionDefinition("game", DisableParallelization = true)]
public sealed class GameTestGroup;
