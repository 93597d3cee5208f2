/*
 * Checks what the command line parser makes of its arguments: launch options, a printed help or
 * version text, or a refusal. The Parse helper runs it with two string writers, so a test can see
 * the result and both output streams. A good line gives options and exit code 0, while help and
 * version give code 0 without options, so the exit code alone does not say whether to start. A bad
 * line gives no options, code 2 and one line on the error stream, and several tests pin down its
 * wording, length and cleanliness.
 */
using Quillmere.Desktop.Cli;

namespace Quillmere.Desktop.Tests.Cli;

public class CommandLineTests
{
    /// <summary>
    /// The tuple's parts are evaluated from left to right, so the parser has finished writing
    /// before the two writers are read.
    /// </summary>
    private static (ParsedCommandLine Result, string Out, string Err) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        return (CommandLineParser.Parse(args, output, error), output.ToString(), error.ToString());
    }

    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var (r, _, err) = Parse();
        Assert.Equal(0, r.ExitCode);
        Assert.Equal(new LaunchOptions(), r.Options);
        Assert.Equal("", err);
    }

    [Fact]
    public void The_shortcut_for_no_arguments_gives_what_the_full_parser_gives()
    {
        // Parse skips building the parser when there is nothing to read; an option whose default
        // in the parser's action differed from the record's would make the two starts differ.
        var output = new StringWriter();
        var error = new StringWriter();
        var full = CommandLineParser.ParseAll([], output, error);
        // Only the result matters for the short route, so its output is thrown away.
        Assert.Equal(CommandLineParser.Parse([], TextWriter.Null, TextWriter.Null), full);
        Assert.Equal("", output.ToString());
        Assert.Equal("", error.ToString());
    }

    [Fact]
    public void Every_option_is_read()
    {
        // A real file is needed because a --config path that does not exist is refused.
        var config = Path.GetTempFileName();
        try
        {
            // Gives each option a value unlike its default, so one that was ignored would show in
            // the comparison. "-7" must be read as the seed's value although it begins with a
            // dash.
            var (r, _, err) = Parse("--data-dir", "/tmp/q", "--lang", "ara", "--seed", "-7", "--size", "600x1000",
                "--ads", "flaky", "--config", config, "--quit-after", "2.5", "--screenshot", "out.png", "--assets", "/a", "--verbose", "--companion");
            Assert.Equal("", err);
            // SizeGiven is expected along with Width and Height, and records that the size came
            // from the command line.
            Assert.Equal(new LaunchOptions
            {
                DataDir = "/tmp/q", Language = "ara", Seed = -7, Width = 600, Height = 1000, SizeGiven = true, Ads = AdMode.Flaky,
                ConfigFile = config, QuitAfter = 2.5, Screenshot = "out.png", AssetsDir = "/a", Verbose = true, Companion = true,
            }, r.Options);
        }
        finally
        {
            File.Delete(config);
        }
    }

    /// <summary>
    /// The rows cover malformed and out-of-range values, unknown names and missing values. "EN"
    /// fails though "en" is a known language, so codes are matched by case. In the row with
    /// "--seed", "--lang", "en" the seed has no value and must not swallow the next option.
    /// </summary>
    [Theory]
    [InlineData("--size", "540")]
    [InlineData("--size", "540x")]
    [InlineData("--size", "100x960")]
    [InlineData("--size", "540x99999")]
    [InlineData("--size", "-540x960")]
    [InlineData("--lang", "xx")]
    [InlineData("--lang", "EN")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--seed", "many")]
    [InlineData("--quit-after", "0")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--quit-after", "soon")]
    [InlineData("--config", "/nonexistent/quillmere.json")]
    [InlineData("--no-such-option")]
    [InlineData("--seed")]
    [InlineData("--data-dir", "/etc/passwd")]
    [InlineData("--data-dir", "/dev/null")]
    [InlineData("--data-dir", "")]
    [InlineData("--seed", "--lang", "en")]
    [InlineData("--quit-after", "1e308")]
    public void A_bad_value_is_one_line_on_stderr_and_exit_code_2(params string[] args)
    {
        var (r, output, err) = Parse(args);
        Assert.Null(r.Options);
        Assert.Equal(2, r.ExitCode);
        // Standard output stays empty, so a script reading it does not take an error for a result.
        Assert.Equal("", output);
        Assert.StartsWith("quillmere: ", err);
        // TrimEnd removes the final line break, so splitting must leave exactly one piece.
        Assert.Single(err.TrimEnd().Split('\n'));
    }

    [Theory]
    [InlineData("--help", "--screenshot")]
    [InlineData("-h", "--quit-after")]
    [InlineData("--version", "0.")]
    public void Help_and_version_print_and_exit_0(string arg, string expected)
    {
        var (r, output, _) = Parse(arg);
        Assert.Null(r.Options);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains(expected, output);
    }

    /// <summary>
    /// 99999999999 is a whole number but does not fit in 32 bits, and it gets the same message as
    /// text does.
    /// </summary>
    [Theory]
    [InlineData("--seed", "abc", "whole number")]
    [InlineData("--seed", "99999999999", "whole number")]
    [InlineData("--lang", "xx", "a locale such as fr_FR")]
    [InlineData("--ads", "sometimes", "always, never or flaky")]
    [InlineData("--quit-after", "soon", "positive number of seconds")]
    [InlineData("--size", "big", "WIDTHxHEIGHT")]
    public void A_bad_value_names_its_option_and_the_expected_form(string option, string value, string expected)
    {
        var (_, _, err) = Parse(option, value);
        Assert.Contains(option + ":", err);
        Assert.Contains(expected, err);
        Assert.Contains("'" + value + "'", err);
        // The option comes before the quoted value, so the reader learns what to correct before
        // meeting a value that may be long.
        Assert.True(err.IndexOf(option + ":", StringComparison.Ordinal) < err.IndexOf("'" + value + "'", StringComparison.Ordinal));
        // Text from a .NET exception or type name must not reach the user.
        Assert.DoesNotContain("System.", err);
    }

    [Theory]
    [InlineData("--seed")]
    [InlineData("--lang")]
    [InlineData("--size")]
    [InlineData("--no-such-option")]
    public void A_huge_or_control_laden_value_is_cut_and_cleaned_in_the_error_line(string option)
    {
        // Starts with a terminal colour sequence and ends with a bell, with 100,000 digits
        // between, so both cutting and cleaning are needed.
        var value = "\u001b[31m" + new string('9', 100_000) + "\u0007";
        // For the unknown option the value stands alone as the argument, so the parser's message
        // about it goes through the same check.
        var (r, _, err) = Parse(option == "--no-such-option" ? [value] : [option, value]);
        Assert.Equal(2, r.ExitCode);
        // 600 characters leave room for the message and a shortened value, far below the length of
        // what was passed.
        Assert.InRange(err.Length, 1, 600);
        Assert.DoesNotContain('\u001b', err);
        Assert.DoesNotContain('\u0007', err);
    }

    [Theory]
    [InlineData("fr_FR", Platform.SystemLanguage.French)]
    [InlineData("pt-BR", Platform.SystemLanguage.Portuguese)]
    [InlineData("zh_TW.UTF-8", Platform.SystemLanguage.ChineseTraditional)]
    [InlineData("ja_JP", Platform.SystemLanguage.Japanese)]
    [InlineData("ar", Platform.SystemLanguage.Arabic)]
    [InlineData("cht", Platform.SystemLanguage.ChineseTraditional)]
    public void A_locale_is_accepted_for_the_language_as_the_help_says(string code, Platform.SystemLanguage expected)
    {
        var (r, _, err) = Parse("--lang", code);
        Assert.Equal("", err);
        // The options keep the code as it was typed; turning it into a language is left to
        // FromOption. The region can matter there: zh_TW gives traditional Chinese.
        Assert.Equal(code, r.Options!.Language);
        Assert.Equal(expected, Platform.SystemLanguageDetector.FromOption(code));
    }
    [Theory]
    // the command line, the one line it gets (after "quillmere: ")
    [InlineData("--data-dir|/etc/passwd", "--data-dir: '/etc/passwd' is not a folder")]
    [InlineData("--data-dir|/dev/null", "--data-dir: '/dev/null' is not a folder")]
    [InlineData("--data-dir|", "--data-dir: expected a folder, got an empty name")]
    [InlineData("--seed|--lang|en", "--seed: its value is missing (the next argument is the option --lang)")]
    [InlineData("--data-dir|--verbose", "--data-dir: its value is missing (the next argument is the option --verbose)")]
    [InlineData("--lang|--seed|4", "--lang: its value is missing (the next argument is the option --seed)")]
    [InlineData("--config|--ads|never", "--config: its value is missing (the next argument is the option --ads)")]
    [InlineData("--size|--seed|4", "--size: its value is missing (the next argument is the option --seed)")]
    [InlineData("--quit-after|--screenshot|a.png", "--quit-after: its value is missing (the next argument is the option --screenshot)")]
    [InlineData("--quit-after|1e308", "--quit-after: expected a positive number of seconds up to 2678400 (31 days), got '1e308'")]
    [InlineData("--quit-after|Infinity", "--quit-after: expected a positive number of seconds up to 2678400 (31 days), got 'Infinity'")]
    public void An_odd_command_line_names_the_right_option_and_what_is_wrong(string line, string said)
    {
        // The bar separates arguments, so a row ending in one, such as "--data-dir|", passes an
        // empty string as the last argument.
        var (r, _, err) = Parse(line.Split('|'));
        Assert.Equal(2, r.ExitCode);
        // The whole line is compared, so any change to the wording has to be made here too. The
        // limit it quotes is 31 days of 86400 seconds, or 2678400.
        Assert.Equal("quillmere: " + said + " (see --help)", err.TrimEnd());
    }

    /// <summary>
    /// The limit itself is still allowed. A data folder that does not exist yet is accepted too,
    /// whereas a path to something that is not a folder is refused.
    /// </summary>
    [Theory]
    [InlineData("--quit-after", "2678400")]
    [InlineData("--data-dir", "/tmp/no-such-folder-yet/quillmere")]
    public void The_longest_run_and_a_folder_yet_to_be_made_are_accepted(string option, string value)
    {
        var (r, _, err) = Parse(option, value);
        Assert.Equal("", err);
        Assert.NotNull(r.Options);
    }
}
