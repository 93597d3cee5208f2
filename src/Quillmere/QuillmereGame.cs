namespace Quillmere;

/// <summary>The game as the engine boots it: its components, its first scene and a fresh static state.</summary>
public sealed class QuillmereGame : IGame
{
    public const string LoadingScene = "Loading";

    /// <summary>The launch option naming how the simulated ad networks behave (always, never, flaky).</summary>
    public const string AdsOption = "ads";

    /// <summary>The launch option naming the ad settings file.</summary>
    public const string AdSettingsOption = "ad-settings";

    /// <summary>The folder the system keeps the game's settings in, where the ad settings file is looked for when none is named.</summary>
    public const string ConfigFolderOption = "config-folder";

    public string FirstScene => LoadingScene;

    public void ResetStatics()
    {
        DATA.Reset();
        PUB.Reset();
        Wallet.Reset();
        PetPlay.Reset();
        Bond.Reset();
        DailyCare.Reset();
        Album.Reset();
        PlayerSettings.Reset();
        DesktopSettings.Reset();
        JiaZaiManager.ResetStatics();
        WorldSubsystem.ResetStatics();
        UiSubsystem.ResetStatics();
        PanelsSubsystem.ResetStatics();
        SettingsSubsystem.ResetStatics();
        AudioSubsystem.ResetStatics();
        AdsSubsystem.ResetStatics();
    }

    public void Register(ComponentRegistry registry)
    {
        registry.Register<JiaZaiManager>();
        WorldSubsystem.Register(registry);
        UiSubsystem.Register(registry);
        PanelsSubsystem.Register(registry);
        SettingsSubsystem.Register(registry);
        AudioSubsystem.Register(registry);
        AdsSubsystem.Register(registry);
    }

    public void WarmUp(string resourceRoot) => StartupReads.Run(resourceRoot);

    public void Configure(Engine engine)
    {
        AdsSubsystem.Configure(engine);
        engine.AtFrameEnd(PUB.SaveAtFrameEnd);
    }
}
