/*
 * Covers putting a breed on stage with SetDog and the walking, idling and facing done by
 * DogController.Move. The behaviour tests call Move directly, so one call is one 0.02 s step and
 * call counts stand for time. Random outcomes are predicted by reseeding the engine's generator
 * and replaying the same draws on a second RandomSource, so adding, dropping or reordering a draw
 * in the game code breaks these tests. Results are read from the static PUB and BasicUIManager as
 * well as from the dog.
 */
using Quillmere.Audio;
using Quillmere.Data;
using Quillmere.UI;
using Quillmere.World;
using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Tests.World;

[Collection("game")]
public sealed class SetDogTests
{
    /// <summary>
    /// Removal of the old dog is deferred: straight after SetDog it is still child 0, and one step
    /// later only the new object remains.
    /// </summary>
    [Fact]
    public void The_same_breed_reloads_the_dog_and_keeps_its_name_and_hobby()
    {
        using var w = WorldHost.Start(dog: 2);
        var old = w.Holder.GetChild(0).GameObject;
        // Set by hand so that a hobby that was kept can be told from one drawn again.
        PUB.AiHao = 53;
        w.World.SetDog(2);
        // The old dog stays the first child until the frame ends.
        Assert.Same(old, w.Holder.GetChild(0).GameObject);
        w.Host.Step();
        Assert.Equal(1, w.Holder.ChildCount);
        Assert.NotSame(old, w.Holder.GetChild(0).GameObject);
        Assert.True(old.IsDestroyed);
        Assert.Equal("Dog2", w.Holder.GetChild(0).Name);
        Assert.Equal((2, 2, 53), (PUB.DOG, PUB.Name, PUB.AiHao));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void A_new_breed_takes_the_stage_with_its_own_name_and_a_fresh_hobby(int seed)
    {
        using var w = WorldHost.Start(dog: 1);
        var hobbies = DATA.DogList.AiHao;
        Assert.NotEmpty(hobbies);
        w.Host.Engine.Random.Reseed(seed);
        // The draw is an index into the list, while PUB.AiHao stores the id of the entry found
        // there.
        int expected = hobbies[new RandomSource(seed).Range(0, hobbies.Length)].id;

        w.World.SetDog(4);
        w.Host.Step();
        Assert.Equal((4, 4, expected), (PUB.DOG, PUB.Name, PUB.AiHao));
        Assert.Equal(1, w.Holder.ChildCount);
        Assert.Equal("Dog4", w.Holder.GetChild(0).Name);
        Assert.NotNull(w.Holder.GetChild(0).GameObject.GetComponent<DogController>());
    }

    /// <summary>
    /// With no dog, GetDogPos falls back to the holder's position. Breed 77 has no prefab: the load
    /// error is logged and PUB.DOG stays 0.
    /// </summary>
    [Fact]
    public void Before_an_adoption_there_is_no_dog_and_an_unknown_breed_changes_nothing()
    {
        using var w = WorldHost.Start(dog: 0);
        Assert.Equal(0, w.Holder.ChildCount);
        Assert.Equal(w.Holder.Position, w.World.GetDogPos());
        w.World.SetDog(0);
        w.World.SetDog(77);
        w.Host.Step();
        Assert.Equal(0, w.Holder.ChildCount);
        Assert.Equal(0, PUB.DOG);
        Assert.Contains(w.Host.Errors, e => e.Contains("Prefabs/Dog/77"));
    }
}

[Collection("game")]
public sealed class DogBehaviourTests
{
    /// <summary>
    /// Two consecutive phases are timed by counting Move calls, with a cap of 1000 so that a stuck
    /// timer fails instead of hanging.
    /// </summary>
    [Fact]
    public void The_first_walk_lasts_eight_seconds_then_every_phase_ten_with_a_fresh_draw()
    {
        using var w = WorldHost.Start();
        var dog = w.Dog;
        dog.waitTime = 8;
        dog.IsMove = true;
        const int seed = 99;
        w.Host.Engine.Random.Reseed(seed);
        var replay = new RandomSource(seed);

        int steps = 0;
        // waitTime counts down and is set to 10 when it runs out, so a value of 9 or more marks
        // the new phase. From 8 that takes 8 / 0.02 = 400 steps.
        while (dog.waitTime < 9 && steps < 1000) { dog.Move(); steps++; }
        // 0.02 s steps do not add up to 8 exactly in floats, so the phase may run one step long.
        Assert.InRange(steps, 400, 402);
        Assert.Equal(10f, dog.waitTime);
        // The replay must follow the order of the game's draws: first the percentage, where below
        // 50 means walk, then the target's X, then its Y.
        Assert.Equal(replay.Range(0, 100) < 50, dog.IsMove);
        Assert.Equal(new Vector2(replay.Range(-2f, 2f), replay.Range(-3.6f, -2.4f)), dog.movePos);
        Assert.InRange(dog.movePos.X, -2f, 2f);
        Assert.InRange(dog.movePos.Y, -3.6f, -2.4f);

        // The timer runs in either state: the next phase is 10 seconds of steps.
        dog.Show = true;
        steps = 0;
        // waitTime is exactly 10 here, so the condition has to be tested after the first step. The
        // full phase is 10 / 0.02 = 500 steps.
        do { dog.Move(); steps++; } while (dog.waitTime < 10 && steps < 1000);
        Assert.InRange(steps, 500, 502);
    }

    /// <summary>
    /// Remove succeeds only the first time a kind turns up, so each outcome contributes one seed
    /// and the search stops once all three are found.
    /// </summary>
    public static TheoryData<int, string> MoodSeeds()
    {
        // The first seeds that give each documented outcome of the two draws.
        var data = new TheoryData<int, string>();
        var wanted = new List<string> { "emote", "bubble", "nothing" };
        for (int seed = 1; wanted.Count > 0 && seed < 500; seed++)
        {
            var r = new RandomSource(seed);
            int r1 = r.Range(0, 100);
            // A first draw of 75 or more means nothing and makes no second draw. Otherwise the
            // second decides: 74 then 50 gives an emote, 74 then 49 a bubble.
            string kind = r1 > 74 ? "nothing" : r.Range(0, 100) >= 50 ? "emote" : "bubble";
            if (wanted.Remove(kind)) data.Add(seed, kind);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(MoodSeeds))]
    public void An_idle_stretch_draws_one_mood(int seed, string kind)
    {
        using var w = WorldHost.Start();
        var dog = w.Dog;
        dog.IsMove = false;
        dog.Show = false;
        // Long enough that the phase cannot end during the test, which would mix its own draws
        // into the sequence.
        dog.waitTime = 1000;
        w.World.PlayEmo = false;
        w.Host.Engine.Random.Reseed(seed);
        var replay = new RandomSource(seed);
        int r1 = replay.Range(0, 100);
        // Takes the second draw only where the game does. Otherwise the emote index read from the
        // replay below would come from the wrong place in the sequence.
        if (r1 <= 74) replay.Range(0, 100);

        dog.Move();
        Assert.True(dog.Show);
        Assert.False(w.Dog.GetComponent<Animator>()!.GetBool("Move"));
        Assert.Equal(kind == "emote", w.World.PlayEmo);
        if (kind == "emote") Assert.Equal(w.World.EmoList[replay.Range(0, 4)], w.World.LastEmo);
        Assert.NotNull(BasicUIManager.Instance);
        Assert.Equal(kind == "bubble", BasicUIManager.ShowWord);

        // A second idle phase without a walk between draws nothing more.
        dog.waitTime = 0;
        // The timer is at 0, so this Move ends the phase and makes three draws. Show is still true
        // from the first mood, which is what must hold back another one.
        w.Host.Engine.Random.Reseed(seed + 1000);
        dog.Move();
        var after = new RandomSource(seed + 1000);
        bool nextIsMove = after.Range(0, 100) < 50;
        // The target's X and Y are drawn and dropped only to keep the replay level with the game.
        after.Range(-2f, 2f);
        after.Range(-3.6f, -2.4f);
        Assert.Equal(nextIsMove, dog.IsMove);
        dog.IsMove = false;
        dog.waitTime = 1000;
        for (int i = 0; i < 50; i++) dog.Move();
        // Comparing the next number of both generators shows that the 50 idle steps consumed no
        // draw: a single extra one would almost surely make them differ.
        Assert.Equal(after.Range(0, 1_000_000), Rand.Range(0, 1_000_000));
    }

    /// <summary>
    /// Show, PlayEmo and the bubble are all raised by hand, and one walking step has to clear them
    /// together.
    /// </summary>
    [Fact]
    public void Every_walking_step_releases_the_emote_and_removes_the_bubble()
    {
        using var w = WorldHost.Start();
        var dog = w.Dog;
        dog.IsMove = true;
        dog.Show = true;
        dog.waitTime = 1000;
        w.World.PlayEmo = true;
        BasicUIManager.Instance?.ShowDialog();
        dog.Move();
        Assert.False(dog.Show);
        Assert.False(w.World.PlayEmo);
        Assert.False(BasicUIManager.ShowWord);
        Assert.True(dog.GetComponent<Animator>()!.GetBool("Move"));
    }

    /// <summary>
    /// The sign of dx decides the facing. With dx at 0 the dog keeps the side it already faced,
    /// which the last two rows check from both sides.
    /// </summary>
    [Theory]
    [InlineData(false, -1f, true)]
    [InlineData(false, 1f, false)]
    [InlineData(true, 1f, false)]
    [InlineData(true, -1f, true)]
    [InlineData(false, 0f, false)]
    [InlineData(true, 0f, true)]
    public void The_dog_faces_the_way_it_walks(bool facingLeft, float dx, bool expectLeft)
    {
        using var w = WorldHost.Start();
        var dog = w.Dog;
        dog.IsMove = true;
        dog.waitTime = 1000;
        dog.movePos = new Vector2(dog.Transform.LocalPosition.X - 1, -3);
        if (facingLeft) dog.Move();
        Assert.Equal(facingLeft, dog.isFlipX);
        // Measured from the current position because the turning step may have moved the dog. This
        // keeps the zero case at exactly no horizontal distance.
        dog.movePos = new Vector2(dog.Transform.LocalPosition.X + dx, -3);
        dog.Move();
        Assert.Equal(expectLeft, dog.isFlipX);
        Assert.Equal(expectLeft ? -1f : 1f, dog.Transform.LocalScale.X);
        // The head is always on the side the dog faces.
        var head = dog.Transform.Find("Body/Head")!.Position.X;
        // Turning sets the X scale to -1, which mirrors the children too, so the head ends up at a
        // smaller X than the dog.
        Assert.Equal(expectLeft, head < dog.Transform.Position.X);
    }

    /// <summary>
    /// Each step leaves 0.998 of the distance, so the dog slows down and does not arrive. From
    /// sqrt(3² + 1²) = 3.162, 300 steps leave about 3.162 * 0.5485 = 1.734.
    /// </summary>
    [Fact]
    public void A_walking_step_covers_a_fixed_share_of_the_remaining_distance()
    {
        using var w = WorldHost.Start();
        var dog = w.Dog;
        dog.IsMove = true;
        dog.waitTime = 1000;
        dog.Transform.LocalPosition = new Vector3(-1.5f, -3.5f, 0);
        dog.movePos = new Vector2(1.5f, -2.5f);
        var start = new Vector2(-1.5f, -3.5f);
        float d0 = Vector2.Distance(start, dog.movePos);
        for (int i = 0; i < 300; i++) dog.Move();
        var p = dog.Transform.LocalPosition;
        float d = Vector2.Distance(new Vector2(p.X, p.Y), dog.movePos);
        Assert.Equal(d0 * MathF.Pow(0.998f, 300), d, 3);
        Assert.True(d > 0);
        Assert.Equal(0f, p.Z);
    }
}
