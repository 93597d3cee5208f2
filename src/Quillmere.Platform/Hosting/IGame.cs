namespace Quillmere.Platform;

/// <summary>What a game gives the engine at boot: its components, its first scene, a fresh static state.</summary>
public interface IGame
{
    /// <summary>The scene loaded first, by name.</summary>
    string FirstScene { get; }

    /// <summary>Clears every static field of the game, so each boot starts as a fresh process would.</summary>
    void ResetStatics();

    /// <summary>Registers every component that layouts may name.</summary>
    void Register(ComponentRegistry registry);

    /// <summary>Called once after the engine exists and before the first scene loads (settings, ads, ...).</summary>
    void Configure(Engine engine) { }

    /// <summary>
    /// Runs, on a worker while the window opens, the pure readers the first scenes will need (data
    /// tables, layouts) and throws the results away, so the runtime has compiled them by the time
    /// the game asks. Touches no game state; any fault is left for the real read to report.
    /// </summary>
    void WarmUp(string resourceRoot) { }
}
