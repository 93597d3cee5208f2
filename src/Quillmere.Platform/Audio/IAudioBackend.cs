namespace Quillmere.Platform;

/// <summary>The sound device. The window supplies a real one; headless runs use <see cref="SilentAudio"/>.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void StopPlaying(AudioSource source);
    bool IsPlaying(AudioSource source);
    void Update(double unscaledTime) { }
}

/// <summary>Plays nothing but keeps time, so "is playing" and the sound log behave as on a device.</summary>
public sealed class SilentAudio : IAudioBackend
{
    private readonly Dictionary<AudioSource, double> _endsAt = new();
    private readonly List<string> _played = new();
    private double _now;

    /// <summary>Paths of the clips started, in order, for tests.</summary>
    public IReadOnlyList<string> Played => _played;

    public void Play(AudioSource source)
    {
        _endsAt[source] = source.Loop ? double.PositiveInfinity : _now + source.Clip!.Length;
        if (_played.Count > 10_000) _played.RemoveRange(0, 5_000);
        _played.Add(source.Clip!.Path);
    }

    public void StopPlaying(AudioSource source) => _endsAt.Remove(source);

    public bool IsPlaying(AudioSource source) => _endsAt.TryGetValue(source, out var end) && _now < end;

    public void Update(double unscaledTime) => _now = unscaledTime;

    public void ClearLog() => _played.Clear();
}
