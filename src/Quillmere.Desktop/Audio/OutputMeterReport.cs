using System.Globalization;
using Quillmere.Settings;

namespace Quillmere.Desktop.Audio;

/// <summary>
/// With QUILLMERE_AUDIO_METER=1, one line every two seconds: the level sent to the sound device
/// and the volumes it was played at, so a change of the sliders can be read off as decibels.
/// </summary>
internal sealed class OutputMeterReport : IDisposable
{
    public const string Variable = "QUILLMERE_AUDIO_METER";
    public const double Every = 2.0;

    private readonly Action<string> _log;
    private double _since;

    private OutputMeterReport(Action<string> log)
    {
        _log = log;
        OutputMeter.Attach();
    }

    /// <summary>The report when asked for and a device plays; otherwise null.</summary>
    public static OutputMeterReport? Create(bool audioReady, Func<string, string?> env, Action<string> log) =>
        audioReady && env(Variable) == "1" ? new OutputMeterReport(log) : null;

    public void Tick(float dt)
    {
        _since += dt;
        if (_since < Every) return;
        _since = 0;
        var (rms, peak, samples) = OutputMeter.Read();
        _log(string.Format(CultureInfo.InvariantCulture,
            "audio output: rms {0:F1} dBFS, peak {1:F1} dBFS over {2} samples (music {3}%, sounds {4}%, sound {5})",
            OutputMeter.Decibels(rms), OutputMeter.Decibels(peak), samples,
            PlayerSettings.MusicVolume, PlayerSettings.EffectsVolume, Quillmere.Data.PUB.Sound == 0 ? "off" : "on"));
    }

    public void Dispose() => OutputMeter.Detach();
}
