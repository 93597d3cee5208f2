/*
 * Checks the platform layer's small helpers (colours, rich text, locale names, random draws, the
 * debug log) with fixed inputs, and the preferences store with a real process that is killed while
 * it saves. The helper tests share no state and can run in any order. The kill test keeps one
 * folder for all its rounds: a round starts the probe on that folder, waits until it reports a
 * save, kills it, then opens the store in this process. It compares the counter and text found
 * there with the last counter the probe printed.
 */
using System.Diagnostics;

namespace Quillmere.Platform.Tests;

public class UtilityTests
{
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("#ff800040", 1f, 128 / 255f, 0f, 64 / 255f)]
    [InlineData("#00000000", 0f, 0f, 0f, 0f)]
    public void Colour_parses_rgb_and_rgba(string text, float r, float g, float b, float a)
    {
        // Each channel is its byte divided by 255, so 80 gives 128/255 and 40 gives 64/255.
        // Without a fourth pair alpha is 1.
        Assert.True(Color.TryParse(text, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
    }

    /// <summary>
    /// Only # with six or eight hex digits is accepted. The rows with a space or a plus sign have
    /// the right length and would get through a number parser that allows white space or a sign, so
    /// they pin the check of each digit.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("FF8000")]
    [InlineData("#FF80")]
    [InlineData("#FF800")]
    [InlineData("#12345 ")]
    [InlineData("# 12345")]
    [InlineData("#GG0000")]
    [InlineData("#+12345")]
    [InlineData("#FF8000FF00")]
    public void Colour_refuses_anything_else(string? text)
    {
        Assert.False(Color.TryParse(text, out var c));
        // A failed parse still sets the out value, so a caller that ignores the result gets white.
        Assert.Equal(Color.White, c);
    }

    /// <summary>
    /// Unsupported tags and stray angle brackets count as visible text: &lt;u&gt;under&lt;/u&gt; is
    /// 3 + 5 + 4 = 12 characters. A supported opening tag without its partner is still removed, so
    /// &lt;b&gt;open counts 4.
    /// </summary>
    [Theory]
    [InlineData("plain", 5, "plain")]
    [InlineData("<b>bold</b> and <i>it</i>", 11, "bold and it")]
    [InlineData("<color=#FF0000>red</color><size=50>big</size>", 6, "redbig")]
    [InlineData("a < b > c", 9, "a < b > c")]
    [InlineData("<u>under</u>", 12, "<u>under</u>")]
    [InlineData("<b>open", 4, "open")]
    [InlineData("1 <", 3, "1 <")]
    public void Rich_text_counts_and_strips_only_supported_tags(string text, int visible, string stripped)
    {
        Assert.Equal(visible, RichText.CountVisible(text));
        Assert.Equal(stripped, RichText.StripTags(text));
    }

    /// <summary>
    /// The limit counts visible characters, and a closing tag after the cut is still copied, so a
    /// limit of 0 leaves the empty pair &lt;b&gt;&lt;/b&gt;. A negative limit means no limit, and
    /// one beyond the 6 visible characters changes nothing.
    /// </summary>
    [Theory]
    [InlineData("<b>bold</b> x", 2, "<b>bo</b>")]
    [InlineData("<b>bold</b> x", 0, "<b></b>")]
    [InlineData("<b>bold</b> x", -1, "<b>bold</b> x")]
    [InlineData("<b>bold</b> x", 99, "<b>bold</b> x")]
    public void Rich_text_truncates_keeping_tags_whole(string text, int visible, string expected)
    {
        Assert.Equal(expected, RichText.Truncate(text, visible));
    }

    /// <summary>
    /// Encoding and modifier suffixes do not matter, and both _ and - separate the parts. For
    /// Chinese the region or script decides: CN gives simplified, TW or Hant traditional, a bare zh
    /// neither. An unlisted language such as nl gives Other, while a blank name gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("cht", SystemLanguage.ChineseTraditional)]
    [InlineData("en_GB.UTF-8@euro", SystemLanguage.English)]
    [InlineData("fr-CA", SystemLanguage.French)]
    [InlineData("fra", SystemLanguage.French)]
    [InlineData("de_DE", SystemLanguage.German)]
    [InlineData("ja_JP", SystemLanguage.Japanese)]
    [InlineData("jp", SystemLanguage.Japanese)]
    [InlineData("es_MX", SystemLanguage.Spanish)]
    [InlineData("pt_BR", SystemLanguage.Portuguese)]
    [InlineData("ar_EG", SystemLanguage.Arabic)]
    [InlineData("ru_RU.KOI8-R", SystemLanguage.Russian)]
    [InlineData("ko_KR", SystemLanguage.Korean)]
    [InlineData("nl_NL", SystemLanguage.Other)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData("  ", SystemLanguage.Unknown)]
    public void Locale_names_are_read(string locale, SystemLanguage expected)
    {
        Assert.Equal(expected, SystemLanguageDetector.Parse(locale));
    }

    /// <summary>
    /// The search order is LANGUAGE, LC_ALL, LC_MESSAGES, LANG, then the culture name. Empty
    /// values, C and POSIX count as not set, also with an encoding as in C.UTF-8. LANGUAGE is a
    /// list parted by colons: fr:en gives French from its first entry, and a lone colon has no
    /// entry, so the search goes on.
    /// </summary>
    [Theory]
    [InlineData("fr:en", "de_DE", "ru_RU", "es_ES", "ja-JP", SystemLanguage.French)]
    [InlineData(null, "de_DE.UTF-8", "ru_RU", "es_ES", "ja-JP", SystemLanguage.German)]
    [InlineData("", "C", "ru_RU", "es_ES", "ja-JP", SystemLanguage.Russian)]
    [InlineData(null, "POSIX", "C.UTF-8", "es_ES", "ja-JP", SystemLanguage.Spanish)]
    [InlineData(":", null, null, "C", "ja-JP", SystemLanguage.Japanese)]
    [InlineData(null, null, null, null, "", SystemLanguage.Unknown)]
    public void Language_comes_from_the_first_set_locale_variable_then_the_culture(
        string? language, string? lcAll, string? lcMessages, string? lang, string culture, SystemLanguage expected)
    {
        var vars = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        // The variables are read through a function, so the test can supply them without changing
        // the environment of the test process.
        Assert.Equal(expected, SystemLanguageDetector.Detect(k => vars.GetValueOrDefault(k), culture));
    }

    [Fact]
    public void Integer_draws_exclude_the_upper_bound_and_cover_the_rest()
    {
        var r = new RandomSource(7);
        var seen = new HashSet<int>();
        // With five possible values, the chance that 2000 draws miss one is about 5 × 0.8^2000,
        // practically nil, and the fixed seed gives the same draws on each run.
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(3, 8));
        Assert.Equal([3, 4, 5, 6, 7], seen.Order());
        // An empty or reversed range does not throw; it gives back the first argument.
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(5, r.Range(5, 2));
    }

    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3f, 1e-3f)]
    [InlineData(5f, 1e6f)]
    public void Float_draws_reach_both_ends_and_stay_inside(float min, float max)
    {
        // A float holds each whole number up to 2^24 exactly, so no step index is rounded when it
        // is converted.
        const int steps = 1 << 24;
        Assert.Equal(min, RandomSource.FromStep(min, max, 0, steps));
        Assert.Equal(max, RandomSource.FromStep(min, max, steps, steps));
        // Float arithmetic can round past max close to the upper end, so the last 65 steps are
        // checked one by one.
        for (int k = steps - 64; k <= steps; k++) Assert.InRange(RandomSource.FromStep(min, max, k, steps), min, max);
        var r = new RandomSource(3);
        for (int i = 0; i < 1000; i++) Assert.InRange(r.Range(min, max), min, max);
    }

    [Fact]
    public void Seeded_draws_repeat()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 50; i++) Assert.Equal(a.Range(0f, 1f), b.Range(0f, 1f));
    }

    [Fact]
    public void Debug_log_keeps_each_message_on_one_line()
    {
        var sink = new StringWriter();
        var log = new DebugLog(sink);
        log.Info("two\nlines");
        log.Error("bad\r\nthing");
        // Each line break character becomes one space, so \r\n leaves two. The stored line holds
        // the bare text and an error flag; the "error: " prefix exists only in the written form.
        Assert.Equal([new LogLine(false, "two lines"), new LogLine(true, "bad  thing")], log.Lines);
        Assert.Equal("two lines\nerror: bad  thing\n", sink.ToString().Replace("\r\n", "\n"));
        Assert.Equal(1, log.ErrorCount);
    }

    [Theory]
    [InlineData(false, "warning: no sound\nerror: bad\n")]
    [InlineData(true, "progress\nwarning: no sound\nerror: bad\n")]
    public void A_quiet_log_writes_only_warnings_and_errors_but_keeps_every_line(bool verbose, string written)
    {
        var sink = new StringWriter();
        // Left out, verbose acts as true: the test above gets its info line written without
        // passing it.
        var log = new DebugLog(sink, verbose);
        log.Info("progress");
        log.Warning("no sound");
        log.Error("bad");
        Assert.Equal(written, sink.ToString().Replace("\r\n", "\n"));
        Assert.Equal(["progress", "no sound", "bad"], log.Lines.Select(l => l.Text));
    }
}

/// <summary>
/// Kills a process that saves the store in a loop, at random moments, and checks after each kill
/// that the store opens and holds one of the saved states. QUILLMERE_KILL_ROUNDS sets the number of
/// kills (default 200).
/// </summary>
[Collection(ChildProcesses.Name)]
public class StoreKillTests(ITestOutputHelper output)
{
    /// <summary>
    /// Both the number and the padding depend on n, with 2000 to 2976 x's, so a text from one save
    /// beside a counter from another does not match. The probe must build its text by the same
    /// rule.
    /// </summary>
    private static string Echo(int n) => "state-" + n + new string('x', 2000 + n % 977);

    [Fact]
    public async Task Store_survives_being_killed_mid_save()
    {
        // A missing, unreadable, zero or negative value falls back to 200.
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("QUILLMERE_KILL_ROUNDS"), out var r) && r > 0 ? r : 200;
        var probe = Path.Combine(AppContext.BaseDirectory, "StoreKillProbe.dll");
        Assert.True(File.Exists(probe), "the probe is built beside the tests: " + probe);
        var dir = Fixture.TempDir();
        // The seed repeats the delays, but where in a save a kill lands still depends on timing.
        var random = new Random(12345);
        int kills = 0, readable = 0, lost = 0, mixed = 0, lastWritten = 0;
        var watch = Stopwatch.StartNew();
        try
        {
            for (int round = 0; round < rounds; round++)
            {
                var psi = new ProcessStartInfo("dotnet", [probe, dir]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                using var p = Process.Start(psi)!;
                var firstSave = new TaskCompletionSource();
                int acknowledged = lastWritten;
                p.OutputDataReceived += (_, e) =>
                {
                    // Data is null at the end of the stream. The handler runs on another thread,
                    // hence the volatile access, and it stores the counter before it signals, so
                    // whoever waits on firstSave finds the counter set.
                    if (e.Data is { } line && line.StartsWith("saved ", StringComparison.Ordinal))
                    {
                        Volatile.Write(ref acknowledged, int.Parse(line.AsSpan(6), System.Globalization.CultureInfo.InvariantCulture));
                        firstSave.TrySetResult();
                    }
                };
                p.BeginOutputReadLine();
                // Standard error is redirected, so it has to be drained too: a full pipe would
                // block the probe.
                p.BeginErrorReadLine();
                // Killing before the first save could leave a store without a counter. The time
                // limit makes a broken probe fail the test instead of hanging it.
                Assert.True(await Task.WhenAny(firstSave.Task, Task.Delay(TimeSpan.FromSeconds(20))) == firstSave.Task, "the probe never saved");
                await Task.Delay(random.Next(0, 25));
                try { p.Kill(); } catch (InvalidOperationException) { }
                // With redirected output this also waits for the end of the streams, so the last
                // printed counter has arrived before it is read below.
                await p.WaitForExitAsync();
                kills++;

                var log = new DebugLog(null);
                var store = new PreferencesStore(dir, log);
                int counter = store.GetInt("Counter", -1);
                if (counter >= 0 && !log.Lines.Any(l => l.IsError)) readable++;
                int acked = Volatile.Read(ref acknowledged);
                // A state may be the last acknowledged save or the one being written when killed.
                if (counter < acked) lost++;
                Assert.InRange(counter, acked, acked + 1);
                if (store.GetString("Echo") != Echo(counter)) mixed++;
                lastWritten = counter;
            }
        }
        finally
        {
            // Runs after a failed round as well, so the tally up to that round reaches the test
            // output.
            output.WriteLine($"kills: {kills}, readable afterwards: {readable}, states lost: {lost}, mixed states: {mixed}, last counter: {lastWritten}, {watch.Elapsed.TotalSeconds:F1} s");
            Directory.Delete(dir, true);
        }
        Assert.Equal(kills, readable);
        Assert.Equal(0, lost);
        Assert.Equal(0, mixed);
    }
}
