/*
 * Boots small scenes without a window, steps frames of chosen length by hand and checks what the
 * engine did in each. Most tests compare the exact order of the lines that Recorder components
 * write to the shared Journal. Take empties it, so each comparison covers only what happened since
 * the last one. Hooks such as OnUpdate let a test act in the middle of a frame, which is how
 * deferred destroys, loads and late components are reached. The remaining tests cover coroutines,
 * the frame clock, object lookup and templates.
 */
using System.Collections;

namespace Quillmere.Platform.Tests;

public class LifecycleTests
{
    /// <summary>
    /// The lines are copied before the clear, since clearing empties the Journal itself and would
    /// take the caller's result with it.
    /// </summary>
    private static List<string> Take()
    {
        var l = Journal.Lines.ToList();
        Journal.Clear();
        return l;
    }

    [Fact]
    public void First_frame_wakes_then_starts_before_fixed_step_and_update()
    {
        // A first frame of 0.02 is just one fixed step long, so FixedUpdate shows up here. Both
        // objects wake before either starts, and each later phase likewise finishes for A and B
        // before the next begins.
        using var host = Fixture.Boot("Life", firstFrame: 0.02f);
        Assert.Equal(
            ["A.Awake", "B.Awake", "A.Start", "B.Start", "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update"],
            Take());
        // At 0.004 the frame is too short for a fixed step. Other tests here use the same length
        // to keep FixedUpdate out of their lists.
        host.StepFrame(0.004f);
        Assert.Equal(["A.Update", "B.Update"], Take());
    }

    [Fact]
    public void Fixed_step_sees_the_step_length_as_delta_time()
    {
        using var host = Fixture.Boot("Life");
        // Starting at -1 makes the test fail if a hook never runs, as no delta time expected below
        // is negative.
        float seenUpdate = -1, seenFixed = -1;
        var a = host.Find<Recorder>("A")!;
        a.OnUpdate = _ => seenUpdate = Time.DeltaTime;
        a.OnFixedUpdate = _ => seenFixed = Time.DeltaTime;
        // The frame must differ from the step length, or the two readings could not be told apart.
        host.StepFrame(0.05f);
        Assert.Equal(0.05f, seenUpdate, 5);
        Assert.Equal(Time.FixedDeltaTime, seenFixed, 5);
    }

    [Fact]
    public void Object_switched_on_wakes_at_once_and_starts_before_its_first_update()
    {
        using var host = Fixture.Boot("Life");
        Take();
        // Awake runs inside this call, before any frame. Start waits for the next frame and comes
        // ahead of the updates of objects that were already running.
        host.Find("Off")!.SetActive(true);
        Assert.Equal(["Off.Awake"], Take());
        host.StepFrame(0.004f);
        Assert.Equal(["Off.Start", "A.Update", "B.Update", "Off.Update"], Take());
    }

    [Fact]
    public void Component_created_during_update_wakes_then_starts_next_frame()
    {
        using var host = Fixture.Boot("Life");
        var a = host.Find<Recorder>("A")!;
        a.OnUpdate = r =>
        {
            // The hook removes itself first, otherwise each later frame would add another object.
            r.OnUpdate = null;
            var go = new GameObject("New");
            go.AddComponent<Recorder>();
            host.Engine.AddRoot(go);
        };
        Take();
        host.StepFrame(0.004f);
        // New.Awake sits between the two updates because the object wakes inside A's hook. It gets
        // no update in this frame, even though it joined while updates were still running.
        Assert.Equal(["A.Update", "New.Awake", "B.Update"], Take());
        host.StepFrame(0.004f);
        Assert.Equal(["New.Start", "A.Update", "B.Update", "New.Update"], Take());
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_subtree()
    {
        using var host = Fixture.Boot("Life");
        var a = host.Find<Recorder>("A")!;
        GameObject? during = null;
        a.OnUpdate = r =>
        {
            r.OnUpdate = null;
            GameObject.Destroy(r.GameObject);
            // Looked up right after Destroy, to show that the subtree can still be found for the
            // rest of the frame.
            during = host.Find("A/B");
        };
        Take();
        host.StepFrame(0.004f);
        Assert.NotNull(during);
        // B still gets its update after its parent was marked, and the child is destroyed before
        // the parent.
        Assert.Equal(["A.Update", "B.Update", "B.OnDestroy", "A.OnDestroy"], Take());
        Assert.Null(host.Find("A/B"));
        Assert.Null(host.Find("A"));
        host.StepFrame(0.004f);
        Assert.Empty(Take());
    }

    [Fact]
    public void Plain_load_lands_at_the_start_of_the_next_frame_and_replaces_the_scenes()
    {
        using var host = Fixture.Boot("Life");
        host.Find<Recorder>("A")!.OnUpdate = r => { r.OnUpdate = null; SceneManager.LoadScene("Extra"); };
        Take();
        // Only the difference from this count matters, whatever booting has already added to it.
        var singleLoads = host.Engine.SingleLoads;
        host.StepFrame(0.004f);
        // The load was only queued by A's hook, so the old scene finishes its frame, B included.
        Assert.Equal(["A.Update", "B.Update"], Take());
        Assert.False(SceneManager.IsLoaded("Extra"));
        Assert.NotNull(host.Find("A"));
        Assert.Equal(singleLoads, host.Engine.SingleLoads);
        host.StepFrame(0.004f);
        // One frame does the whole change: the old objects go, child first, then the new one
        // wakes, starts and gets its first update.
        Assert.Equal(["B.OnDestroy", "A.OnDestroy", "X.Awake", "X.Start", "X.Update"], Take());
        Assert.Equal(["Extra"], host.Engine.LoadedScenes.Select(s => s.Name));
        // The renderer lets go of the pictures only the replaced scenes showed when this moves.
        Assert.Equal(singleLoads + 1, host.Engine.SingleLoads);
    }

    [Fact]
    public void Additive_load_keeps_the_scene_and_async_unload_completes_at_the_next_frame()
    {
        using var host = Fixture.Boot("Life");
        var singleLoads = host.Engine.SingleLoads;
        SceneManager.LoadScene("Extra", LoadSceneMode.Additive);
        Take();
        host.StepFrame(0.004f);
        // The added scene wakes and starts before the updates of the scene that stayed, then
        // updates after it, in load order.
        Assert.Equal(["X.Awake", "X.Start", "A.Update", "B.Update", "X.Update"], Take());
        Assert.Equal(["Life", "Extra"], host.Engine.LoadedScenes.Select(s => s.Name));

        SceneManager.UnloadSceneAsync("Extra");
        // The unload is only queued, so X must still be found until the next frame begins.
        Assert.NotNull(host.Find("X"));
        host.StepFrame(0.004f);
        // X goes before the updates run, so no X.Update appears in its last frame.
        Assert.Equal(["X.OnDestroy", "A.Update", "B.Update"], Take());
        Assert.Null(host.Find("X"));
        Assert.Equal(["Life"], host.Engine.LoadedScenes.Select(s => s.Name));
        // A panel opened and closed is not a replaced world: its pictures stay for the next time.
        Assert.Equal(singleLoads, host.Engine.SingleLoads);
    }

    [Fact]
    public void A_scene_unloaded_as_itself_goes_and_its_namesake_loaded_before_it_stays()
    {
        using var host = Fixture.Boot("Life");
        SceneManager.LoadScene("Extra", LoadSceneMode.Additive);
        // A queued load already counts for IsLoadedOrLoading, while IsLoaded turns true only once
        // a frame has carried it out.
        Assert.True(SceneManager.IsLoadedOrLoading("Extra"));
        Assert.False(SceneManager.IsLoaded("Extra"));
        host.StepFrame(0.004f);
        SceneManager.LoadScene("Extra", LoadSceneMode.Additive);
        host.StepFrame(0.004f);
        // Index 0 is Life; the two Extra scenes follow in the order they were loaded.
        var first = host.Engine.LoadedScenes[1];
        var second = host.Engine.LoadedScenes[2];
        Assert.Equal(("Extra", "Extra"), (first.Name, second.Name));

        SceneManager.UnloadSceneAsync(second);
        // Asked twice, or already gone by name: no second scene goes with it.
        SceneManager.UnloadSceneAsync(second);
        host.StepFrame(0.004f);
        Assert.True(first.IsLoaded);
        Assert.False(second.IsLoaded);
        Assert.Equal(["Life", "Extra"], host.Engine.LoadedScenes.Select(s => s.Name));
        // Both scenes have the same name, so the list of names cannot tell which one stayed. Only
        // the reference can.
        Assert.Same(first, host.Engine.LoadedScenes[1]);
        Assert.False(SceneManager.IsLoadedOrLoading("Nothing"));
    }

    [Fact]
    public void Kept_object_survives_a_plain_load()
    {
        using var host = Fixture.Boot("Life");
        GameObject.DontDestroyOnLoad(host.Find("A/B")!);
        SceneManager.LoadScene("Extra");
        Take();
        host.StepFrame(0.004f);
        // The call named the child B, yet its parent A is not destroyed either, and the path A/B
        // still resolves: keeping a child keeps the root above it.
        Assert.DoesNotContain("A.OnDestroy", Take());
        Assert.NotNull(host.Find("A/B"));
        Assert.NotNull(host.Find("X"));
    }

    /// <summary>
    /// Logs once before each kind of wait and once after the last, so the log shows how far the
    /// routine has come.
    /// </summary>
    private static IEnumerator Waits(string name, List<string> log)
    {
        log.Add(name + " began");
        yield return null;
        log.Add(name + " next frame");
        yield return new WaitForSeconds(0.1f);
        log.Add(name + " after wait");
    }

    [Fact]
    public void Routine_runs_a_frame_per_null_and_waits_in_scaled_seconds()
    {
        using var host = Fixture.Boot("Life");
        var log = new List<string>();
        host.Find<Recorder>("A")!.StartCoroutine(Waits("r", log));
        // StartCoroutine runs the body up to its first yield at once, with no frame needed.
        Assert.Equal(["r began"], log);
        host.StepFrame(0.02f);
        Assert.Equal(["r began", "r next frame"], log);
        // The wait of 0.1 began in the last frame. This frame brings it to 0.05, which is too
        // early; the next adds 0.06, makes 0.11 and passes it.
        host.StepFrame(0.05f);
        Assert.Equal(2, log.Count);
        host.StepFrame(0.06f);
        Assert.Equal("r after wait", log[^1]);
    }

    public enum Ending { DestroyObject, UnloadScene, StopAll }

    // A deferred destroy lets the routine take its step of that frame; nothing runs after it.
    [Theory]
    [InlineData(Ending.DestroyObject, new[] { "r began", "r next frame" })]
    [InlineData(Ending.UnloadScene, new[] { "r began" })]
    [InlineData(Ending.StopAll, new[] { "r began" })]
    public void Routines_and_delayed_calls_end_with_their_component(Ending ending, string[] expected)
    {
        using var host = Fixture.Boot("Life");
        var a = host.Find<Recorder>("A")!;
        var log = new List<string>();
        a.StartCoroutine(Waits("r", log));
        // Both forms of Invoke are covered, the closure and the one that is handed its state,
        // since each has to end with the component.
        a.Invoke(() => log.Add("delayed"), 0.05f);
        a.Invoke(static (List<string> l) => l.Add("delayed with state"), log, 0.05f);
        switch (ending)
        {
            case Ending.DestroyObject: GameObject.Destroy(a.GameObject); break;
            case Ending.UnloadScene: SceneManager.UnloadScene("Life"); break;
            case Ending.StopAll: a.StopAllCoroutines(); a.CancelInvoke(); break;
        }
        // Twenty frames make 0.4 seconds, well past the 0.05 delay and the 0.1 wait, so anything
        // that outlived its component would have logged by now.
        for (int i = 0; i < 20; i++) host.StepFrame(0.02f);
        Assert.Equal(expected, log);
        Assert.Equal(0, host.Engine.Routines.RunningCount);
        Assert.Equal(0, host.Engine.Routines.PendingDelayCount);
    }

    /// <summary>
    /// A step is 0.02 long and the remainder carries over: 0.05 gives 2 steps and leaves 0.01, so
    /// the next 0.05 makes 0.06 and gives 3. A frame of one second stops at 8 steps and the rest is
    /// dropped, as the 0.02 after it gives just 1. Zero and negative frames give none.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.02f, 0.02f, 0.02f }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 0.05f, 0.05f }, new[] { 2, 3 })]
    [InlineData(new[] { 0.01f, 0.01f, 0.01f }, new[] { 0, 1, 0 })]
    [InlineData(new[] { 1f, 0.02f }, new[] { 8, 1 })]
    [InlineData(new[] { 0f, -1f }, new[] { 0, 0 })]
    public void Fixed_steps_for_frame_times(float[] frames, int[] steps)
    {
        var clock = new FrameClock();
        // One clock takes the frames in order, so each count depends on what the frames before it
        // left over.
        Assert.Equal(steps, frames.Select(clock.BeginFrame));
    }

    [Fact]
    public void A_second_of_sixty_hertz_frames_runs_fifty_fixed_steps()
    {
        var clock = new FrameClock();
        int total = 0;
        for (int i = 0; i < 60; i++) total += clock.BeginFrame(1f / 60f);
        // Sixty float values of 1/60 may add up to just under a second, leaving the last step for
        // the next frame. After 6060 frames, or 101 seconds, the range is still one step wide, so
        // the rounding error must not build up.
        Assert.InRange(total, 49, 50);
        for (int i = 0; i < 6000; i++) total += clock.BeginFrame(1f / 60f);
        Assert.InRange(total, 5049, 5050);
    }

    [Fact]
    public void Time_scale_slows_game_time_and_not_real_time()
    {
        var clock = new FrameClock { TimeScale = 0.5f };
        // At half speed 0.02 real seconds are 0.01 of game time, less than a step. The second
        // frame brings game time to 0.02 and the step runs, with 0.04 real seconds gone.
        Assert.Equal(0, clock.BeginFrame(0.02f));
        Assert.Equal(1, clock.BeginFrame(0.02f));
        Assert.Equal(0.02, clock.Time, 5);
        Assert.Equal(0.04, clock.UnscaledTime, 5);
    }

    /// <summary>
    /// A bare name is searched at any depth, so Leaf is found below A/B. With a slash each part
    /// must be a direct child of the one before, so A/Leaf fails, and a trailing slash matches
    /// nothing. Twin names two objects, and the one under Holder wins while it is active.
    /// </summary>
    [Theory]
    [InlineData("A", "A")]
    [InlineData("A/B", "A/B")]
    [InlineData("A/B/Leaf", "A/B/Leaf")]
    [InlineData("Leaf", "A/B/Leaf")]
    [InlineData("Twin", "Holder/Twin")]
    [InlineData("Off", "Off")]
    [InlineData("A/Leaf", null)]
    [InlineData("A/B/", null)]
    [InlineData("Nobody", null)]
    public void Find_by_path_and_by_name(string query, string? expectedPath)
    {
        using var host = Fixture.Boot("Life");
        Assert.Equal(expectedPath, host.Find(query)?.Transform.Path);
    }

    [Fact]
    public void Find_by_name_takes_an_inactive_object_only_when_no_active_one_exists()
    {
        using var host = Fixture.Boot("Life");
        host.Find("Holder/Twin")!.SetActive(false);
        // With Holder's Twin switched off, the search passes over it and takes the root object of
        // the same name.
        Assert.Same(host.Engine.LoadedScenes[0].RootObjects.First(r => r.Name == "Twin"), GameObject.Find("Twin"));
    }

    [Fact]
    public void Child_find_walks_from_the_component()
    {
        using var host = Fixture.Boot("Life");
        var a = host.Find<Recorder>("A")!;
        Assert.Same(host.Find<Recorder>("A/B"), a.Find<Recorder>("B"));
        // The object B/Leaf exists, so null here means that it has no Recorder. In the next line
        // the path itself leads nowhere.
        Assert.Null(a.Find<Recorder>("B/Leaf"));
        Assert.Null(a.Find<Recorder>("Nope/B"));
    }

    [Fact]
    public void A_widget_given_again_on_a_template_instance_replaces_the_templates_own()
    {
        using var host = Fixture.Boot("Override");
        var red = host.Find("Override/Red")!;
        var images = new List<Image>();
        red.GetComponents(images);
        // Exactly one Image may remain: the one given on the instance takes the place of the
        // template's and is not added beside it.
        var image = Assert.Single(images);
        Assert.Equal(new Color(1, 0, 0, 1), image.Color);
        Assert.NotNull(red.GetComponent<Button>());
        Assert.Equal(Color.TryParse("#CCCCCCFF", out var grey) ? grey : default, host.Find<Image>("Override/Plain")!.Color);
    }

    [Fact]
    public void Template_copies_under_a_parent_and_wakes()
    {
        using var host = Fixture.Boot("Ui");
        Journal.Clear();
        // The Journal was cleared after booting, so the single Row.Awake below comes from the
        // copy. Loading the template wakes nothing, and the copy wakes inside this call, without a
        // frame.
        var row = GameObject.Instantiate(Resources.Load<Layout>("Prefabs/Row")!, host.Find("Ui")!.Transform);
        Assert.Equal("Ui/Row", row.Transform.Path);
        Assert.Equal(["Row.Awake"], Journal.Lines);
        Assert.NotNull(row.GetComponent<Button>());
    }
}
