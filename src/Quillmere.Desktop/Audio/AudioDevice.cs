using Quillmere.Desktop.Services.Linux;
using Raylib_cs;

namespace Quillmere.Desktop.Audio;

/// <summary>
/// The sound device, opened once on the main thread. Opening it (the sound library probing
/// PulseAudio and ALSA) takes several milliseconds that the first frame does not need, so the
/// window opens it right after that frame is shown; anything that wants to play before then
/// opens it on the spot instead, so no sound is lost.
/// </summary>
internal sealed class AudioDevice : IDisposable
{
    private readonly Action<string> _log;
    private bool _tried;

    public AudioDevice(Action<string> log) => _log = log;

    /// <summary>True once the device is open and playing.</summary>
    public bool Ready { get; private set; }

    /// <summary>Opens the device the first time; says once when there is none. Returns <see cref="Ready"/>.</summary>
    public bool Open()
    {
        if (_tried) return Ready;
        _tried = true;
        Ready = QuietStderr.Run(() =>
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitAudioDevice();
            // Back to the window's level (GameWindow.Open): errors only.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            return Raylib.IsAudioDeviceReady();
        });
        if (!Ready) _log("no audio device: the game plays silently");
        return Ready;
    }

    public void Dispose()
    {
        if (Ready) Raylib.CloseAudioDevice();
        Ready = false;
    }
}
