using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Quillmere.Bench;

/// <summary>Frame figures shared by both modes, so their ratios compare like with like.</summary>
internal sealed class Measure
{
    public const int WarmupFrames = 120;
    public const int SteadyFrames = 600;

    private readonly Dictionary<string, double> _figures = new(StringComparer.Ordinal);
    private readonly string _mode;

    public Measure(string mode) => _mode = mode;

    /// <summary>Time since the process started, which includes the runtime's own start-up.</summary>
    public static double SinceProcessStartMs() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public void Set(string name, double value) => _figures[name] = value;

    /// <summary>The most memory the process has held, in MiB.</summary>
    public static double PeakWorkingSetMb()
    {
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return p.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    public const int IdleFps = 10;
    public const double IdleSeconds = 5;
    public const int PacedFps = 60;

    /// <summary>
    /// Process CPU per wall second at 60 frames a second, as a focused window runs: held by
    /// raylib's own cap when <paramref name="pace"/> is null (the bare program), else by it (the game's pacer).
    /// </summary>
    public static void MeasurePaced(Measure m, Action frame, Action? pace)
    {
        Raylib_cs.Raylib.SetTargetFPS(pace is null ? PacedFps : 0);
        for (var i = 0; i < PacedFps; i++) { frame(); pace?.Invoke(); }
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        var frames = 0;
        while (wall.Elapsed.TotalSeconds < IdleSeconds)
        {
            frame();
            pace?.Invoke();
            frames++;
        }
        var used = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        m.Set("paced_cpu_ms_per_s", used / wall.Elapsed.TotalSeconds);
        m.Set("paced_fps", frames / wall.Elapsed.TotalSeconds);
        Raylib_cs.Raylib.SetTargetFPS(0);
    }

    /// <summary>
    /// Process CPU per wall second while frames are held to the rate of an unfocused or minimised
    /// window, so both modes are throttled alike.
    /// </summary>
    public static void MeasureIdle(Measure m, Action frame, string name = "idle_cpu_ms_per_s", bool capped = true)
    {
        Raylib_cs.Raylib.SetTargetFPS(capped ? IdleFps : 0);
        for (var i = 0; i < IdleFps; i++) frame();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        var frames = 0;
        while (wall.Elapsed.TotalSeconds < IdleSeconds)
        {
            frame();
            frames++;
        }
        var used = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        m.Set(name, used / wall.Elapsed.TotalSeconds);
        m.Set(name.Replace("cpu_ms_per_s", "fps", StringComparison.Ordinal), frames / wall.Elapsed.TotalSeconds);
    }

    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\"mode\":\"").Append(_mode).Append('"');
        foreach (var (k, v) in _figures.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            sb.Append(",\"").Append(k).Append("\":").Append(Math.Round(v, 4).ToString(CultureInfo.InvariantCulture));
        }
        return sb.Append('}').ToString();
    }
}

/// <summary>Times a run of frames: wall time per frame with no frame cap, and process CPU per frame.</summary>
internal sealed class FrameTimer
{
    private readonly Stopwatch _wall = new();
    private TimeSpan _cpuStart;
    private long _bytesStart;
    private double _worst;
    private long _last;

    public int Frames { get; private set; }

    public void Start()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        _bytesStart = GC.GetAllocatedBytesForCurrentThread();
        _wall.Restart();
        _last = 0;
    }

    public void FrameDone()
    {
        Frames++;
        var now = _wall.ElapsedTicks;
        _worst = Math.Max(_worst, (now - _last) * 1000.0 / Stopwatch.Frequency);
        _last = now;
    }

    public void Report(Measure m)
    {
        _wall.Stop();
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - _cpuStart).TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesStart;
        m.Set("frames", Frames);
        m.Set("frame_ms", _wall.Elapsed.TotalMilliseconds / Frames);
        m.Set("frame_ms_worst", _worst);
        m.Set("cpu_ms_per_frame", cpu / Frames);
        m.Set("bytes_per_frame", (double)bytes / Frames);
    }
}
