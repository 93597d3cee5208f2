/*
 * Follows the music and effects volumes from the settings sliders, through PlayerSettings, to the
 * audio sources and the preferences file. Settings hold whole percentages while sources use 0 to
 * 1, so 25 is heard as 0.25. Slider changes are heard at once but written later, after SaveDelay
 * or when the panel closes. The sound switch is separate and leaves both volumes as they were.
 */
using System.Numerics;
using Quillmere.Audio;
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Settings;
using Quillmere.Tests.Panels;
using Quillmere.Tests.Support;
using static Quillmere.Tests.Input.KeyDriver;

namespace Quillmere.Tests.Audio;

[Collection("game")]
public sealed class VolumeTests
{
    private static void AssertVolumes(float music, float effects)
    {
        var audio = AudioManager.Instance!;
        // Assert.All passes on an empty list, so this makes sure there are music sources to check.
        Assert.NotEmpty(audio.BgSources);
        Assert.All(audio.BgSources, s => Assert.Equal(music, s.Volume, 3));
        Assert.All(audio.BtnSources, s => Assert.Equal(effects, s.Volume, 3));
        Assert.All(audio.EventSources, s => Assert.Equal(effects, s.Volume, 3));
        Assert.Equal(effects, audio.BarkSource!.Volume, 3);
        // Entries in DogSources can be null and are left out.
        Assert.All(audio.DogSources.Where(d => d is not null), d => Assert.Equal(effects, d!.Volume, 3));
    }

    /// <summary>
    /// Reads the preferences file itself, not the game's memory, so a test can tell a changed value
    /// from a saved one. A missing key gives -1, which no valid volume can equal.
    /// </summary>
    private static int Saved(string dir, string key)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, PreferencesStore.FileName)));
        return doc.RootElement.TryGetProperty(key, out var v) ? v.GetInt32() : -1;
    }

    [Fact]
    public void The_sliders_set_every_sources_volume_at_once_and_are_saved_and_read_back()
    {
        // Both boots use this folder, so the second one starts from what the first one saved.
        var dir = GameHost.DataDirWith(new Dictionary<string, object> { ["FirstEnter"] = 1, ["DOG"] = 1, ["Lan"] = "en" });
        using (var host = ShopTestKit.BootReturningPlayer(dataDir: dir))
        {
            AssertVolumes(1, 1);
            ShopTestKit.Open(host, "SheZhi");
            var music = host.Find<Slider>("SheZhi/Panel/Options/Music")!;
            var effects = host.Find<Slider>("SheZhi/Panel/Options/Effects")!;
            Assert.Equal(100, music.value);
            // A drag to a quarter of the music bar, a click in the middle of the effects bar.
            var bar = music.RectTransform!.ScreenRect;
            // Starts 2 pixels inside the right end, where the handle sits at 100, and lets go a
            // quarter of the way along the bar.
            host.Drag(new Vector2(bar.XMax - 2, bar.Center.Y), new Vector2(bar.X + bar.Width * 0.25f, bar.Center.Y));
            Assert.Equal(25, PlayerSettings.MusicVolume);
            host.ClickAt(effects.RectTransform!.ScreenRect.Center);
            Assert.Equal(50, PlayerSettings.EffectsVolume);
            // Heard at once: the sources already play at the new levels.
            AssertVolumes(0.25f, 0.5f);
            // The new value is in memory only; the key is not in the file until the delay has
            // passed.
            Assert.Equal(-1, Saved(dir, PlayerSettings.MusicKey));
            host.StepSeconds(SettingsOptions.SaveDelay + 0.1);
            Assert.Equal(25, Saved(dir, PlayerSettings.MusicKey));
            Assert.Equal(50, Saved(dir, PlayerSettings.EffectsKey));

            // A change just before the panel closes is written with the close.
            TabTo(host, "SheZhi/Panel/Options/Effects");
            // One press of Right adds 5, taking the focused slider from 50 to 55.
            host.PressKey(Key.Right);
            Assert.Equal(55, PlayerSettings.EffectsVolume);
            host.PressKey(Key.Escape);
            host.Step(2);
            Assert.False(SceneManager.IsLoaded("SheZhi"));
            // Only two frames have passed since Escape, so it is the close that wrote this value.
            Assert.Equal(55, Saved(dir, PlayerSettings.EffectsKey));
        }
        using (var again = ShopTestKit.BootReturningPlayer(dataDir: dir))
        {
            Assert.Equal(25, PlayerSettings.MusicVolume);
            Assert.Equal(55, PlayerSettings.EffectsVolume);
            AssertVolumes(0.25f, 0.55f);
            ShopTestKit.Open(again, "SheZhi");
            Assert.Equal(25, again.Find<Slider>("SheZhi/Panel/Options/Music")!.value);
            Assert.Equal(55, again.Find<Slider>("SheZhi/Panel/Options/Effects")!.value);
        }
    }

    [Fact]
    public void The_sound_switch_and_M_still_silence_both_and_bring_both_back_at_their_volumes()
    {
        using var host = KeysReturning(new Dictionary<string, object> { [PlayerSettings.MusicKey] = 40, [PlayerSettings.EffectsKey] = 70 });
        AssertVolumes(0.4f, 0.7f);
        host.PressKey(Key.M);
        Assert.Equal(0, PUB.Sound);
        var audio = AudioManager.Instance!;
        Assert.False(audio.PlayMusic || audio.PlayBtn || audio.PlatEvent);
        Assert.All(audio.BgSources, s => Assert.False(s.IsPlaying));
        // Cleared after the switch, so anything in the log must come from the two calls below.
        host.Audio.ClearLog();
        audio.PlayBtnSound(0);
        audio.PlayBark();
        Assert.Empty(host.Audio.Played);
        host.PressKey(Key.M);
        Assert.Equal(1, PUB.Sound);
        Assert.True(audio.PlayMusic && audio.PlayBtn && audio.PlatEvent);
        Assert.Contains(audio.BgSources, s => s.IsPlaying);
        AssertVolumes(0.4f, 0.7f);
    }

    [Theory]
    [InlineData(150, 100)]
    [InlineData(-5, 0)]
    public void A_saved_volume_out_of_range_is_clamped_with_one_error_line(int saved, int used)
    {
        using var host = KeysReturning(new Dictionary<string, object> { [PlayerSettings.MusicKey] = saved });
        Assert.Equal(used, PlayerSettings.MusicVolume);
        // The message must name the key, and a second line about it would fail the test.
        Assert.Single(host.Errors, e => e.Contains(PlayerSettings.MusicKey, StringComparison.Ordinal));
        // The effects volume was never saved here, so it takes the default and is untouched by the
        // bad music value.
        Assert.Equal(PlayerSettings.FullVolume, PlayerSettings.EffectsVolume);
    }

    private static HeadlessHost KeysReturning(Dictionary<string, object> extra) => Returning(extra: extra);
}
