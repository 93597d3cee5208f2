namespace Quillmere.Ads;

/// <summary>The components of this folder that layouts may name, and its static state.</summary>
public static class AdsSubsystem
{
    public static void Register(ComponentRegistry registry)
    {
    }

    /// <summary>Clears every static field of this folder (Instance references, flags), as at a fresh start.</summary>
    public static void ResetStatics()
    {
    }

    /// <summary>Reads the ad settings and picks how the simulated networks behave.</summary>
    public static void Configure(Engine engine) { }
}
