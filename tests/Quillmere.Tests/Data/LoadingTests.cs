/*
 * Covers the way from boot through the loading scene to the game: the language picked, the timing
 * of the progress bar, and the stop when a data asset is broken or missing. The failure tests run
 * on a private copy of the assets made by CopyLoadingAssets, spoil one file before booting, and
 * then read the host's errors and exit code. Hosts are stepped by hand, so the frame counts are
 * part of what is tested.
 */
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Data;

[Collection("game")]
public sealed class LoadingTests
{
    /// <summary>
    /// Languages without a code of their own end in "en". That includes plain Chinese, while the
    /// Traditional and Simplified values each have their own code.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Korean, "en")]
    [InlineData(SystemLanguage.English, "en")]
    [InlineData(SystemLanguage.Chinese, "en")]
    [InlineData(SystemLanguage.Unknown, "en")]
    [InlineData(SystemLanguage.ChineseTraditional, "cht")]
    [InlineData(SystemLanguage.ChineseSimplified, "zh")]
    [InlineData(SystemLanguage.Arabic, "ara")]
    [InlineData(SystemLanguage.Japanese, "jp")]
    [InlineData(SystemLanguage.Portuguese, "pt")]
    public void The_system_language_picks_the_game_language(SystemLanguage system, string code) =>
        Assert.Equal(code, JiaZaiManager.DetectLanguage(system));

    [Fact]
    public void The_bar_fills_over_two_seconds_and_the_switch_comes_when_the_delay_is_reached()
    {
        using var host = GameHost.Boot(new HostOptions
        {
            FrameTime = 0.02f,
            DataDirectory = GameHost.DataDirWith(new Dictionary<string, object> { ["FirstEnter"] = 1, ["DOG"] = 1 }),
        });
        host.Step(); // the loading scene is built at the start of this frame, its first update adds 0.02 s
        var bar = host.Find<Slider>("Loading/Bg/Slider")!;
        // One update of 0.02 s out of 2 s gives 0.02 / 2 = 0.01.
        Assert.Equal(0.01f, bar.value, 3);
        host.Step(49);
        // 1 + 49 frames make 50 × 0.02 = 1 s, half of the two seconds.
        Assert.Equal(0.5f, bar.value, 3);
        int frames = 50;
        // The cap of 120 ends the loop if the switch never comes; the range check below then fails
        // instead of the test hanging.
        while (SceneManager.IsLoaded(QuillmereGame.LoadingScene) && frames < 120)
        {
            host.Step();
            frames++;
        }
        // The switch is asked for on the frame the delay is reached and lands at the start of the next.
        Assert.InRange(frames, 101, 102);
        Assert.True(bar.value >= 0.98f);
        // Either outcome proves the switch was asked for: the scene is loaded, or an error names
        // it.
        Assert.True(SceneManager.IsLoaded("BasicUI") || host.Errors.Any(e => e.Contains("BasicUI", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_broken_data_asset_stops_start_up_with_one_error_and_leaves_the_save_alone()
    {
        var root = CopyLoadingAssets();
        // The JSON breaks off inside a record, so the file exists but cannot be parsed.
        File.WriteAllText(Path.Combine(root, "Data", "PayData.json"), "{ \"PayData\": [ { \"id\": 1, ");
        var dir = GameHost.DataDirWith(new Dictionary<string, object> { ["Bone"] = 1234, ["FirstEnter"] = 1 });
        // Taken before the boot, so that a write at any point of the failed start shows as a
        // difference in bytes.
        var before = File.ReadAllBytes(Path.Combine(dir, PreferencesStore.FileName));
        using var host = GameHost.Boot(new HostOptions { ResourceRoot = root, DataDirectory = dir });
        host.Step(5);
        var error = Assert.Single(host.Errors);
        Assert.Contains("Data/PayData", error, StringComparison.Ordinal);
        Assert.True(host.Engine.QuitRequested);
        Assert.Equal(1, host.Engine.ExitCode);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(dir, PreferencesStore.FileName)));
        Assert.False(SceneManager.IsLoaded("BasicUI"));
    }

    [Fact]
    public void A_missing_data_asset_is_named()
    {
        var root = CopyLoadingAssets();
        File.Delete(Path.Combine(root, "Data", "DogWord.json"));
        using var host = GameHost.Boot(new HostOptions { ResourceRoot = root });
        // Two frames are enough for the failure to be reported, and Assert.Single also rules out
        // follow-up errors from the same missing file.
        host.Step(2);
        Assert.Contains("Data/DogWord", Assert.Single(host.Errors), StringComparison.Ordinal);
        Assert.Equal(1, host.Engine.ExitCode);
    }

    // Only what the loading scene needs, so a test can break one file without touching the real assets.
    private static string CopyLoadingAssets()
    {
        var source = HeadlessHost.FindAssets();
        // A fresh GUID gives each call its own folder, so a file broken by one test is not seen by
        // another, and File.Copy, which refuses to overwrite, meets no existing target.
        var root = Path.Combine(Path.GetTempPath(), "quillmere-assets-" + Guid.NewGuid().ToString("N"));
        foreach (var rel in new[] { "Data", "Scenes", "UI" })
        {
            foreach (var file in Directory.GetFiles(Path.Combine(source, rel), "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(root, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
        return root;
    }
}
