/*
 * Boots the game with ad options in HostOptions.GameOptions and reads the outcome from
 * AdsSubsystem.Settings. An ads mode given as an option wins over the one in the settings file. An
 * unknown mode or unreadable JSON falls back to Always and logs an error.
 */
using Quillmere.Ads;
using Quillmere.Ads.Simulated;
using Quillmere.Platform;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Ads;

/// <summary>The window's ad options reach the game with the engine's options; the environment is never written.</summary>
[Collection("game")]
public sealed class LaunchOptionTests
{
    [Theory]
    // ads option, settings file contents (null: no option), expected behaviour, expected error
    [InlineData("never", null, AdBehaviour.Never, null)]
    [InlineData("flaky", null, AdBehaviour.Flaky, null)]
    [InlineData("sometimes", null, AdBehaviour.Always, "is not one of always, never, flaky")]
    [InlineData(null, "{\"ads\": {\"behaviour\": \"never\"}}", AdBehaviour.Never, null)]
    [InlineData("always", "{\"ads\": {\"behaviour\": \"never\"}}", AdBehaviour.Always, null)]
    [InlineData(null, "{ not json", AdBehaviour.Always, "using the built-in placeholders")]
    public void The_ads_mode_and_settings_file_come_from_the_game_options(string? mode, string? file, AdBehaviour expected, string? error)
    {
        // Both variables are captured before the boot so the same pair can be compared afterwards.
        var before = (Environment.GetEnvironmentVariable(AdSettings.BehaviourVariable), Environment.GetEnvironmentVariable(AdSettings.ConfigVariable));
        var options = new Dictionary<string, string>();
        if (mode is not null) options[QuillmereGame.AdsOption] = mode;
        string? path = null;
        if (file is not null)
        {
            // A fresh GUID in the name keeps runs from meeting each other's file.
            path = Path.Combine(Path.GetTempPath(), "quillmere-ads-" + Guid.NewGuid().ToString("N") + ".json");
            File.WriteAllText(path, file);
            options[QuillmereGame.AdSettingsOption] = path;
        }
        try
        {
            using var host = GameHost.Boot(new HostOptions { GameOptions = options });
            host.Step();

            Assert.Equal(expected, AdsSubsystem.Settings.Behaviour);
            // Source is checked only for a file that parsed; the broken one falls back to built-in
            // values.
            if (path is not null && error is null) Assert.Equal(path, AdsSubsystem.Settings.Source);
            if (error is null) Assert.Empty(host.Errors);
            else Assert.Contains(host.Errors, e => e.Contains(error, StringComparison.Ordinal));
            Assert.Equal(before, (Environment.GetEnvironmentVariable(AdSettings.BehaviourVariable), Environment.GetEnvironmentVariable(AdSettings.ConfigVariable)));
        }
        finally
        {
            // Runs even when an assertion fails, and after the host inside the try has been
            // disposed.
            if (path is not null) File.Delete(path);
        }
    }
}
