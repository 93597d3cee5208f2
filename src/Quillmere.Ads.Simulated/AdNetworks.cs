using System.Runtime.CompilerServices;
using Quillmere.Platform;

namespace Quillmere.Ads.Simulated;

/// <summary>
/// The simulated ad networks of one engine: their settings, their seeded failures, the overlay that
/// plays their videos and banners, and the component on which every callback is delivered, always
/// on the main thread through the engine's delayed calls.
/// </summary>
public sealed class AdNetworks
{
    private static readonly ConditionalWeakTable<Engine, AdNetworks> Installed = new();
    private readonly Random _random;

    private AdNetworks(Engine engine, AdSettings settings, Func<int, string>? texts)
    {
        Engine = engine;
        Settings = settings;
        Behaviour = settings.Behaviour;
        Texts = texts;
        _random = new Random(settings.Seed ?? engine.Options.Seed);
        Overlay = AdOverlay.Create(engine, this);
        Kite = new KiteNetwork(this);
        Placement = new PlacementNetwork(this);
    }

    /// <summary>Sets up the networks for an engine, before its first scene; a second call replaces the first.</summary>
    public static AdNetworks Install(Engine engine, AdSettings settings, Func<int, string>? texts = null)
    {
        if (Installed.TryGetValue(engine, out var old)) old.Overlay.Discard();
        var n = new AdNetworks(engine, settings, texts);
        Installed.AddOrUpdate(engine, n);
        return n;
    }

    /// <summary>The networks of the running engine; installed with the defaults on first use if nobody did.</summary>
    public static AdNetworks Current
    {
        get
        {
            var engine = Engine.RequireCurrent();
            return Installed.TryGetValue(engine, out var n) ? n : Install(engine, AdSettings.Defaults);
        }
    }

    public Engine Engine { get; }
    public AdSettings Settings { get; }

    /// <summary>How the networks answer from now on; starts as the settings say and may change while running.</summary>
    public AdBehaviour Behaviour { get; set; }
    public AdOverlay Overlay { get; }
    public KiteNetwork Kite { get; }
    public PlacementNetwork Placement { get; }

    /// <summary>Interface texts by id (1401 countdown, 1402 skip, 1403 close), from the game's tables.</summary>
    internal Func<int, string>? Texts { get; }

    internal string Text(int id, string fallback)
    {
        var t = Texts?.Invoke(id);
        return string.IsNullOrEmpty(t) ? fallback : t;
    }

    /// <summary>Whether the next load, show or upload fails, by the behaviour setting.</summary>
    internal bool Fails(bool noFillCounts)
    {
        switch (Behaviour)
        {
            case AdBehaviour.Never: return noFillCounts;
            case AdBehaviour.Flaky: return _random.NextDouble() < Settings.FailureChance;
            default: return false;
        }
    }

    internal int Draw(int min, int max) => _random.Next(min, max);

    /// <summary>Calls back on the main thread after the delay in game seconds.</summary>
    internal void After<T>(float seconds, Action<T> callback, T state) => Overlay.Invoke(callback, state, seconds);

    internal void SdkLog(string line) => Engine.Log.Info(line);
}
