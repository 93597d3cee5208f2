namespace Quillmere.Audio;

// Placeholder with the operations other folders call; the audio engineer replaces it whole.
public sealed class AudioManager : Component
{
    public static AudioManager? Instance;
    public bool PlayMusic = true, PlayBtn = true, PlatEvent = true;

    public void PlayBtnSound(int index) { }
    public void PlayEventSound(int index) { }
    public void StopAllSound() { }
    public void RestartAllSound() { }
    public void PlayBgMusic() { }
}
