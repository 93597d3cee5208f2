namespace Quillmere.World;

/// <summary>The components of this folder that layouts may name, and its static state.</summary>
public static class WorldSubsystem
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Register<GameManager>();
        registry.Register<CameraController>();
        registry.Register<DogController>();
        registry.Register<EmoController>();
        registry.Register<DropManager>();
        registry.Register<DropController>();
        registry.Register<PetCare>();
        registry.Register<NightTint>();
        registry.Register<NightSky>();
        // Each mood clip ends by releasing the emote player.
        registry.Operation<EmoController>(nameof(EmoController.StopEmo), static e => e.StopEmo());
    }

    /// <summary>Clears every static field of this folder (Instance references, flags), as at a fresh start.</summary>
    public static void ResetStatics()
    {
        GameManager.Instance = null;
        DogLocator.Current = null;
        DropManager.Instance = null;
        Companion.ResetStatics();
        NightTint.ResetStatics();
        PetCare.Instance = null;
        DogTricks.Current = null;
    }
}
