/*
 * Checks how a stored save becomes the player state in PUB's static fields: defaults, repairs,
 * language, pet name and the fall of the three needs while the game was closed. Most tests write a
 * store, boot a host at the fixed time Now and step it, because the state is loaded by then; two
 * call PUB.ApplyOfflineFall directly after PUB.Reset. As PUB is shared, a test that boots several
 * hosts disposes of one before starting the next.
 */
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Data;

[Collection("game")]
public sealed class PlayerStateTests
{
    /// <summary>
    /// A fixed start time makes the time away exact: it is the difference between this and the
    /// LastExitTime put in the store.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 6, 1, 9, 0, 0, TimeSpan.Zero);

    private static HeadlessHost BootWith(Dictionary<string, object> store, SystemLanguage lang = SystemLanguage.English)
    {
        // The store has to be written before the boot, since start-up reads it; the one step that
        // follows completes the load.
        var host = GameHost.Boot(new HostOptions { DataDirectory = GameHost.DataDirWith(store), StartTime = Now, Language = lang });
        host.Step();
        return host;
    }

    [Fact]
    public void First_start_with_an_empty_store_takes_every_default_and_no_time_away()
    {
        using var host = GameHost.Boot(new HostOptions { StartTime = Now, Language = SystemLanguage.French });
        host.Step();
        Assert.Equal((300, 0, 301, 51, 1, 0, 0, 1, 60), (PUB.Bone, PUB.Can, PUB.Scene, PUB.AiHao, PUB.Age, PUB.DOG, PUB.FirstEnter, PUB.Sound, PUB.time_JianGe));
        // No save time means the game was never closed: a new puppy is not starving.
        Assert.Equal((80, 80, 80), (PUB.JiE, PUB.KouKe, PUB.KaiXin));
        Assert.Equal(0, PUB.LastAway.Intervals);
        Assert.Equal("fra", PUB.Lan);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_new_player_adopts_a_puppy_at_the_default_needs_and_a_stored_save_time_of_0_still_counts()
    {
        // The block disposes of this host before the second boot further down, which loads PUB's
        // static fields anew.
        using (var host = GameHost.BootIntoGame(new HostOptions { StartTime = Now }))
        {
            host.Step(3);
            // The id is read from the data table, so the button's path follows the first dog
            // listed there.
            var pick = DATA.DogList.Dog[0].id;
            Assert.True(host.Click("DogChoose/Panel/Scroll/Content/Dog" + pick + "/Buy"));
            host.Step();
            Assert.Equal(pick, PUB.DOG);
            Assert.Equal((80, 80, 80), (PUB.JiE, PUB.KouKe, PUB.KaiXin));
            Assert.Equal((80, 80, 80), (host.Engine.Prefs.GetInt("JiE"), host.Engine.Prefs.GetInt("KouKe"), host.Engine.Prefs.GetInt("KaiXin")));
        }
        // A save time that is there, even 0, is a real one: only its absence means a first start.
        using var old = BootWith(new() { ["LastExitTime"] = 0, ["FirstEnter"] = 1, ["DOG"] = 1 });
        // Seconds 0 is 1970, so millions of one-minute intervals have passed by Now, and the needs
        // stop at 0.
        Assert.Equal((0, 0, 0), (PUB.JiE, PUB.KouKe, PUB.KaiXin));
    }

    [Theory]
    [InlineData(60)]
    [InlineData(3 * 3600)]
    public void A_player_who_leaves_before_adopting_comes_back_to_a_puppy_at_the_default_needs_and_no_welcome(int secondsAway)
    {
        // All three boots share this folder, because each visit has to find the save the one
        // before it left.
        var dir = Path.Combine(Path.GetTempPath(), "quillmere-test-" + Guid.NewGuid().ToString("N"));
        DateTimeOffset leftAt;
        try
        {
            using (var first = GameHost.BootIntoGame(new HostOptions { DataDirectory = dir, StartTime = Now }))
            {
                // The adoption panel is up; the HUD's timed routine has saved meanwhile.
                first.StepSeconds(61);
                Assert.True(SceneManager.IsLoaded("DogChoose"));
                first.Quit();
                // Read before the next step moves the clock, so it matches the moment of quitting.
                leftAt = first.Clock.GetUtcNow();
                first.Step();
            }
            var backAt = leftAt.AddSeconds(secondsAway);
            using (var back = GameHost.BootIntoGame(new HostOptions { DataDirectory = dir, StartTime = backAt }))
            {
                back.Step(3);
                // Even three hours give no intervals here, because no puppy had been adopted when
                // the player left.
                Assert.Equal(0, PUB.LastAway.Intervals);
                Assert.Equal((80, 80, 80), (PUB.JiE, PUB.KouKe, PUB.KaiXin));
                Assert.True(SceneManager.IsLoaded("DogChoose"));
                Assert.False(back.Find("UITip/Tip")!.ActiveSelf, "a welcome-back line with no dog");

                var pick = DATA.DogList.Dog[0].id;
                Assert.True(back.Click("DogChoose/Panel/Scroll/Content/Dog" + pick + "/Buy"));
                back.Step(3);
                Assert.Equal((80, 80, 80), (PUB.JiE, PUB.KouKe, PUB.KaiXin));
                back.Quit();
                back.Step();
            }
            // From the adoption on, time away counts as before.
            using var later = GameHost.BootIntoGame(new HostOptions { DataDirectory = dir, StartTime = backAt.AddHours(1) });
            later.Step(3);
            // The hour starts at backAt, but that visit ran some frames before it quit. The time
            // away is therefore slightly under 3600 seconds, and whole minutes give 59, not 60.
            Assert.Equal(59, PUB.LastAway.Intervals);
            Assert.True(later.Find("UITip/Tip")!.ActiveSelf);
        }
        finally
        {
            // A folder that cannot be deleted must not hide the test's real result, so this
            // exception is swallowed.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Each whole minute takes one point from every need. 59 s gives 59 / 60 = 0 intervals and no
    /// change; 60 s gives one; 1800 s gives 30, so 100, 50, 10 become 70, 20 and 0, since 10 - 30
    /// stops at zero.
    /// </summary>
    [Theory]
    [InlineData(59, 100, 50, 10, 100, 50, 10)]
    [InlineData(60, 100, 50, 10, 99, 49, 9)]
    [InlineData(30 * 60, 100, 50, 10, 70, 20, 0)]
    [InlineData(3 * 3600, 100, 50, 10, 0, 0, 0)]
    [InlineData(-3600, 40, 50, 60, 40, 50, 60)] // the clock was set back: no time away, needs never rise
    public void Offline_fall_counts_whole_intervals_since_the_last_save(int secondsAway, int j, int k, int x, int j2, int k2, int x2)
    {
        using var host = BootWith(new()
        {
            ["LastExitTime"] = (int)(Now.ToUnixTimeSeconds() - secondsAway),
            ["JiE"] = j, ["KouKe"] = k, ["KaiXin"] = x, ["FirstEnter"] = 1, ["DOG"] = 1,
        });
        Assert.Equal((j2, k2, x2), (PUB.JiE, PUB.KouKe, PUB.KaiXin));
        // Integer division drops the started minute, and Math.Max turns the negative result of a
        // clock set back into 0.
        Assert.Equal(Math.Max(0, secondsAway / 60), PUB.LastAway.Intervals);
    }

    [Fact]
    public void A_stored_language_wins_over_the_detected_one()
    {
        using var host = BootWith(new() { ["Lan"] = "ru", ["FirstEnter"] = 1 }, SystemLanguage.Spanish);
        Assert.Equal("ru", PUB.Lan);
        // The loading tip must use the stored language as well, so the choice has to be made
        // before that text is filled in.
        Assert.Equal(DATA.GetLan(DATA.UIList, 101), host.Find<Text>("Loading/Bg/Tip")!.text);
    }

    [Fact]
    public void Cans_survive_a_restart_under_the_key_Gift_and_a_key_Can_means_nothing()
    {
        var dir = GameHost.DataDirWith(new Dictionary<string, object> { ["Can"] = 999, ["FirstEnter"] = 1 });
        using (var host = GameHost.Boot(new HostOptions { DataDirectory = dir, StartTime = Now }))
        {
            host.Step();
            // The stored 999 under "Can" is ignored, and with no "Gift" in the store the count
            // starts at 0.
            Assert.Equal(0, PUB.Can);
            PUB.Can = 42;
            PUB.DataSave();
            // The save keeps the low 32 bits of the time, so the expected value is cut the same
            // way. No frame runs between the two, so the clock reads the same.
            Assert.Equal(unchecked((int)PUB.GetCurrentTimestamp()), host.Engine.Prefs.GetInt("LastExitTime"));
        }
        using var again = GameHost.Boot(new HostOptions { DataDirectory = dir, StartTime = Now });
        again.Step();
        Assert.Equal(42, PUB.Can);
    }

    [Theory]
    [InlineData("time_JianGe", 0, "time_JianGe", 60)]
    [InlineData("time_JianGe", -5, "time_JianGe", 60)]
    [InlineData("JiE", 1_000_000_000, "JiE", 100)]
    [InlineData("Bone", -40, "Bone", 0)]
    [InlineData("Scene", 999_999, "Scene", 301)]
    public void Out_of_range_saved_values_are_repaired_with_one_error_line(string key, int stored, string field, int expected)
    {
        using var host = BootWith(new()
        {
            [key] = stored, ["FirstEnter"] = 1, ["LastExitTime"] = (int)Now.ToUnixTimeSeconds(),
        });
        int actual = field switch
        {
            "time_JianGe" => PUB.time_JianGe,
            "JiE" => PUB.JiE,
            "Bone" => PUB.Bone,
            _ => PUB.Scene,
        };
        Assert.Equal(expected, actual);
        // Counts only the errors that name the key, so the repair must be reported once and must
        // say which value was wrong.
        Assert.Single(host.Errors, e => e.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_saved_language_falls_back_to_the_detected_one()
    {
        using var host = BootWith(new() { ["Lan"] = "klingon", ["FirstEnter"] = 1 }, SystemLanguage.German);
        Assert.Equal("de", PUB.Lan);
        // The message has to quote the rejected value, and only once.
        Assert.Single(host.Errors, e => e.Contains("klingon", StringComparison.Ordinal));
    }

    [Fact]
    public void The_save_time_is_widened_back_from_its_low_32_bits_after_2038()
    {
        PUB.Reset();
        PUB.JiE = PUB.KouKe = PUB.KaiXin = 100;
        long now = new DateTimeOffset(2040, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        // The time is 2,208,988,200, beyond the largest int, so the cast wraps it to
        // -2,085,979,096. Widened back next to now it is 600 seconds ago, which is 10 intervals
        // and leaves 100 - 10 = 90.
        int stored = unchecked((int)(now - 600));
        PUB.ApplyOfflineFall(stored, now);
        Assert.Equal(90, PUB.JiE);
    }
    [Theory]
    // the saved LastExitTime, the needs after the load (saved at 50), a warning naming it
    [InlineData("yesterday", 50, true)]
    [InlineData("", 50, true)]
    [InlineData("1780304400", 50, false)]
    public void A_save_time_that_is_no_number_counts_as_no_time_away_with_one_line(string saved, int needs, bool warned)
    {
        // 1780304400 is this test's own clock, as text: a readable time, and none away.
        using var host = BootWith(new()
        {
            ["LastExitTime"] = saved, ["FirstEnter"] = 1, ["DOG"] = 1, ["JiE"] = 50, ["KouKe"] = 50, ["KaiXin"] = 50, ["time_JianGe"] = 60,
        });
        // The needs stay at 50 in all three cases: the unreadable times count as none away, and
        // the readable one is equal to the clock.
        Assert.Equal((needs, needs, needs), (PUB.JiE, PUB.KouKe, PUB.KaiXin));
        Assert.Equal(warned ? 1 : 0, host.Log.Count(l => l.Text.Contains("LastExitTime", StringComparison.Ordinal) && l.Text.Contains("counts as no time away", StringComparison.Ordinal)));
        // The line about the save time goes to the log only; it must not count as an error.
        Assert.Empty(host.Errors);
    }

    [Theory]
    // years the clock stands before (negative) or after the save, the hunger points lost (of 100, one a minute)
    [InlineData(-69, 0)]
    [InlineData(-100, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 10)]
    [InlineData(60, 100)]
    public void A_save_time_in_the_future_or_wrapped_by_the_32_bit_cut_is_no_time_away(int years, int lost)
    {
        var saveTime = new DateTimeOffset(2026, 6, 1, 0, 0, 0, TimeSpan.Zero);
        // The 2026 time still fits an int, so the cast changes nothing here; what varies between
        // the cases is the clock.
        long stored = unchecked((int)saveTime.ToUnixTimeSeconds());
        // The ten minutes make the zero-year case lose 600 / 60 = 10 points. At -69 years the
        // difference is about -2.18 billion seconds, below the int range, so cut to 32 bits it
        // would come out as a large positive time away. At 60 years it still fits and is real, and
        // the fall stops at 0.
        long now = saveTime.AddYears(years).AddMinutes(10).ToUnixTimeSeconds();
        PUB.Reset();
        PUB.JiE = PUB.KouKe = PUB.KaiXin = 100;
        PUB.time_JianGe = 60;
        PUB.ApplyOfflineFall(stored, now);
        Assert.Equal(100 - lost, PUB.JiE);
    }

    [Theory]
    // the saved name, the name played (the name panel's rule), whether a line says so
    [InlineData("Biscuit", "Biscuit", false)]
    [InlineData("  Biscuit ", "Biscuit", true)]
    [InlineData("Bis\u0007cuit\n", "Biscuit", true)]
    [InlineData("\u202eBiscuit\u202c", "Biscuit", true)]
    [InlineData("Bis\u2066cuit\u2069\u0085", "Biscuit", true)]
    [InlineData("long", "ABCDEFGHIJKLMNOP", true)]
    [InlineData("\u202e\u202e", "", true)]
    public void A_saved_pet_name_follows_the_name_panels_rule_on_load(string saved, string played, bool told)
    {
        // "long" stands for 26 × 4000 = 104,000 letters, too many for an attribute; the first 16
        // are expected back. The other names go through Unescape, which leaves a string without
        // backslashes unchanged.
        saved = saved == "long" ? string.Concat(Enumerable.Repeat("ABCDEFGHIJKLMNOPQRSTUVWXYZ", 4000)) : System.Text.RegularExpressions.Regex.Unescape(saved);
        using var host = BootWith(new() { [PetPlay.NameKey] = saved, ["FirstEnter"] = 1, ["DOG"] = 1, ["LastExitTime"] = (int)Now.ToUnixTimeSeconds() });
        Assert.Equal(played, PetPlay.PetName);
        // Ties the load to the same function the test calls directly, so both paths must clean a
        // name alike.
        Assert.Equal(PetPlay.CleanName(saved), played);
        var lines = host.Log.Where(l => l.Text.Contains("pet name", StringComparison.Ordinal)).ToList();
        Assert.Equal(told ? 1 : 0, lines.Count);
        // The report may quote only a part of the name, or the 104,000-letter case would fill the
        // log.
        if (told) Assert.True(lines[0].Text.Length < 300, "the line echoes the whole name");
        // The save holds the name as played from then on.
        Assert.Equal(played, host.Engine.Prefs.GetString(PetPlay.NameKey));
    }
}
