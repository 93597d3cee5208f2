using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop.Audio;

/// <summary>
/// The engine's sound device on raylib. Each clip is decoded once; each source plays through its
/// own alias of the clip, so one clip can sound from several sources at once. raylib's sounds do
/// not loop, so looping sources are restarted when they run out. Without a sound device every
/// call is silent; a sound asked for before the device was opened opens it.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private sealed class Voice
    {
        public Sound Alias;
        public AudioClip? Clip;
        public bool Loop;
        public bool Wanted;
    }

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioClip> _broken = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = [];
    private readonly Action<string> _log;
    private readonly AudioDevice _device;

    public RaylibAudio(AudioDevice device, Action<string> log)
    {
        _device = device;
        _log = log;
    }

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip is null || !_device.Open() || !TryGetSound(clip, out var sound)) return;
        if (!_voices.TryGetValue(source, out var voice))
        {
            voice = new Voice();
            _voices[source] = voice;
        }
        if (!ReferenceEquals(voice.Clip, clip))
        {
            if (voice.Clip is not null) Raylib.UnloadSoundAlias(voice.Alias);
            voice.Alias = Raylib.LoadSoundAlias(sound);
            voice.Clip = clip;
        }
        voice.Loop = source.Loop;
        voice.Wanted = true;
        Raylib.SetSoundVolume(voice.Alias, Math.Clamp(source.Volume, 0f, 1f));
        // PlaySound starts over when the sound is already playing, as a source's Play does.
        Raylib.PlaySound(voice.Alias);
    }

    public void StopPlaying(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var voice) || voice.Clip is null) return;
        voice.Wanted = false;
        Raylib.StopSound(voice.Alias);
    }

    public bool IsPlaying(AudioSource source) =>
        _voices.TryGetValue(source, out var voice) && voice.Clip is not null
        && (Raylib.IsSoundPlaying(voice.Alias) || (voice.Loop && voice.Wanted));

    public void Update(double unscaledTime)
    {
        foreach (var (source, voice) in _voices)
        {
            if (voice.Clip is null) continue;
            if (source.IsDestroyed)
            {
                _gone.Add(source);
                continue;
            }
            if (!voice.Wanted) continue;
            Raylib.SetSoundVolume(voice.Alias, Math.Clamp(source.Volume, 0f, 1f));
            if (voice.Loop && !Raylib.IsSoundPlaying(voice.Alias)) Raylib.PlaySound(voice.Alias);
        }
        for (var i = 0; i < _gone.Count; i++)
        {
            var voice = _voices[_gone[i]];
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
            _voices.Remove(_gone[i]);
        }
        _gone.Clear();
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip, out sound)) return true;
        if (_broken.Contains(clip)) return false;
        sound = File.Exists(clip.FilePath) ? Raylib.LoadSound(clip.FilePath) : default;
        if (sound.FrameCount == 0)
        {
            _broken.Add(clip);
            _log($"sound {clip.Path} cannot be played");
            return false;
        }
        _sounds[clip] = sound;
        return true;
    }

    public void Dispose()
    {
        foreach (var (_, voice) in _voices)
        {
            if (voice.Clip is null) continue;
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
        }
        _voices.Clear();
        foreach (var (_, sound) in _sounds) Raylib.UnloadSound(sound);
        _sounds.Clear();
    }
}
