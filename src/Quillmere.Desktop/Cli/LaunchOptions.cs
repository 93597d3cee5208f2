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
    public bool Verbose { get; init; }
}

/// <summary>The outcome of reading the command line: options to run with, or an exit code.</summary>
public readonly record struct ParsedCommandLine(LaunchOptions? Options, int ExitCode);

public static class CommandLineParser
{
    public const int MinSide = 200;
    public const int MaxSide = 8192;

    public static ParsedCommandLine Parse(string[] args, TextWriter output, TextWriter error)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for the saved game (default: $XDG_DATA_HOME/Quillmere)", HelpName = "DIR" };
        var assets = new Option<string>("--assets") { Description = "Resource root with Data/, Scenes/, Dog/, ... (default: found beside the program)", HelpName = "DIR" };
        var lang = new Option<string>("--lang") { Description = "Language code standing in for the system language", HelpName = "CODE" };
        lang.AcceptOnlyFromAmong(LaunchOptions.Languages);
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random draws", HelpName = "N" };
        var size = new Option<(int W, int H)?>("--size")
        {
            Description = $"Window size in pixels, each side {MinSide} to {MaxSide}; cut down to fit the screen (default: sized for the screen)",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };
        var ads = new Option<string>("--ads") { Description = "How the simulated ad networks behave", HelpName = "always|never|flaky" };
        ads.AcceptOnlyFromAmong("always", "never", "flaky");
        var config = new Option<string>("--config") { Description = "Settings file for the ad networks' accounts", HelpName = "FILE" };
        config.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string>();
            if (path is not null && !File.Exists(path)) r.AddError($"--config: no such file: {path}");
        });
        var quitAfter = new Option<double?>("--quit-after")
        {
            Description = "Quit after this many seconds",
            HelpName = "SECONDS",
            CustomParser = ParseSeconds,
        };
        var screenshot = new Option<string>("--screenshot") { Description = "Write the last frame to this PNG file before quitting", HelpName = "FILE" };
        var verbose = new Option<bool>("--verbose") { Description = "Print every log line to the terminal, not only warnings and errors" };

        var root = new RootCommand("Quillmere, a virtual pet in a portrait window")
        {
            dataDir, assets, lang, seed, size, ads, config, quitAfter, screenshot, verbose,
        };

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
                Verbose = result.GetValue(verbose),
            };
            return 0;
        });

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine("quillmere: " + OneLine(parsed.Errors[0].Message) + " (see --help)");
            return new ParsedCommandLine(null, 2);
        }
        var code = parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        return new ParsedCommandLine(options, options is null ? code : 0);
    }

    private static string OneLine(string message) =>
        string.Join(' ', message.Split((char[])['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    private static double? ParseSeconds(ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return null;
        var text = result.Tokens[0].Value;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s))
        {
            return s;
        }
        result.AddError($"--quit-after: expected a positive number of seconds, got '{text}'");
        return null;
    }

    private static (int W, int H)? ParseSize(ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return null;
        var text = result.Tokens[0].Value;
        var x = text.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= MinSide && w <= MaxSide && h >= MinSide && h <= MaxSide)
        {
            return (w, h);
        }
        result.AddError($"--size: expected WIDTHxHEIGHT with each side {MinSide} to {MaxSide}, got '{text}'");
        return null;
    }
}
