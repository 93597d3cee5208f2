using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Support;
using Quillmere.UI;
using Quillmere.World;

namespace Quillmere.Tests.Stress;

/// <summary>
/// Frames in which nothing new happens allocate nothing on the managed heap, so the collector never
/// interrupts a player who is just watching the dog. Spawns, saves and moods build objects and are
/// not steady frames; the test lines the frames up between them.
/// </summary>
[Collection("game")]
public sealed class SteadyFrameTests
{
    private const int Frames = 1000;

    [Fact]
    public void Main_scene_with_the_dog_walking_a_drop_falling_and_the_shop_open_allocates_nothing()
    {
        var dir = GameHost.DataDirWith(new Dictionary<string, object> { ["FirstEnter"] = 1, ["DOG"] = 1, ["Lan"] = "en" });
        using var host = GameHost.BootIntoGame(new HostOptions { DataDirectory = dir, Seed = 5 });
        host.Step(2);
        Assert.True(host.Click("BasicUI/BtnShop"));
        host.StepSeconds(1);
        Assert.True(SceneManager.IsLoaded("Shop"));

        // The dog walks the whole time: no idle stretch, so no mood or speech bubble is built.
        var dog = host.Find("Dog")!.GetComponentInChildren<DogController>();
        Assert.NotNull(dog);
        dog!.IsMove = true;
        dog.waitTime = 1000;
        dog.movePos = new System.Numerics.Vector2(dog.maxX, dog.minY);

        // Start just after a save, so the next one (a minute later) falls outside the frames.
        int savedAt = host.Engine.Prefs.GetInt("LastExitTime");
        for (int i = 0; i < 4000 && host.Engine.Prefs.GetInt("LastExitTime") == savedAt; i++) host.Step();
        Assert.NotEqual(savedAt, host.Engine.Prefs.GetInt("LastExitTime"));
        Assert.True(PUB.time_JianGe * 60 > Frames + 120, "the save interval is shorter than the measured frames");

        // One drop falls slowly enough to be still falling at the end; no other is spawned.
        var drops = DropManager.Instance!;
        drops.StopAllCoroutines();
        for (int i = drops.spawnedObjects.Count - 1; i >= 0; i--) drops.DestroyObject(drops.spawnedObjects[i]);
        drops.SpawnObject(0, 1f, 0, 10);
        var drop = drops.spawnedObjects[^1].GetComponent<DropController>()!;
        drop.moveSpeed = 20;

        var sprites = new List<SpriteRenderer>();
        var canvases = new List<Canvas>();
        void Frame()
        {
            host.Step();
            host.Engine.CollectSprites(sprites);
            host.Engine.CollectCanvases(canvases);
        }
        for (int i = 0; i < 60; i++) Frame();
        var dogStart = dog.Transform.LocalPosition;
        var dropStart = drop.Transform.Position;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) Frame();
        long grown = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(dog.IsMove);
        Assert.NotEqual(dogStart, dog.Transform.LocalPosition);
        Assert.True(drop.isMoving);
        Assert.True(drop.Transform.Position.Y < dropStart.Y, "the drop did not fall");
        Assert.True(SceneManager.IsLoaded("Shop") && BasicUIManager.isUI);
        Assert.Empty(host.Errors);
        Assert.Equal(0, grown);
    }

    [Fact]
    public void A_fetch_in_flight_with_the_dog_running_after_the_ball_allocates_nothing()
    {
        var dir = GameHost.DataDirWith(new Dictionary<string, object> { ["FirstEnter"] = 1, ["DOG"] = 1, ["Lan"] = "en" });
        using var host = GameHost.BootIntoGame(new HostOptions { DataDirectory = dir, Seed = 5 });
        host.Step(2);
        var dog = host.Find("Dog")!.GetComponentInChildren<DogController>()!;
        dog.IsMove = false;
        dog.Show = true;
        dog.waitTime = 1000;
        var drops = DropManager.Instance!;
        drops.StopAllCoroutines();
        for (int i = drops.spawnedObjects.Count - 1; i >= 0; i--) drops.DestroyObject(drops.spawnedObjects[i]);

        var sprites = new List<SpriteRenderer>();
        var canvases = new List<Canvas>();
        void Frame()
        {
            host.Step();
            host.Engine.CollectSprites(sprites);
            host.Engine.CollectCanvases(canvases);
        }
        void Throw()
        {
            dog.Transform.LocalPosition = new System.Numerics.Vector3(dog.minX + 0.2f, -3f, 0);
            host.Step();
            var c = Camera.Main!.WorldToScreenPoint(new System.Numerics.Vector3(dog.BodyBounds.Center, 0));
            var at = new System.Numerics.Vector2(c.X, c.Y);
            host.Engine.Input.PressPointer(at);
            host.Step();
            for (int i = 1; i <= 4; i++)
            {
                host.Engine.Input.MovePointer(at + new System.Numerics.Vector2(150 * i, 30 * i));
                host.Step();
            }
            host.Engine.Input.ReleasePointer(at + new System.Numerics.Vector2(600, 120));
            host.Step();
        }

        // A first fetch builds what every fetch uses (poses, ball pictures); the second is measured.
        Throw();
        for (int i = 0; i < 700 && dog.Actions!.Now == DogActions.Doing.Fetch; i++) Frame();
        Assert.Equal(DogActions.Doing.Nothing, dog.Actions!.Now);
        Throw();
        Assert.Equal(DogActions.Doing.Fetch, dog.Actions.Now);
        for (int i = 0; i < 5; i++) Frame();
        var ball = PetCare.Instance!.Ball!;
        var start = ball.Ground;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) Frame();
        long grown = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(DogActions.Doing.Fetch, dog.Actions.Now);
        Assert.NotEqual(start, ball.Ground);
        Assert.Empty(host.Errors);
        Assert.Equal(0, grown);
    }
}
