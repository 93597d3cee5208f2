/*
 * Checks that a single language change reaches the labels of each listed screen. The main test
 * boots to a screen with BootAt, collects its ScreenLabels with LabelsOf, compares every label
 * with the expected text, switches PUB.Lan, calls PUB.ApplyLanguage and compares again. A second
 * test goes through the real settings button and also looks at the saved file and at a closed
 * screen. The last one guards the list itself, by searching the scene files for components that
 * follow the language.
 */
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Panels;
using Quillmere.Tests.Settings;
using Quillmere.Tests.Support;
using Quillmere.UI;

namespace Quillmere.Tests.UI;

/// <summary>
/// The engine owns the language: one change of it refreshes every label of every open screen (a new screen belongs in the table below),
/// with no screen calling another's refresh.
/// </summary>
[Collection("game")]
public sealed class LanguageRefreshTests
{
    /// <summary>
    /// A SecondLine of 0 means the label has one line; any other value is the id of a second text,
    /// joined below the first with a line break.
    /// </summary>
    private static string Expected(Label label, string lan)
    {
        var text = SettingsHost.UiText(label.Id, lan);
        return label.SecondLine == 0 ? text : text + "\n" + SettingsHost.UiText(label.SecondLine, lan);
    }

    /// <summary>The label tables of a scene's objects; the HUD, kept for the whole game, by its root's name.</summary>
    private static List<ScreenLabels> LabelsOf(string scene)
    {
        var found = new List<ScreenLabels>();
        if (SceneManager.GetSceneByName(scene) is { } loaded)
        {
            foreach (var root in loaded.RootObjects) found.AddRange(LabelsUnder(root));
        }
        // Tried only when the scene gave nothing, so a screen still living in its own scene is not
        // counted twice.
        if (found.Count == 0 && GameObject.Find(scene) is { } kept) found.AddRange(LabelsUnder(kept));
        return found;
    }

    /// <summary>
    /// Walks the whole tree depth first without asking whether an object is active, so a hidden
    /// part of a screen is searched as well.
    /// </summary>
    private static List<ScreenLabels> LabelsUnder(GameObject root)
    {
        var found = new List<ScreenLabels>();
        void Walk(GameObject go)
        {
            if (go.GetComponent<ScreenLabels>() is { } l) found.Add(l);
            for (int i = 0; i < go.Transform.ChildCount; i++) Walk(go.Transform.GetChild(i).GameObject);
        }
        Walk(root);
        return found;
    }

    private static void AssertAllIn(ScreenLabels labels, string lan, string screen)
    {
        // An empty table would let the loop below pass without checking anything.
        Assert.NotEmpty(labels.Table);
        foreach (var label in labels.Table)
        {
            // A null here means the table names a path with no text widget; it is reported apart
            // from a wrong text so the failure points at the path.
            var text = labels.Of(label.Id);
            Assert.True(text is not null, $"{screen}: no widget at {label.Path}");
            Assert.True(Expected(label, lan) == text!.text, $"{screen}: {label.Path} shows \"{text.text}\", not text {label.Id} in {lan}");
        }
    }

    private static HeadlessHost BootAt(string scene)
    {
        if (scene is "Loading" or "ZhengCe")
        {
            // A new player meets the consent panel over the loading screen.
            var fresh = GameHost.Boot(new HostOptions { DataDirectory = GameHost.DataDirWith(new Dictionary<string, object> { ["Lan"] = "en" }) });
            // Consent is deliberately left unanswered, which keeps both the loading screen and the
            // panel open for the test.
            fresh.Step(2);
            return fresh;
        }
        var host = SettingsHost.BootReturning("en");
        // The HUD and the daily card come with the game; the rest are opened.
        if (scene is not ("BasicUI" or "Daily")) ShopTestKit.Open(host, scene);
        return host;
    }

    /// <summary>Every screen with labels, by scene name.</summary>
    private static readonly string[] ScreenNames =
    [
        "Loading", "ZhengCe", "BasicUI", "State", "Shop", "ChangJing", "DogChoose",
        "AddBone", "AddCan", "Gift", "SheZhi", "TiaoKuan", "PetName", "Daily", "Album",
    ];

    public static IEnumerable<object[]> Screens => ScreenNames.Select(static name => new object[] { name });

    [Theory]
    [MemberData(nameof(Screens))]
    public void One_language_change_refreshes_every_label_of_the_screen(string scene)
    {
        using var host = BootAt(scene);
        var tables = LabelsOf(scene);
        // One table per screen is required; with a second one, checking only the first would miss
        // labels.
        Assert.Single(tables);
        AssertAllIn(tables[0], "en", scene);

        PUB.Lan = "de";
        // Setting PUB.Lan only records the choice; this call hands it to the engine, which
        // refreshes the screens. No frame is stepped before the checks, so the refresh has to be
        // finished when it returns.
        PUB.ApplyLanguage();

        Assert.Equal("de", host.Engine.Language);
        AssertAllIn(tables[0], "de", scene);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_language_button_saves_the_choice_and_refreshes_the_open_screens_but_not_closed_ones()
    {
        using var host = SettingsHost.BootReturning("zh");
        ShopTestKit.Open(host, "Shop");
        // The reference is kept past the unload, because the closed shop's labels can no longer be
        // found through its scene.
        var shop = LabelsOf("Shop")[0];
        SceneManager.UnloadScene("Shop");
        host.Step(2);
        // The shop was unloaded directly and not by its close button, so the flag is cleared by
        // hand before settings is opened.
        BasicUIManager.isUI = false;
        SettingsHost.OpenSettings(host);

        SettingsHost.ClickLanguage(host, "de");

        Assert.Equal(("de", "de"), (PUB.Lan, host.Engine.Language));
        Assert.Equal("de", host.Engine.Prefs.GetString("Lan", ""));
        // Reads the file itself, since the preferences in memory could be right before anything
        // had been written.
        using (var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(host.DataDirectory, PreferencesStore.FileName))))
        {
            Assert.Equal("de", saved.RootElement.GetProperty("Lan").GetString());
        }
        AssertAllIn(LabelsOf("BasicUI")[0], "de", "BasicUI");
        AssertAllIn(LabelsOf("SheZhi")[0], "de", "SheZhi");
        // The closed shop stopped listening: its labels keep the language it closed in.
        Assert.Equal(SettingsHost.UiText(401, "zh"), shop.Of(401)!.text);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Every_screen_that_follows_the_language_is_in_the_table_above()
    {
        using var host = GameHost.Boot();
        var listed = new HashSet<string>(ScreenNames);
        var scenes = Path.Combine(host.ResourceRoot, "Scenes");
        // The names are copied to a list first, so creating components inside the loop cannot
        // disturb the enumeration.
        foreach (var name in host.Engine.Registry.Names.ToList())
        {
            if (host.Engine.Registry.Create(name) is not ILocalisedScreen) continue;
            // The name is searched with its quotes, so a component whose name merely contains this
            // one does not match.
            var holders = Directory.GetFiles(scenes, "*.json")
                .Where(f => File.ReadAllText(f).Contains("\"" + name + "\"", StringComparison.Ordinal))
                .Select(static f => Path.GetFileNameWithoutExtension(f))
                .ToList();
            Assert.True(holders.Count > 0, name + " is in no scene");
            // One listed scene is enough for a component that several scenes share, so adding a
            // new localised component fails here until a scene holding it is in ScreenNames.
            Assert.True(holders.Any(listed.Contains), $"{name} ({string.Join(", ", holders)}) is missing from the table of screens");
        }
    }
}
