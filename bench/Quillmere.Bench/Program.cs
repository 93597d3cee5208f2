using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Quillmere.Bench;

/// <summary>
/// Whole-frame figures as one JSON object per run. "bare" measures a bare raylib window; "game"
/// the game's main scene; "compare" runs both in fresh processes (so each start-up is cold to the
/// same degree) and adds the game's figures as ratios against the bare ones. "headless" needs no
/// display: it plays the soak scene for a stretch of game time and reports throughput and peak memory.
/// "compare --published FILE" also runs the published bench (the same program compiled ahead of
/// time, as the game is published) and reports its figures beside the built ones, "published_" first.
/// "window" is the bare program as a whole process for bench/window-run.sh: the bare window held
/// to the game's old frame rates by raylib's own cap (60 focused, 10 otherwise) until --quit-after;
/// with --skip-minimised it only reads input, ten times a second, while minimised.
/// "game --companion-only" measures only the dog on the desktop, after the main scene settles.
/// "startup [--runs N]" times only start-up to the first frame: N pairs of fresh processes, bare
/// then game (each stopped after its first frame, "--first-frame"), every pair's ratio and their median.
/// </summary>
internal static class Program
{
    private const int Width = 540;
    private const int Height = 960;

    private static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "compare";
        if (mode is not ("bare" or "game" or "compare" or "startup" or "headless" or "window"))
        {
            Console.Error.WriteLine("usage: Quillmere.Bench [bare|game [--first-frame|--companion-only] [--whole-frames]|compare [--published FILE]|startup [--runs N]|headless [game-seconds [frame-seconds]]|window --quit-after SECONDS [--skip-minimised]]");
            return 2;
        }
        if (mode == "headless") return Headless.Run(args.Skip(1).ToArray());
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Quillmere.Bench: no display; run it under xvfb-run");
            return 1;
        }
        switch (mode)
        {
            case "bare":
                Console.WriteLine(Bare.Run(Width, Height, args.Contains(FirstFrameOnly)).ToJson());
                return 0;
            case "startup":
                return Startup(args.Skip(1).ToArray());
            case "window":
                return Bare.Window(Width, Height, args.Skip(1).ToArray());
            case "game":
                return GameMode.Run(Width, Height, args.Skip(1).ToArray());
            default:
                return Compare(args.Skip(1).ToArray());
        }
    }

    private static int Compare(string[] rest)
    {
        string? published = null;
        var i = Array.IndexOf(rest, "--published");
        if (i >= 0)
        {
            if (i + 1 >= rest.Length || !File.Exists(rest[i + 1]))
            {
                Console.Error.WriteLine("Quillmere.Bench: --published needs the published bench program");
                return 2;
            }
            published = Path.GetFullPath(rest[i + 1]);
            rest = rest.Take(i).Concat(rest.Skip(i + 2)).ToArray();
        }
        var result = new SortedDictionary<string, double>(StringComparer.Ordinal);
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        if (!Pair(self, "", rest, result)) return 1;
        if (published is not null && !Pair(published, "published_", rest, result)) return 1;
        var sb = new System.Text.StringBuilder("{\"mode\":\"compare\"");
        foreach (var (k, v) in result) sb.Append(",\"").Append(k).Append("\":").Append(v.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine(sb.Append('}').ToString());
        return 0;
    }

    /// <summary>Stops a bare or game run once its first frame is drawn, with only the start-up figures.</summary>
    public const string FirstFrameOnly = "--first-frame";

    private const int SettleMs = 300;

    // Pairs of start-ups, bare first, each in a fresh process of this program.
    private static int Startup(string[] rest)
    {
        var runs = 5;
        var i = Array.IndexOf(rest, "--runs");
        if (i >= 0 && (i + 1 >= rest.Length || !int.TryParse(rest[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out runs) || runs < 1))
        {
            Console.Error.WriteLine("Quillmere.Bench: --runs needs a positive whole number");
            return 2;
        }
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var ratios = new List<double>();
        var sb = new System.Text.StringBuilder("{\"mode\":\"startup\"");
        for (var run = 1; run <= runs; run++)
        {
            // A pause before each start: the X server and the kernel are still tearing down the
            // last process for a while, and whichever start came right after it would pay for that.
            Thread.Sleep(SettleMs);
            var bare = Child(self, "bare", [FirstFrameOnly]);
            Thread.Sleep(SettleMs);
            var game = Child(self, "game", [FirstFrameOnly]);
            if (bare is null || game is null) return 1;
            var ratio = Math.Round(game["startup_ms"] / bare["startup_ms"], 3);
            ratios.Add(ratio);
            sb.Append(CultureInfo.InvariantCulture, $",\"run{run}_bare_startup_ms\":{Math.Round(bare["startup_ms"], 1)}");
            sb.Append(CultureInfo.InvariantCulture, $",\"run{run}_game_startup_ms\":{Math.Round(game["startup_ms"], 1)}");
            foreach (var key in new[] { "window_open_ms", "fonts_loaded_ms", "engine_booted_ms", "first_update_ms", "first_draw_ms" })
            {
                if (game.TryGetValue(key, out var v)) sb.Append(CultureInfo.InvariantCulture, $",\"run{run}_game_{key}\":{Math.Round(v, 1)}");
            }
            sb.Append(CultureInfo.InvariantCulture, $",\"run{run}_ratio_startup_ms\":{ratio}");
        }
        ratios.Sort();
        var median = ratios.Count % 2 == 1 ? ratios[ratios.Count / 2] : (ratios[ratios.Count / 2 - 1] + ratios[ratios.Count / 2]) / 2;
        sb.Append(CultureInfo.InvariantCulture, $",\"median_ratio_startup_ms\":{Math.Round(median, 3)}");
        Console.WriteLine(sb.Append('}').ToString());
        return 0;
    }

    // The bare program and the game, each in a fresh process of the same build, and their ratios.
    private static bool Pair(string program, string prefix, string[] rest, SortedDictionary<string, double> result)
    {
        var bare = Child(program, "bare", rest);
        var game = Child(program, "game", rest);
        if (bare is null || game is null) return false;
        foreach (var (k, v) in bare) result[prefix + "bare_" + k] = v;
        foreach (var (k, v) in game) result[prefix + "game_" + k] = v;
        foreach (var key in new[] { "startup_ms", "frame_ms", "cpu_ms_per_frame", "idle_cpu_ms_per_s", "paced_cpu_ms_per_s", "minimised_cpu_ms_per_s", "peak_working_set_mb", "draw_calls_per_frame", "filled_screens_per_frame" })
        {
            if (bare.TryGetValue(key, out var b) && game.TryGetValue(key, out var g) && b > 0)
            {
                result[prefix + "ratio_" + key] = Math.Round(g / b, 3);
            }
        }
        return true;
    }

    private static Dictionary<string, double>? Child(string self, string mode, string[] rest)
    {
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (self.EndsWith("dotnet", StringComparison.Ordinal)) psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quillmere.Bench.dll"));
        psi.ArgumentList.Add(mode);
        foreach (var a in rest) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith('{'));
        if (p.ExitCode != 0 || line is null)
        {
            Console.Error.WriteLine($"Quillmere.Bench: {mode} run of {self} failed (exit {p.ExitCode.ToString(CultureInfo.InvariantCulture)})");
            return null;
        }
        var values = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var prop in JsonDocument.Parse(line).RootElement.EnumerateObject())
        {
            if (prop.Value.ValueKind == JsonValueKind.Number) values[prop.Name] = prop.Value.GetDouble();
        }
        return values;
    }
}
