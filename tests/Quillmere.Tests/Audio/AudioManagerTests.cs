/*
 * Checks the AudioManager singleton in a booted game: how it loads clips, switches sounds on and
 * off and moves from one music track to the next. Clips and sources are parallel lists, so an
 * index passed to a play call picks the same position in both. Three flags, PlayMusic, PlayBtn and
 * PlatEvent, decide which groups may sound. The tests observe this through IsPlaying and through
 * host.Audio.Played, which lists started clips with the latest last.
 */
using Quillmere.Audio;
using Quillmere.Platform;
using Quillmere.Tests.Support;
using Quillmere.Tests.UI;

namespace Quillmere.Tests.Audio;

[Collection("game")]
public sealed class AudioManagerTests
{
    /// <summary>
    /// Returns the index of the playing music track, or -1 for silence. It walks the whole list
    /// instead of stopping at the first hit, so a second playing track fails the test.
    /// </summary>
    private static int PlayingIndex(AudioManager audio)
    {
        int found = -1;
        for (int i = 0; i < audio.BgSources.Count; i++)
        {
            if (!audio.BgSources[i].IsPlaying) continue;
            Assert.Equal(-1, found); // only one track plays at a time
            found = i;
        }
        return found;
    }

    [Fact]
    public void Every_folder_is_loaded_in_name_order_with_one_source_per_clip()
    {
        using var host = HudHost.Returning();
        var audio = AudioManager.Instance!;
        Assert.Equal(["Audio/BgMusic/00_morning", "Audio/BgMusic/01_playtime", "Audio/BgMusic/02_lullaby"], audio.BgClips.Select(c => c.Path));
        Assert.Equal(["Audio/BtnSound/00_click"], audio.BtnClips.Select(c => c.Path));
        Assert.Equal(["Audio/Event/00_reward", "Audio/Event/01_spin"], audio.EventClips.Select(c => c.Path));
        // Clip and source must share an index, or PlayEventSound(1) would play something other
        // than 01_spin.
        for (int i = 0; i < audio.EventClips.Count; i++) Assert.Same(audio.EventClips[i], audio.EventSources[i].Clip);
        Assert.Equal("00_click", audio.BtnSources[0].GameObject.Name);
        Assert.False(audio.BtnSources[0].Loop);
        Assert.NotEqual(-1, PlayingIndex(audio));
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_keeps_playing()
    {
        using var host = HudHost.Returning();
        var first = AudioManager.Instance!;
        var extra = new GameObject("AudioManager2");
        host.Engine.AddRoot(extra);
        extra.AddComponent(new AudioManager());
        // The removal is checked after a frame, once the new component has had the chance to start
        // and find the first manager.
        host.Step();
        Assert.Same(first, AudioManager.Instance);
        Assert.True(extra.IsDestroyed);
    }

    [Fact]
    public void With_button_sounds_off_a_button_sound_plays_nothing_and_reports_nothing()
    {
        using var host = HudHost.Returning();
        var audio = AudioManager.Instance!;
        audio.StopBtnSound();
        // The baselines are taken after the switch goes off, so only the PlayBtnSound call can
        // change them.
        int played = host.Audio.Played.Count, errors = host.Errors.Count();
        audio.PlayBtnSound(0);
        host.Step();
        Assert.Equal(played, host.Audio.Played.Count);
        Assert.Equal(errors, host.Errors.Count());
        // Turning button sounds off must leave the other two groups alone, which the event sound
        // below confirms.
        Assert.True(audio.PlayMusic && audio.PlatEvent);
        audio.PlayEventSound(1);
        Assert.Equal("Audio/Event/01_spin", host.Audio.Played[^1]);
    }

    [Fact]
    public void Turning_sound_off_stops_what_plays_at_once_and_turning_it_on_starts_a_random_track()
    {
        using var host = HudHost.Returning();
        var audio = AudioManager.Instance!;
        audio.PlayEventSound(1);
        Assert.True(audio.EventSources[1].IsPlaying);
        audio.StopAllSound();
        Assert.False(audio.EventSources[1].IsPlaying);
        Assert.Equal(-1, PlayingIndex(audio));
        Assert.False(audio.PlayMusic || audio.PlayBtn || audio.PlatEvent);
        // A long silent stretch shows that the automatic track change does not start music again
        // while sound is off.
        host.StepSeconds(400);
        Assert.Equal(-1, PlayingIndex(audio));

        var started = new HashSet<int>();
        // With three tracks and an even choice, twelve rounds landing on one track have a chance
        // of 3 × (1/3)^12, about 1 in 177,000, so a false failure is very unlikely.
        for (int round = 0; round < 12; round++)
        {
            audio.StopAllSound();
            audio.RestartAllSound();
            Assert.True(audio.PlayMusic && audio.PlayBtn && audio.PlatEvent);
            int track = PlayingIndex(audio);
            Assert.NotEqual(-1, track);
            started.Add(track);
        }
        Assert.True(started.Count > 1, "the restart always chose the same track");
    }

    [Fact]
    public void The_music_changes_track_when_a_clip_ends()
    {
        using var host = HudHost.Returning();
        var audio = AudioManager.Instance!;
        int track = PlayingIndex(audio);
        int starts = host.Audio.Played.Count(p => p.StartsWith("Audio/BgMusic/", StringComparison.Ordinal));
        // Steps just past the end of the current clip, leaving 0.2 seconds for the next to start.
        host.StepSeconds(audio.BgClips[track].Length + 0.2);
        Assert.NotEqual(-1, PlayingIndex(audio));
        // Counts starts instead of comparing indexes, so the test also holds if the same track is
        // started again.
        Assert.True(host.Audio.Played.Count(p => p.StartsWith("Audio/BgMusic/", StringComparison.Ordinal)) > starts);
    }

    [Fact]
    public void A_music_folder_of_one_clip_plays_it_again_and_again()
    {
        var root = Path.Combine(Path.GetTempPath(), "quillmere-assets-" + Guid.NewGuid().ToString("N"));
        // Works on a copy, since the music folder is about to lose files.
        CopyDir(HeadlessHost.FindAssets(), root);
        var music = Path.Combine(root, "Audio", "BgMusic");
        foreach (var f in Directory.GetFiles(music).Skip(1)) File.Delete(f);
        try
        {
            using var host = GameHost.BootIntoGame(new HostOptions { ResourceRoot = root });
            host.Step(3);
            var audio = AudioManager.Instance!;
            Assert.Single(audio.BgClips);
            float length = audio.BgClips[0].Length;
            int starts = host.Audio.Played.Count(p => p == "Audio/BgMusic/00_morning");
            host.StepSeconds(length * 3 + 0.5);
            // Three and a half seconds' worth of margin is not needed: the clip ends after one,
            // two and three lengths, giving three new starts beyond the one already counted.
            Assert.Equal(starts + 3, host.Audio.Played.Count(p => p == "Audio/BgMusic/00_morning"));
            Assert.True(audio.BgSources[0].IsPlaying);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void The_bark_is_an_event_sound()
    {
        using var host = HudHost.Returning();
        var audio = AudioManager.Instance!;
        audio.PlayBark();
        // The bark lies outside the Audio/Event folder and has its own play method, yet the event
        // switch silences it too.
        Assert.Equal("Audio/Dog/Bark", host.Audio.Played[^1]);
        audio.StopEventSound();
        int played = host.Audio.Played.Count;
        audio.PlayBark();
        Assert.Equal(played, host.Audio.Played.Count);
    }

    /// <summary>
    /// Copies a folder with its subfolders by calling itself for each one; the target is created
    /// first so the file copies have somewhere to go.
    /// </summary>
    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
