using System.Diagnostics;
using System.Globalization;
using Quillmere.Platform;

namespace Quillmere.Bench;

/// <summary>
/// The soak scene without a window: a returning player left alone while the dog wanders, drops
/// come and go, the needs fall and saves happen. Reports simulated game seconds per wall second and
/// the process's peak memory over the whole run (an hour of game time by default).
/// </summary>
internal static class Headless
{
    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 3600;
        var frame = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 1f / 60f;
        var m = new Measure("headless");
        var data = Directory.CreateTempSubdirectory("quillmere-bench-").FullName;
        try
        {
            var options = new HostOptions { Seed = 9, DataDirectory = data, FrameTime = frame };
            var prefs = new PreferencesStore(data, null);
            foreach (var (k, v) in new (string, int)[] { ("FirstEnter", 1), ("DOG", 2), ("Name", 2), ("JiE", 100), ("KouKe", 100), ("KaiXin", 100) })
            {
                prefs.SetInt(k, v);
            }
            prefs.SetInt("LastExitTime", (int)options.StartTime.ToUnixTimeSeconds());
            prefs.Save();

            using var host = new HeadlessHost(new Quillmere.QuillmereGame(), options);
            host.StepSeconds(3);
            m.Set("main_scene", host.Engine.GetScene("BasicUI") is null ? 0 : 1);
            var watch = Stopwatch.StartNew();
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            host.StepSeconds(seconds);
            var wall = watch.Elapsed.TotalSeconds;
            m.Set("game_seconds", seconds);
            m.Set("frame_seconds", frame);
            m.Set("wall_seconds", wall);
            m.Set("game_seconds_per_wall_second", seconds / wall);
            m.Set("cpu_seconds", (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds);
            m.Set("live_objects", host.Engine.LiveObjectCount);
            m.Set("errors", host.Errors.Count());
            m.Set("managed_heap_mb", GC.GetTotalMemory(true) / (1024.0 * 1024.0));
            m.Set("peak_working_set_mb", Measure.PeakWorkingSetMb());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        Console.WriteLine(m.ToJson());
        return 0;
    }
}
