namespace Quillmere.Panels;

/// <summary>The components of this folder that layouts may name, and its static state.</summary>
public static class PanelsSubsystem
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Register<ShopManager>();
        registry.Register<ChangJingManager>();
        registry.Register<DogChoose>();
        registry.Register<Gift>();
        registry.Register<AddBone>();
        registry.Register<AddCan>();
        registry.Register<PetNamePanel>();
    }

    /// <summary>Clears every static field of this folder (Instance references, flags), as at a fresh start.</summary>
    public static void ResetStatics()
    {
        ShopManager.Instance = null;
        ShopManager.FirstTab = 1;
        ChangJingManager.Instance = null;
        DogChoose.Instance = null;
        Gift.Instance = null;
        AddBone.Instance = null;
        AddCan.Instance = null;
        PetNamePanel.Instance = null;
    }
}
