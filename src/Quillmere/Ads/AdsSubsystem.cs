using Quillmere.Ads.Simulated;

namespace Quillmere.Ads;

/// <summary>The components of this folder that layouts may name, and its static state.</summary>
public static class AdsSubsystem
{
    /// <summary>The settings read at boot; the wrappers take their account values from here.</summary>
    public static AdSettings Settings = AdSettings.Defaults;

    /// <summary>
    /// Settings for the next boot only, in place of the environment and the settings file (tests set
    /// it before booting). The boot that uses it clears it, so it never leaks into a later boot.
    /// </summary>
    public static AdSettings? Override;

    public static void Register(ComponentRegistry registry)
    {
        registry.Register<KiteAd>();
        registry.Register<Ad>();
    }

    /// <summary>Clears every static field of this folder (Instance references, flags), as at a fresh start.</summary>
    public static void ResetStatics()
    {
        KiteAd.Instance = null;
        KiteAd.mainThreadId = 0;
        Ad.Instance = null;
        RewardRouting.Reset();
        Settings = AdSettings.Defaults;
    }

    /// <summary>
    /// Reads the ad settings and picks how the simulated networks behave. The launch options
    /// (<see cref="QuillmereGame.AdsOption"/>, <see cref="QuillmereGame.AdSettingsOption"/>) come
    /// with the engine's options and win over the environment variables of the same meaning.
    /// </summary>
    public static void Configure(Engine engine)
    {
        var launch = engine.Options.GameOptions;
        string? Lookup(string name)
        {
            var key = name switch
            {
                AdSettings.BehaviourVariable => QuillmereGame.AdsOption,
                AdSettings.ConfigVariable => QuillmereGame.AdSettingsOption,
                _ => null,
            };
            return key is not null && launch.TryGetValue(key, out var given) ? given : Environment.GetEnvironmentVariable(name);
        }
        var settings = Override ?? AdSettings.Read(Lookup, engine.Log, launch.GetValueOrDefault(QuillmereGame.ConfigFolderOption));
        Override = null;
        Settings = settings;
        engine.Log.Info("ads: " + settings);
        AdNetworks.Install(engine, settings, static id => DATA.UIText(id));
    }
}
