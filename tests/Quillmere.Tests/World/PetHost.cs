using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Support;
using Quillmere.World;
using System.Numerics;

namespace Quillmere.Tests.World;

/// <summary>A returning player's game for the pet's own doings, with a long needs interval so no timed fall interferes.</summary>
internal sealed class PetHost : IDisposable
{
    public HeadlessHost Host { get; private set; }
    public string Dir { get; }

    private PetHost(HeadlessHost host, string dir)
    {
        Host = host;
        Dir = dir;
    }

    public static readonly DateTimeOffset Noon = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    public static PetHost Start(DateTimeOffset? at = null, Dictionary<string, object>? extra = null, int seed = 3)
    {
        var values = new Dictionary<string, object>
        {
            ["FirstEnter"] = 1, ["DOG"] = 1, ["Name"] = 1, ["Lan"] = "en", ["time_JianGe"] = 100000,
            ["JiE"] = 50, ["KouKe"] = 50, ["KaiXin"] = 50,
        };
        if (extra is not null) foreach (var kv in extra) values[kv.Key] = kv.Value;
        var dir = GameHost.DataDirWith(values);
        return new PetHost(Boot(dir, at ?? Noon, seed), dir);
    }

    private static HeadlessHost Boot(string dir, DateTimeOffset at, int seed)
    {
        var host = GameHost.BootIntoGame(new HostOptions { DataDirectory = dir, StartTime = at, Seed = seed });
        host.Step(2);
        return host;
    }

    /// <summary>Closes the game as the window would and starts it again on the same save, at the given time.</summary>
    public void Restart(DateTimeOffset at)
    {
        Host.Quit();
        Host.Step();
        Host.Dispose();
        Host = Boot(Dir, at, 3);
    }

    public DogController Dog => Host.Find("Dog")!.Transform.GetChild(0).GameObject.GetComponent<DogController>()!;
    public DogActions Actions => Dog.Actions!;
    public PetCare Care => PetCare.Instance ?? throw new InvalidOperationException("no pet care in " + Host.Engine.LoadedScenes.Count + " scenes");
    public Animator Anim => Dog.GetComponent<Animator>()!;

    /// <summary>Stands the dog still in the middle of its area, so a test decides what it does.</summary>
    public DogController HoldStill(float x = 0)
    {
        var dog = Dog;
        dog.IsMove = false;
        dog.Show = true;
        dog.waitTime = 1000;
        dog.Transform.LocalPosition = new Vector3(x, -3f, 0);
        Host.Step();
        return dog;
    }

    public Vector2 ToScreen(Vector2 world)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("no world camera in " + Host.Engine.LoadedScenes.Count + " scenes");
        var p = camera.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    public Vector2 BodyOnScreen => ToScreen(Dog.BodyBounds.Center);

    /// <summary>Strokes back and forth across the dog's body for the given seconds, then lets go.</summary>
    public void Stroke(float seconds = 1.2f)
    {
        var c = BodyOnScreen;
        float reach = (ToScreen(Dog.BodyBounds.Max) - c).X * 0.5f;
        var input = Host.Engine.Input;
        input.PressPointer(c);
        Host.Step();
        int frames = (int)(seconds * 60);
        for (int i = 1; i <= frames; i++)
        {
            input.MovePointer(c + new Vector2(reach * MathF.Sin(i / 60f * MathF.PI * 3), 0));
            Host.Step();
        }
        input.ReleasePointer(c);
        Host.Step();
    }

    /// <summary>Presses on the dog and flicks the pointer away over a few frames: a throw.</summary>
    public void Throw(Vector2 screenDelta, int frames = 6)
    {
        var c = BodyOnScreen;
        var input = Host.Engine.Input;
        input.PressPointer(c);
        Host.Step();
        for (int i = 1; i <= frames; i++)
        {
            input.MovePointer(c + screenDelta * (i / (float)frames));
            Host.Step();
        }
        input.ReleasePointer(c + screenDelta);
        Host.Step();
    }

    /// <summary>Steps until the condition holds; false after the given game seconds.</summary>
    public bool StepUntil(Func<bool> done, double seconds)
    {
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Host.Step();
        }
        return done();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
