namespace Quillmere.Settings;

/// <summary>The components of this folder that layouts may name, and its static state.</summary>
public static class SettingsSubsystem
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Register<SheZhi>();
        registry.Register<TiaoKuan>();
        registry.Register<ZhengCe>();
        registry.Register<SettingsOptions>();
        registry.Register<DesktopOptions>();
    }

    /// <summary>Clears every static field of this folder (Instance references, flags), as at a fresh start.</summary>
    public static void ResetStatics()
    {
        SheZhi.Instance = null;
        TiaoKuan.Instance = null;
    }
}
