namespace Quillmere.Platform;

/// <summary>Plays one clip from its start; the audio backend does the sound.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public float Volume = 1f;
    internal object? Voice;

    public bool IsPlaying => Clip is not null && Engine.Current?.Audio.IsPlaying(this) == true;

    /// <summary>Starts the clip from its beginning; a source already playing restarts.</summary>
    public void Play()
    {
        if (Clip is null) return;
        Engine.Current?.Audio.Play(this);
    }

    public void Stop() => Engine.Current?.Audio.StopPlaying(this);

    protected internal override void OnDestroy() => Stop();
}
