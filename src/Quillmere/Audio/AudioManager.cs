using System.Collections;

namespace Quillmere.Audio;

/// <summary>
/// All sound of the game: an endless shuffle of the music clips, button sounds and event sounds by
/// index, each kind with its own on/off flag. Each clip gets its own source, so a short sound never
/// cuts another kind off.
/// </summary>
public sealed class AudioManager : Component
{
    public const string MusicFolder = "Audio/BgMusic";
    public const string ButtonFolder = "Audio/BtnSound";
    public const string EventFolder = "Audio/Event";
    public const string BarkClip = "Audio/Dog/Bark";

    /// <summary>The dog's sounds at its bowl and toys, by <see cref="DogSound"/>; outside the indexed tables too.</summary>
    public static readonly string[] DogSoundClips = ["Audio/Dog/Crunch", "Audio/Dog/Lap", "Audio/Dog/Squeak", "Audio/Dog/Whine", "Audio/Dog/Yip"];

    public static AudioManager? Instance;

    public List<AudioClip> BgClips = new();
    public List<AudioSource> BgSources = new();
    public List<AudioClip> BtnClips = new();
    public List<AudioSource> BtnSources = new();
    public List<AudioClip> EventClips = new();
    public List<AudioSource> EventSources = new();

    public bool PlayMusic = true;
    public bool PlayBtn = true;
    public bool PlatEvent = true;

    /// <summary>The dog's bark; an event sound outside the indexed table, so the event indices the screens play by (<see cref="PlayEventSound"/>) stay as they are.</summary>
    public AudioSource? BarkSource;

    public readonly AudioSource?[] DogSources = new AudioSource?[DogSoundClips.Length];

    protected override void Awake()
    {
        if (Instance is not null && !Instance.IsDestroyed)
        {
            // A scene holding the manager may load again; the first manager keeps playing.
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        AudioLoad(1);
        AudioLoad(2);
        AudioLoad(3);
        LoadBark();
        LoadDogSounds();
        ApplyVolumes();
    }

    protected override void Start()
    {
        if (Instance != this) return;
        PlayBgMusic();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Loads the clips of kind 1 (music), 2 (buttons) or 3 (events) and gives each a source.</summary>
    public void AudioLoad(int type)
    {
        (string folder, List<AudioClip> clips, List<AudioSource> sources) = type switch
        {
            1 => (MusicFolder, BgClips, BgSources),
            2 => (ButtonFolder, BtnClips, BtnSources),
            3 => (EventFolder, EventClips, EventSources),
            _ => (null!, null!, null!),
        };
        if (folder is null) return;
        int first = clips.Count;
        var loaded = Resources.LoadAll<AudioClip>(folder);
        for (int i = 0; i < loaded.Count; i++) clips.Add(loaded[i]);
        if (loaded.Count == 0) Debug.LogError($"声音文件夹 \"{folder}\" 里没有声音（assets/{folder}）");
        for (int i = first; i < clips.Count; i++) sources.Add(MakeSource(clips[i]));
    }

    private AudioSource MakeSource(AudioClip clip)
    {
        var go = new GameObject(NameOf(clip));
        go.Transform.SetParent(Transform);
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = false;
        return source;
    }

    private static string NameOf(AudioClip clip)
    {
        var path = clip.Path;
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    private void LoadBark()
    {
        var clip = Resources.Load<AudioClip>(BarkClip);
        if (clip is null)
        {
            Debug.LogError($"没有狗叫声 \"{BarkClip}\"（assets/{BarkClip}.wav）");
            return;
        }
        BarkSource = MakeSource(clip);
    }

    /// <summary>
    /// The player's two volumes on every source: music on the music, effects on the buttons, the
    /// events, the bark and the dog's other sounds. The sound switch stays above both (off silences everything).
    /// </summary>
    public void ApplyVolumes()
    {
        float music = PlayerSettings.MusicVolume / (float)PlayerSettings.FullVolume;
        float effects = PlayerSettings.EffectsVolume / (float)PlayerSettings.FullVolume;
        SetVolume(BgSources, music);
        SetVolume(BtnSources, effects);
        SetVolume(EventSources, effects);
        if (BarkSource is not null) BarkSource.Volume = effects;
        for (int i = 0; i < DogSources.Length; i++)
            if (DogSources[i] is { } dog) dog.Volume = effects;
    }

    private static void SetVolume(List<AudioSource> sources, float volume)
    {
        for (int i = 0; i < sources.Count; i++) sources[i].Volume = volume;
    }

    private void LoadDogSounds()
    {
        for (int i = 0; i < DogSoundClips.Length; i++)
        {
            var clip = Resources.Load<AudioClip>(DogSoundClips[i]);
            if (clip is null) Debug.LogError($"no dog sound \"{DogSoundClips[i]}\" (assets/{DogSoundClips[i]}.wav)");
            else DogSources[i] = MakeSource(clip);
        }
    }

    /// <summary>One of the dog's own sounds, an event sound: silent while event sounds are off.</summary>
    public void PlayDogSound(DogSound sound)
    {
        if (!PlatEvent) return;
        DogSources[(int)sound]?.Play();
    }

    /// <summary>Starts a music sequence; an older one still waiting goes on beside it.</summary>
    public void PlayBgMusic() => StartCoroutine(MusicSequence());

    private IEnumerator MusicSequence()
    {
        var wait = new WaitForSeconds(0);
        while (PlayMusic)
        {
            int count = BgSources.Count;
            if (count == 0) yield break;
            int i = Rand.Range(0, count);
            BgSources[i].Play();
            for (int j = 0; j < count; j++)
                if (j != i) BgSources[j].Stop();
            // A clip of no length would spin the routine within one frame.
            wait.Seconds = MathF.Max(BgClips[i].Length, 0.05f);
            yield return wait;
        }
    }

    public void PlayBtnSound(int index)
    {
        if (!PlayBtn) return;
        Play(BtnSources, index, "按钮");
    }

    public void PlayEventSound(int index)
    {
        if (!PlatEvent) return;
        Play(EventSources, index, "事件");
    }

    /// <summary>The dog's bark, an event sound: silent while event sounds are off.</summary>
    public void PlayBark()
    {
        if (!PlatEvent || BarkSource is null) return;
        BarkSource.Play();
    }

    private static void Play(List<AudioSource> sources, int index, string kind)
    {
        if ((uint)index >= (uint)sources.Count)
        {
            Debug.LogError($"没有{kind}声音 {index}（共 {sources.Count} 个）");
            return;
        }
        sources[index].Play();
    }

    public void StopBgMusic()
    {
        PlayMusic = false;
        StopAll(BgSources);
    }

    public void StopBtnSound()
    {
        PlayBtn = false;
        StopAll(BtnSources);
    }

    public void StopEventSound()
    {
        PlatEvent = false;
        StopAll(EventSources);
        BarkSource?.Stop();
        StopAll(DogSources);
    }

    public void StopAllSound()
    {
        PlayMusic = false;
        PlayBtn = false;
        PlatEvent = false;
        StopAll(BgSources);
        StopAll(BtnSources);
        StopAll(EventSources);
        BarkSource?.Stop();
        StopAll(DogSources);
    }

    public void RestartAllSound()
    {
        PlayMusic = true;
        PlayBtn = true;
        PlatEvent = true;
        PlayBgMusic();
    }

    private static void StopAll(List<AudioSource> sources)
    {
        for (int i = 0; i < sources.Count; i++) sources[i].Stop();
    }

    private static void StopAll(AudioSource?[] sources)
    {
        for (int i = 0; i < sources.Length; i++) sources[i]?.Stop();
    }
}

/// <summary>The dog's sounds beside its bark: eating, drinking, a squeaky toy, a happy whine and the yip of a trick.</summary>
public enum DogSound { Crunch, Lap, Squeak, Whine, Yip }
