using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Quillmere.Desktop.Cli;

public enum AdMode
{
    Always,
    Never,
    Flaky,
}

/// <summary>What the command line asked for; null fields keep the game's own defaults.</summary>
public sealed record LaunchOptions
{
    public static readonly string[] Languages = ["zh", "cht", "en", "fra", "de", "jp", "spa", "pt", "ara", "ru"];

    public string? DataDir { get; init; }
    public string? AssetsDir { get; init; }
    public string? Language { get; init; }
    public int? Seed { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>True when --size was given; otherwise the window is sized for the monitor.</summary>
    public bool SizeGiven { get; init; }
    public AdMode? Ads { get; init; }
    public string? ConfigFile { get; init; }
    public double? QuitAfter { get; init; }
    public string? Screenshot { get; init; }

    /// <summary>Start with the dog on the desktop (companion mode).</summary>
    public bool Companion { get; init; }

    /// <summary>The developer's progress lines reach the terminal, not only warnings and errors.</summary>
    public bool Verbose { get; init; }
}

/// <summary>The outcome of reading the command line: options to run with, or an exit code.</summary>
public readonly record struct ParsedCommandLine(LaunchOptions? Options, int ExitCode);

public static class CommandLineParser
{
    public const int MinSide = 200;
    public const int MaxSide = 8192;

    /// <summary>The longest run --quit-after asks for: 31 days, longer than any soak or demo.</summary>
    public const double MaxQuitAfterSeconds = 31 * 24 * 3600;

    // Every option's name: a value that is one of them means the option's own value was left out.
    private static readonly string[] OptionNames =
        ["--data-dir", "--assets", "--lang", "--seed", "--size", "--ads", "--config", "--quit-after", "--screenshot", "--companion", "--verbose", "--help", "-h", "-?", "--version"];

    /// <summary>
    /// Reads the command line. A start with no arguments at all (the launcher's) is the defaults,
    /// without building the parser: that costs about 3 ms of start-up, and the full parser gives
    /// exactly the same for it (a test holds the two together).
    /// </summary>
    public static ParsedCommandLine Parse(string[] args, TextWriter output, TextWriter error) =>
        args.Length == 0 ? new ParsedCommandLine(new LaunchOptions(), 0) : ParseAll(args, output, error);

    /// <summary>Reads the command line with the full parser, whatever it holds.</summary>
    internal static ParsedCommandLine ParseAll(string[] args, TextWriter output, TextWriter error)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for the saved game (default: $XDG_DATA_HOME/Quillmere)", HelpName = "DIR" };
        dataDir.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string>();
            // A file named as the folder would be played in as a new game that saves nothing.
            if (path is null) return;
            if (path.Length == 0) r.AddError("--data-dir: expected a folder, got an empty name");
            else if (File.Exists(path) || (Path.Exists(path) && !Directory.Exists(path)))
                r.AddError($"--data-dir: '{Platform.DebugLog.Echo(path)}' is not a folder");
        });
        var assets = new Option<string>("--assets") { Description = "Resource root with Data/, Scenes/, Dog/, ... (default: found beside the program)", HelpName = "DIR" };
        var lang = new Option<string>("--lang") { Description = "Language code (" + string.Join(", ", LaunchOptions.Languages) + ") or a locale such as fr_FR, standing in for the system language", HelpName = "CODE" };
        lang.Validators.Add(r =>
        {
            var code = r.GetValueOrDefault<string>();
            if (code is not null && !IsLanguage(code))
                r.AddError($"--lang: expected one of {string.Join(", ", LaunchOptions.Languages)} or a locale such as fr_FR or pt-BR, got '{Platform.DebugLog.Echo(code)}'");
        });
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random draws", HelpName = "N", CustomParser = ParseSeed };
        var size = new Option<(int W, int H)?>("--size")
        {
            Description = $"Window size in pixels, each side {MinSide} to {MaxSide}; cut down to fit the screen (default: sized for the screen)",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };
        var ads = new Option<string>("--ads") { Description = "How the simulated ad networks behave", HelpName = "always|never|flaky" };
        ads.Validators.Add(r =>
        {
            var mode = r.GetValueOrDefault<string>();
            if (mode is not null and not ("always" or "never" or "flaky")) r.AddError($"--ads: '{Platform.DebugLog.Echo(mode)}' not recognized; expected always, never or flaky");
        });
        var config = new Option<string>("--config") { Description = "Settings file for the ad networks' accounts", HelpName = "FILE" };
        config.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string>();
            if (path is not null && !File.Exists(path)) r.AddError($"--config: expected an existing settings file, got '{Platform.DebugLog.Echo(path)}' (no such file)");
        });
        var quitAfter = new Option<double?>("--quit-after")
        {
            Description = "Quit after this many seconds",
            HelpName = "SECONDS",
            CustomParser = ParseSeconds,
        };
        var screenshot = new Option<string>("--screenshot") { Description = "Write the last frame to this PNG file before quitting", HelpName = "FILE" };
        var companion = new Option<bool>("--companion") { Description = "Start with the dog on the desktop (click it for the full game)" };
        var verbose = new Option<bool>("--verbose") { Description = "Print the game's progress lines, not only warnings and errors" };

        var root = new RootCommand("Quillmere, a virtual pet in a portrait window")
        {
            dataDir, assets, lang, seed, size, ads, config, quitAfter, screenshot, companion, verbose,
        };
        // First of each option's checks: "--lang --seed" is a --lang without its value, not a language "--seed".
        foreach (var option in new Option[] { dataDir, assets, lang, ads, config, screenshot }) option.Validators.Insert(0, NotAnOption);

        LaunchOptions? options = null;
        root.SetAction(result =>
        {
            var sz = result.GetValue(size);
            options = new LaunchOptions
            {
                DataDir = result.GetValue(dataDir),
                AssetsDir = result.GetValue(assets),
                Language = result.GetValue(lang),
                Seed = result.GetValue(seed),
                Width = sz?.W ?? 540,
                Height = sz?.H ?? 960,
                SizeGiven = sz is not null,
                Ads = result.GetValue(ads) switch
                {
                    "always" => AdMode.Always,
                    "never" => AdMode.Never,
                    "flaky" => AdMode.Flaky,
                    _ => null,
                },
                ConfigFile = result.GetValue(config),
                QuitAfter = result.GetValue(quitAfter),
                Screenshot = result.GetValue(screenshot),
                Companion = result.GetValue(companion),
                Verbose = result.GetValue(verbose),
            };
            return 0;
        });

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // An option's own complaint comes first: "--seed --lang en" is a --seed without its
            // value, not a stray "en". The parser's own messages quote what was typed, which may
            // be anything of any length.
            var first = parsed.Errors.FirstOrDefault(e => e.Message.StartsWith("--", StringComparison.Ordinal)) ?? parsed.Errors[0];
            error.WriteLine("quillmere: " + Platform.DebugLog.Echo(OneLine(first.Message)) + " (see --help)");
            return new ParsedCommandLine(null, 2);
        }
        var code = parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        return new ParsedCommandLine(options, options is null ? code : 0);
    }

    private static string OneLine(string message) =>
        string.Join(' ', message.Split((char[])['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    /// <summary>One of the game's codes, or a locale (lower-case language, then region, charset or variant) of one of its languages.</summary>
    public static bool IsLanguage(string code)
    {
        if (Array.IndexOf(LaunchOptions.Languages, code) >= 0) return true;
        var language = code.AsSpan();
        int end = language.IndexOfAny('_', '-', '.');
        if (end >= 0) language = language[..end];
        if (language.Length is < 2 or > 3) return false;
        foreach (var c in language) if (c is < 'a' or > 'z') return false;
        return Platform.SystemLanguageDetector.Parse(code) is not (Platform.SystemLanguage.Other or Platform.SystemLanguage.Unknown or Platform.SystemLanguage.Korean);
    }

    /// <summary>The option's value is another option's name: the value itself was left out.</summary>
    private static bool ValueMissing(ArgumentResult result, string text)
    {
        if (Array.IndexOf(OptionNames, text) < 0) return false;
        result.AddError(MissingValue(OptionName(result), text));
        return true;
    }

    private static void NotAnOption(OptionResult result)
    {
        if (result.Tokens.Count > 0 && Array.IndexOf(OptionNames, result.Tokens[0].Value) >= 0)
            result.AddError(MissingValue(result.Option.Name, result.Tokens[0].Value));
    }

    private static string MissingValue(string option, string next) => $"{option}: its value is missing (the next argument is the option {next})";

    private static string OptionName(ArgumentResult result) => result.Parent is OptionResult o ? o.Option.Name : "an option";

    private static int? ParseSeed(ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return null;
        var text = result.Tokens[0].Value;
        if (ValueMissing(result, text)) return null;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return n;
        result.AddError($"--seed: expected a whole number from {int.MinValue} to {int.MaxValue}, got '{Platform.DebugLog.Echo(text)}'");
        return null;
    }

    private static double? ParseSeconds(ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return null;
        var text = result.Tokens[0].Value;
        if (ValueMissing(result, text)) return null;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && s <= MaxQuitAfterSeconds)
        {
            return s;
        }
        result.AddError($"--quit-after: expected a positive number of seconds up to {MaxQuitAfterSeconds.ToString(CultureInfo.InvariantCulture)} (31 days), got '{Platform.DebugLog.Echo(text)}'");
        return null;
    }

    private static (int W, int H)? ParseSize(ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return null;
        var text = result.Tokens[0].Value;
        if (ValueMissing(result, text)) return null;
        var x = text.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= MinSide && w <= MaxSide && h >= MinSide && h <= MaxSide)
        {
            return (w, h);
        }
        result.AddError($"--size: expected WIDTHxHEIGHT with each side {MinSide} to {MaxSide}, got '{Platform.DebugLog.Echo(text)}'");
        return null;
    }
}
