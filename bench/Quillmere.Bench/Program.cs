using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Quillmere.Bench;

/// <summary>
/// Whole-frame figures as one JSON object per run. "bare" measures a bare raylib window; "game"
/// the game's main scene; "compare" runs both in fresh processes (so each start-up is cold to the
/// same degree) and adds the game's figures as ratios against the bare ones. "headless" needs no
/// display: it plays the soak scene for a stretch of game time and reports throughput and peak memory.
/// </summary>
internal static class Program
{
    private const int Width = 540;
    private const int Height = 960;

    private static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "compare";
        if (mode is not ("bare" or "game" or "compare" or "headless"))
        {
            Console.Error.WriteLine("usage: Quillmere.Bench [bare|game|compare|headless [game-seconds [frame-seconds]]]");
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
                Console.WriteLine(Bare.Run(Width, Height).ToJson());
                return 0;
            case "game":
                return GameMode.Run(Width, Height, args.Skip(1).ToArray());
            default:
                return Compare(args.Skip(1).ToArray());
        }
    }

    private static int Compare(string[] rest)
    {
        var bare = Child("bare", rest);
        var game = Child("game", rest);
        if (bare is null || game is null) return 1;
        var result = new SortedDictionary<string, object>(StringComparer.Ordinal) { ["mode"] = "compare" };
        foreach (var (k, v) in bare) if (v is double d) result["bare_" + k] = d;
        foreach (var (k, v) in game) if (v is double d) result["game_" + k] = d;
        foreach (var key in new[] { "startup_ms", "frame_ms", "cpu_ms_per_frame", "idle_cpu_ms_per_s", "peak_working_set_mb" })
        {
            if (bare.TryGetValue(key, out var b) && game.TryGetValue(key, out var g) && b is double bd && g is double gd && bd > 0)
            {
                result["ratio_" + key] = Math.Round(gd / bd, 3);
            }
        }
        Console.WriteLine(JsonSerializer.Serialize(result));
        return 0;
    }

    private static Dictionary<string, object>? Child(string mode, string[] rest)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (self.EndsWith("dotnet", StringComparison.Ordinal)) psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        psi.ArgumentList.Add(mode);
        foreach (var a in rest) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith('{'));
        if (p.ExitCode != 0 || line is null)
        {
            Console.Error.WriteLine($"Quillmere.Bench: {mode} run failed (exit {p.ExitCode.ToString(CultureInfo.InvariantCulture)})");
            return null;
        }
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var prop in JsonDocument.Parse(line).RootElement.EnumerateObject())
        {
            values[prop.Name] = prop.Value.ValueKind == JsonValueKind.Number ? prop.Value.GetDouble() : prop.Value.ToString();
        }
        return values;
    }
}
