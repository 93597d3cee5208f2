/*
 * Checks how AdSettings.Read turns environment variables and a JSON settings file into ad
 * settings, and what it logs when it cannot. Tests that need a file plant it under a temporary
 * folder and pass a made-up variable lookup built by Env, so the real environment plays no part.
 * They then look at both the returned settings and the DebugLog. xUnit makes a new instance for
 * each test case, so the constructor's folder and its removal in Dispose bracket a single case.
 * Bad input is expected to come back as an error line with usable settings, not as an exception.
 */
using Quillmere.Platform;
using Quillmere.Ads.Simulated;

namespace Quillmere.Ads.Simulated.Tests;

public sealed class AdSettingsTests : IDisposable
{
    /// <summary>
    /// Distinctive enough to search for, so a test can show that the key did not reach a log line
    /// or the settings' text. It is accepted as it stands, and one added "!" makes it invalid.
    /// </summary>
    private const string SecretKey = "Zq9SECRETkey0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOP";
    /// <summary>
    /// The GUID keeps test cases that run at the same time out of each other's files. Field
    /// initialisers run before the constructor body, so the path is ready when the folder is made.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillmere-adsettings-" + Guid.NewGuid().ToString("N"));

    public AdSettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException must not fail a test that has
        // passed; other exceptions still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Write(string name, string json)
    {
        var path = Path.Combine(_dir, name);
        // The name may hold subfolders, as "xdg/Quillmere/settings.json" does, and WriteAllText
        // does not make them.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// For a name that is not listed, FirstOrDefault gives the default tuple, whose value is null,
    /// so the variable reads as unset. If a name is listed twice, the first one wins.
    /// </summary>
    private static Func<string, string?> Env(params (string key, string? value)[] vars) =>
        name => vars.FirstOrDefault(v => v.key == name).value;

    [Fact]
    public void A_full_file_supplies_every_account_value_and_the_behaviour()
    {
        // With $$ a single brace is plain JSON and only the doubled braces insert the key. The
        // "window" section belongs to something else and must be passed over without a log line.
        var path = Write("s.json", $$"""
            { "window": { "size": "540x960" },
              "ads": { "behaviour": "flaky", "loadDelaySeconds": 2.5, "seed": 9,
                       "secondNetwork": { "mediaId": 7654321, "mediaKey": "{{SecretKey}}", "channel": "itch",
                                          "bannerSpaceId": 2345678, "rewardSpaceId": 3456789 },
                       "firstNetwork": { "gameId": "4567890" } } }
            """);
        var log = new DebugLog(null);
        var s = AdSettings.Read(Env((AdSettings.ConfigVariable, path)), log);

        Assert.Empty(log.Lines);
        Assert.Equal(AdBehaviour.Flaky, s.Behaviour);
        Assert.Equal(2.5f, s.LoadDelay);
        Assert.Equal(9, s.Seed);
        Assert.Equal(7654321, s.MediaId);
        Assert.Equal(SecretKey, s.MediaKey);
        Assert.Equal("itch", s.Channel);
        Assert.Equal(2345678, s.BannerSpaceId);
        Assert.Equal(3456789, s.RewardSpaceId);
        Assert.Equal("4567890", s.GameId);
        // MediaKey holds the full key here, yet turning the settings into text must not show it.
        Assert.DoesNotContain(SecretKey, s.ToString());
    }

    /// <summary>
    /// Each row breaks one thing, and the second value is what the error line must mention. Rows
    /// that carry a key next to the fault check that it is neither kept nor quoted; the sixth stops
    /// in mid-object, just after the key.
    /// </summary>
    [Theory]
    [InlineData("{ \"ads\": { \"secondNetwork\": { \"mediaKey\": \"" + SecretKey + "\", \"mediaId\": \"x\" } } }", "mediaId")]
    [InlineData("{ \"ads\": { \"secondNetwork\": { \"mediaKey\": \"" + SecretKey + "!\" } } }", "mediaKey")]
    [InlineData("{ \"ads\": { \"behaviour\": \"sometimes\" } }", "behaviour")]
    [InlineData("{ \"ads\": { \"loadDelaySeconds\": -1 } }", "loadDelaySeconds")]
    [InlineData("{ \"ads\": { \"firstNetwork\": { \"gameId\": \"12ab\" } } }", "gameId")]
    [InlineData("{ \"ads\": { \"secondNetwork\": { \"mediaKey\": \"" + SecretKey + "\" ", "not valid JSON")]
    [InlineData("[1, 2]", "one JSON object")]
    public void A_malformed_file_gives_one_error_line_and_the_defaults_without_the_key(string json, string named)
    {
        var path = Write("bad.json", json);
        var log = new DebugLog(null);
        var s = AdSettings.Read(Env((AdSettings.ConfigVariable, path)), log);

        // Source is copied from the result because it alone may differ from the defaults. One bad
        // value drops the whole section: in the first row the valid mediaKey must be gone too.
        Assert.Equal(AdSettings.Defaults with { Source = s.Source }, s);
        var line = Assert.Single(log.Lines);
        Assert.True(line.IsError);
        Assert.Contains(named, line.Text);
        Assert.Contains(path, line.Text);
        Assert.DoesNotContain(SecretKey, line.Text);
    }

    [Fact]
    public void The_file_is_looked_for_under_the_config_home_then_the_home_folder()
    {
        var xdg = Path.Combine(_dir, "xdg");
        Write("xdg/Quillmere/settings.json", "{ \"ads\": { \"secondNetwork\": { \"channel\": \"from-xdg\" } } }");
        Write("home/.config/Quillmere/settings.json", "{ \"ads\": { \"secondNetwork\": { \"channel\": \"from-home\" } } }");
        var log = new DebugLog(null);

        // With both variables set the config home wins; with HOME alone the file comes from its
        // .config folder.
        Assert.Equal("from-xdg", AdSettings.Read(Env(("XDG_CONFIG_HOME", xdg), ("HOME", Path.Combine(_dir, "home"))), log).Channel);
        Assert.Equal("from-home", AdSettings.Read(Env(("HOME", Path.Combine(_dir, "home"))), log).Channel);
        // No file at the usual place is a normal start, so this gives the placeholder and logs
        // nothing, unlike a missing file that was named outright.
        Assert.Equal(AdSettings.PlaceholderChannel, AdSettings.Read(Env(("HOME", Path.Combine(_dir, "nobody"))), log).Channel);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The file says "never" in each row, so another result must come from the variable. " Flaky "
    /// shows that spaces and case are ignored; "often" is not recognised, so it leaves Never in
    /// force and logs an error.
    /// </summary>
    [Theory]
    [InlineData("never", AdBehaviour.Never, false)]
    [InlineData(" Flaky ", AdBehaviour.Flaky, false)]
    [InlineData("always", AdBehaviour.Always, false)]
    [InlineData("often", AdBehaviour.Never, true)]
    public void The_behaviour_variable_overrides_the_file(string value, AdBehaviour expected, bool error)
    {
        var path = Write("n.json", "{ \"ads\": { \"behaviour\": \"never\" } }");
        var log = new DebugLog(null);
        var s = AdSettings.Read(Env((AdSettings.ConfigVariable, path), (AdSettings.BehaviourVariable, value)), log);
        Assert.Equal(expected, s.Behaviour);
        Assert.Equal(error, log.Lines.Any(l => l.IsError));
    }

    [Fact]
    public void A_named_file_that_does_not_exist_is_reported()
    {
        var log = new DebugLog(null);
        var s = AdSettings.Read(Env((AdSettings.ConfigVariable, Path.Combine(_dir, "missing.json"))), log);
        Assert.Equal(AdSettings.PlaceholderMediaId, s.MediaId);
        Assert.True(Assert.Single(log.Lines).IsError);
    }
    [Theory]
    // what lies where the settings file is looked for (named or in the config folder), the one line
    [InlineData("folder", true, "is a folder, not a file")]
    [InlineData("folder", false, "is a folder, not a file")]
    [InlineData("dangling link", false, "is a symbolic link, not a file")]
    [InlineData("fifo", false, "is a named pipe, not a file")]
    public void Something_other_than_a_file_in_the_settings_place_is_one_line_and_the_placeholders(string plant, bool named, string reason)
    {
        var config = Path.Combine(_dir, "config");
        var path = Path.Combine(config, "Quillmere", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (plant)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(_dir, "gone.json")); break;
            // Opening a pipe for reading blocks until something writes to it, so Read has to find
            // out what the path is before opening it or this case would hang. Waiting for mkfifo
            // makes sure the pipe exists first.
            case "fifo": System.Diagnostics.Process.Start("mkfifo", [path])!.WaitForExit(); break;
        }
        var log = new DebugLog(null);
        // The same path is reached either by naming it or through the config home, and both routes
        // must report it.
        var s = AdSettings.Read(named ? Env((AdSettings.ConfigVariable, path)) : Env(("XDG_CONFIG_HOME", config)), log);
        Assert.Equal(AdSettings.PlaceholderMediaId, s.MediaId);
        var line = Assert.Single(log.Lines);
        Assert.True(line.IsError);
        Assert.Contains(path, line.Text);
        Assert.Contains(reason, line.Text);
    }
}
