using Quillmere.Audio;
using Quillmere.Data;
using Quillmere.UI;
using Quillmere.World;
using Quillmere.Platform;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.World;

/// <summary>A returning player's game booted into the world, with its own data folder that goes with it.</summary>
internal sealed class WorldHost : IDisposable
{
    public HeadlessHost Host { get; }
    private readonly string _dir;

    private WorldHost(HeadlessHost host, string dir)
    {
        Host = host;
        _dir = dir;
    }

    /// <summary>Boots a player who adopted <paramref name="dog"/> (0: none yet) on a screen of the given shape.</summary>
    public static WorldHost Start(int dog = 1, float width = 1080, float height = 1920, int seed = 7, int scene = 301)
    {
        var values = new Dictionary<string, object> { ["FirstEnter"] = 1, ["DOG"] = dog, ["Name"] = dog, ["AiHao"] = 51, ["Scene"] = scene };
        var dir = GameHost.DataDirWith(values);
        var host = GameHost.BootIntoGame(new HostOptions { DataDirectory = dir, ScreenWidth = width, ScreenHeight = height, Seed = seed });
        return new WorldHost(host, dir);
    }

    public GameManager World => GameManager.Instance ?? throw new InvalidOperationException("the world did not start in " + Host.Engine.LoadedScenes.Count + " scenes");
    public DropManager Drops => Host.Find<DropManager>("Drops") ?? throw new InvalidOperationException("no drop manager");
    public Transform Holder => Host.Find("Dog")!.Transform;
    public DogController Dog => Holder.GetChild(0).GameObject.GetComponent<DogController>()!;
    public float ScreenWidth => Host.Engine.ScreenWidth;
    public float ScreenHeight => Host.Engine.ScreenHeight;

    /// <summary>Holds the dog still and quiet, so a test decides what it does.</summary>
    public DogController HoldDogIdle()
    {
        var dog = Dog;
        dog.IsMove = false;
        dog.Show = true;
        dog.waitTime = 1000;
        return dog;
    }

    /// <summary>Screen point of a world point through the world camera.</summary>
    public System.Numerics.Vector2 ToScreen(System.Numerics.Vector3 world)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("no world camera in " + Host.Engine.LoadedScenes.Count + " scenes");
        var p = camera.WorldToScreenPoint(world);
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
