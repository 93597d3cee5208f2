namespace Quillmere.Audio;

/// <summary>The components of this folder that layouts may name, and its static state.</summary>
public static class AudioSubsystem
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Register<AudioManager>();
    }

    /// <summary>Clears every static field of this folder (Instance references, flags), as at a fresh start.</summary>
    public static void ResetStatics()
    {
        AudioManager.Instance = null;
    }
}
