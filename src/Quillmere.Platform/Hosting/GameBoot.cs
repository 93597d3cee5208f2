namespace Quillmere.Platform;

/// <summary>The one way a game starts, in a window or headless: fresh statics, components, settings, first scene.</summary>
public static class GameBoot
{
    public static Engine Start(IGame game, EngineOptions options)
    {
        game.ResetStatics();
        var engine = new Engine(options);
        game.Register(engine.Registry);
        game.Configure(engine);
        engine.QueueLoad(game.FirstScene, LoadSceneMode.Single);
        return engine;
    }
}
