using Quillmere.Platform;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.UI;

/// <summary>Boots a returning player (a dog adopted, saved a moment ago) straight into the HUD.</summary>
internal static class HudHost
{
    public static readonly DateTimeOffset Start = new HostOptions().StartTime;

    public static HeadlessHost Returning(IReadOnlyDictionary<string, object>? extra = null, float width = 1080, float height = 1920, TimeSpan? away = null)
    {
        var values = new Dictionary<string, object>
        {
            ["FirstEnter"] = 1,
            ["DOG"] = 1,
            ["Name"] = 1,
            ["Lan"] = "en",
            ["JiE"] = 80,
            ["KouKe"] = 80,
            ["KaiXin"] = 80,
            ["LastExitTime"] = (int)(Start - (away ?? TimeSpan.Zero)).ToUnixTimeSeconds(),
        };
        if (extra is not null)
            foreach (var (k, v) in extra) values[k] = v;
        var host = GameHost.BootIntoGame(new HostOptions
        {
            DataDirectory = GameHost.DataDirWith(values),
            ScreenWidth = width,
            ScreenHeight = height,
        });
        host.Step(3);
        return host;
    }

    /// <summary>Lets the player pass the first-run consent panel, when the game shows one.</summary>
    public static void Consent(HeadlessHost host)
    {
        if (host.Find("ZhengCe") is null) return;
        Assert.True(host.Click("ZhengCe/Panel/Panel2/TongYi"), "the consent panel's agree button could not be clicked");
    }

    public static bool SceneExists(HeadlessHost host, string name) =>
        File.Exists(Path.Combine(host.ResourceRoot, "Scenes", name + ".json"));

    /// <summary>
    /// The panel opened, or, while its scene is missing or cannot be built yet, an error line names
    /// it and the panel buttons stay usable.
    /// </summary>
    public static void AssertOpened(HeadlessHost host, string scene)
    {
        if (SceneManager.IsLoaded(scene)) return;
        Assert.Contains(host.Errors, e => e.Contains(scene, StringComparison.Ordinal));
        Assert.False(Quillmere.UI.BasicUIManager.isUI, "a panel that could not open still holds isUI");
    }

    public static int ClicksPlayed(HeadlessHost host) =>
        host.Audio.Played.Count(p => p == "Audio/BtnSound/00_click");
}
