/*
 * Checks the things that move by themselves: tweens and sequences, animators with their clips and
 * events, and the memory cost of a frame in which they run. Each test boots a scene on a headless
 * host, starts the motion and steps frames of fixed length, then compares values, callback counts
 * or Journal lines with figures worked out from the durations. Checks halfway through a motion
 * allow a small range, since time moves in whole frames. The last class measures allocation and
 * needs its warm-up frames before it starts counting.
 */
using System.Numerics;

namespace Quillmere.Platform.Tests;

public class TweenTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which is why each test puts it in a
    /// using variable.
    /// </summary>
    private static (HeadlessHost Host, GameObject Go, Image Img) Target()
    {
        var host = Fixture.Boot("Ui");
        var go = host.Find("Ui/Under")!;
        return (host, go, go.GetComponent<Image>()!);
    }

    /// <summary>
    /// Steps whole frames until the given time is reached. Rounding in the sum can shift the count
    /// by a frame, so callers leave a margin or compare with a range.
    /// </summary>
    private static void Run(HeadlessHost host, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.02f) host.StepFrame(0.02f);
    }

    public enum Kind { Move, Scale, Rotate, Fade }

    /// <summary>
    /// The last argument is how far from start to end value the target finally rests. Restart ends
    /// at the end value (1) after any number of passes. Yoyo turns back on each second pass, so two
    /// passes finish at the start (0) and three at the end (1).
    /// </summary>
    [Theory]
    [InlineData(Kind.Move, 1, LoopType.Restart, 1f)]
    [InlineData(Kind.Scale, 1, LoopType.Restart, 1f)]
    [InlineData(Kind.Rotate, 1, LoopType.Restart, 1f)]
    [InlineData(Kind.Fade, 1, LoopType.Restart, 1f)]
    [InlineData(Kind.Move, 2, LoopType.Yoyo, 0f)]
    [InlineData(Kind.Rotate, 3, LoopType.Yoyo, 1f)]
    [InlineData(Kind.Scale, 3, LoopType.Restart, 1f)]
    public void Tweens_end_on_their_end_value(Kind kind, int loops, LoopType type, float endsAt)
    {
        var (host, go, img) = Target();
        using var _ = host;
        var t = go.Transform;
        var rt = (RectTransform)t;
        // Read before the tween is made, because the expected end is worked out from it after the
        // object has moved.
        var startPos = rt.AnchoredPosition;
        int completions = 0;
        Tween tween = kind switch
        {
            Kind.Move => Tweens.AnchorMove(rt, startPos + new Vector2(100, 50), 0.3f),
            Kind.Scale => Tweens.Scale(t, 2f, 0.3f),
            Kind.Rotate => Tweens.Rotate(t, -720, 0.3f),
            _ => Tweens.Fade(img, 0.25f, 0.3f),
        };
        tween.SetLoops(loops, type).OnComplete(() => completions++);
        // All passes plus 0.1 seconds, so the tween is surely over and a second completion would
        // have time to show.
        Run(host, 0.3f * loops + 0.1f);
        float Lerp(float a, float b) => a + (b - a) * endsAt;
        switch (kind)
        {
            case Kind.Move: Assert.Equal(new Vector2(Lerp(startPos.X, startPos.X + 100), Lerp(startPos.Y, startPos.Y + 50)), rt.AnchoredPosition); break;
            case Kind.Scale: Assert.Equal(Lerp(1, 2), t.LocalScale.X, 5); break;
            // The angle is compared as -720, so two full turns must be kept and not wrapped back
            // to 0.
            case Kind.Rotate: Assert.Equal(Lerp(0, -720), t.LocalRotation, 3); break;
            case Kind.Fade: Assert.Equal(Lerp(1, 0.25f), img.Color.A, 5); break;
        }
        // Completion is called once for the whole tween, not once per pass.
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_full_turn_rotation_passes_through_half_a_turn()
    {
        var (host, go, _) = Target();
        using var h = host;
        Tweens.Rotate(go.Transform, -360, 1).SetEase(Ease.Linear);
        Run(host, 0.5f);
        // Half of -360 is -180. A rotation that took the shortest way would not move at all. One
        // frame turns 7.2 degrees, so the range allows a frame either way.
        Assert.InRange(go.Transform.LocalRotation, -190, -170);
    }

    [Fact]
    public void A_yoyo_comes_back_halfway_through_its_second_pass()
    {
        var (host, go, _) = Target();
        using var h = host;
        Tweens.Scale(go.Transform, 3f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Run(host, 0.75f);
        // The first pass takes scale from 1 to 3 in 0.5 seconds; 0.25 seconds into the way back it
        // is at 2. A frame changes it by 0.08, inside the range.
        Assert.InRange(go.Transform.LocalScale.X, 1.9f, 2.1f);
        Run(host, 10f);
        // A loop count of -1 has no end, so the tween is still active ten seconds later.
        Assert.Equal(1, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_sequence_with_joined_parts_calls_back_once_and_each_part_once()
    {
        var (host, go, img) = Target();
        using var h = host;
        int done = 0, middle = 0, partDone = 0;
        // Join starts the fade together with the scale, so this block lasts as long as the longer
        // one, 0.3. The callback comes at 0.3 and the rotation runs from there to 0.5, the
        // duration checked below.
        var seq = Tweens.Sequence(go)
            .Append(Tweens.Scale(go.Transform, 2f, 0.2f).OnComplete(() => partDone++))
            .Join(Tweens.Fade(img, 0f, 0.3f))
            .AppendCallback(() => middle++)
            .Append(Tweens.Rotate(go.Transform, 90, 0.2f))
            .OnComplete(() => done++);
        Assert.Equal(0.5f, seq.Duration, 4);
        Run(host, 0.25f);
        // At 0.25 the scale ended at 0.2 and has reported, but the joined fade still runs and
        // holds back the callback.
        Assert.Equal((1, 0, 0), (partDone, middle, done));
        Run(host, 1f);
        Assert.Equal((1, 1, 1), (partDone, middle, done));
        Assert.Equal((2f, 0f, 90f), (go.Transform.LocalScale.X, img.Color.A, go.Transform.LocalRotation));
        // Another second after the end shows that nothing is called again.
        Run(host, 1f);
        Assert.Equal((1, 1, 1), (partDone, middle, done));
    }

    [Fact]
    public void A_restarting_sequence_runs_its_callback_once_per_pass()
    {
        var (host, go, _) = Target();
        using var h = host;
        int ticks = 0, done = 0;
        Tweens.Sequence(go)
            .Append(Tweens.Scale(go.Transform, 2f, 0.1f))
            .AppendCallback(() => ticks++)
            .AppendInterval(0.1f)
            .SetLoops(3)
            .OnComplete(() => done++);
        // One pass is 0.1 of scaling and a 0.1 interval, so three passes take 0.6 of these 2
        // seconds. The callback runs in each pass, the completion only after the last.
        Run(host, 2f);
        Assert.Equal((3, 1), (ticks, done));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tweens_die_with_their_object_without_calling_back(bool inSequence)
    {
        var (host, go, img) = Target();
        using var h = host;
        int done = 0;
        if (inSequence) Tweens.Sequence(go).Append(Tweens.Fade(img, 0, 0.5f)).OnComplete(() => done++);
        else Tweens.Fade(img, 0, 0.5f).OnComplete(() => done++);
        Run(host, 0.1f);
        // Only 0.1 of the 0.5 seconds has passed, so the tween is destroyed in mid-run and its
        // completion must never come.
        GameObject.Destroy(go);
        Run(host, 1f);
        Assert.Equal(0, done);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_and_pause_by_target()
    {
        var (host, go, img) = Target();
        using var h = host;
        int done = 0;
        Tweens.Scale(go.Transform, 2f, 0.2f).OnComplete(() => done++);
        Tweens.Fade(img, 0f, 0.2f);
        // One tween belongs to the transform and the other to the image. Pausing by the game
        // object has to reach both, so neither value moves in the next half second.
        Tweens.Pause(go);
        Run(host, 0.5f);
        Assert.Equal((1f, 1f), (go.Transform.LocalScale.X, img.Color.A));
        Tweens.Play(go);
        // Killing by the transform takes the scale tween alone, hence 1. With complete set it
        // jumps to its end value and calls back.
        Assert.Equal(1, Tweens.Kill(go.Transform, complete: true));
        Assert.Equal((2f, 1), (go.Transform.LocalScale.X, done));
        Assert.Equal(1, Tweens.Kill(img));
        Run(host, 0.5f);
        // A kill without complete leaves the value where it stands. No frame ran between Play and
        // Kill, so alpha is still 1.
        Assert.Equal(1f, img.Color.A);
    }

    [Fact]
    public void Typewriter_grows_over_visible_characters_and_never_types_a_tag()
    {
        var (host, go, _) = Target();
        using var h = host;
        var text = host.Find<Text>("Ui/Over/Label")!;
        const string rich = "<b>Hi</b> <color=#FF0000>you</color>!";
        const string plain = "Hi you!";
        // Seven visible characters in 0.7 seconds make one each 0.1 seconds. The forty frames
        // below last 0.8, enough to pass the end.
        Tweens.Typewriter(text, rich, 0.7f).SetEase(Ease.Linear);
        var counts = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            host.StepFrame(0.02f);
            int n = text.MaxVisibleCharacters;
            counts.Add(n);
            // Cutting the rich text at n visible characters and removing its tags must give the
            // first n plain ones. A tag counted as text would shift the two apart. A negative n
            // means no limit.
            var shown = RichText.Truncate(text.text!, n);
            Assert.Equal(n < 0 ? plain : plain[..n], RichText.StripTags(shown));
        }
        Assert.Equal(rich, text.text);
        Assert.Equal(-1, counts[^1]);
        // Catches a typewriter that jumps from nothing to the whole text.
        Assert.Contains(3, counts);
        // The counts before the first -1 must equal their own sorted copy, so the visible part
        // never shrinks. The -1 is left out, as it would sort first.
        Assert.True(counts.Take(counts.IndexOf(-1)).SequenceEqual(counts.Take(counts.IndexOf(-1)).Order()));
    }
}

public class AnimatorTests
{
    [Fact]
    public void Trigger_plays_the_clip_its_end_event_calls_the_operation_then_the_end_transition()
    {
        using var host = Fixture.Boot("Anim");
        var anim = host.Find<Animator>("Ui/Pop")!;
        var inner = host.Find("Ui/Pop/Inner")!;
        Assert.Equal("Idle", anim.CurrentState);
        anim.SetTrigger("Pop");
        host.StepFrame(0.02f);
        Assert.Equal("Pop", anim.CurrentState);
        // Cleared once Pop has begun, so the lines checked below belong to this one play.
        Journal.Clear();
        // Twelve frames, 0.24 seconds, reach the middle of the clip: the inner object is near half
        // size and the event has not fired yet. Twenty more carry it past the event and the end
        // transition.
        for (int i = 0; i < 12; i++) host.StepFrame(0.02f);
        Assert.InRange(inner.Transform.LocalScale.X, 0.45f, 0.55f);
        Assert.InRange(host.Find<Image>("Ui/Pop")!.Color.A, 0.9f, 1f);
        Assert.DoesNotContain("Pop.Ping", Journal.Lines);
        for (int i = 0; i < 20; i++) host.StepFrame(0.02f);
        Assert.Single(Journal.Lines, l => l == "Pop.Ping");
        Assert.Equal("Empty", anim.CurrentState);
        Assert.Equal(1f, inner.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Bools_choose_between_states_and_triggers_are_used_once()
    {
        using var host = Fixture.Boot("Anim");
        var anim = host.Find<Animator>("Ui/Pop")!;
        anim.SetBool("Open", true);
        host.StepFrame(0.02f);
        Assert.Equal("Opened", anim.CurrentState);
        anim.SetBool("Open", false);
        host.StepFrame(0.02f);
        Assert.Equal("Idle", anim.CurrentState);
        anim.SetTrigger("Pop");
        host.StepFrame(0.02f);
        // A second frame after a single SetTrigger: the state must stay in Pop and its time must
        // run on.
        host.StepFrame(0.02f);
        Assert.Equal("Pop", anim.CurrentState);
        Assert.True(anim.StateTime > 0);
    }

    /// <summary>
    /// A pass lasts 0.25 seconds, with Ping by 0.05 into it and Pong later. So 1.05 seconds are
    /// four full passes and the start of a fifth: 5 pings, 4 pongs. Frames of 0.35 are longer than
    /// a pass and must still fire all events they jump over.
    /// </summary>
    [Theory]
    [InlineData(1.05f, 0.05f, 5, 4)]
    [InlineData(1.05f, 0.35f, 5, 4)]
    [InlineData(0.55f, 0.11f, 3, 2)]
    [InlineData(60.05f, 0.05f, 241, 240)]
    public void A_looping_clip_fires_each_event_once_per_pass(float seconds, float frame, int pings, int pongs)
    {
        using var host = Fixture.Boot("Anim");
        var anim = host.Find<Animator>("Ui/Pop")!;
        anim.Play("Spin");
        Journal.Clear();
        // Rounded, because a float quotient just below a whole number would otherwise lose a
        // frame.
        int frames = (int)MathF.Round(seconds / frame);
        for (int i = 0; i < frames; i++) host.StepFrame(frame);
        Assert.Equal((pings, pongs), (Journal.Lines.Count(l => l == "Pop.Ping"), Journal.Lines.Count(l => l == "Pop.Pong")));
        // State time wraps with each pass, so even after 60 seconds it stays within one.
        Assert.InRange(anim.StateTime, 0, 0.25f);
    }

    [Fact]
    public void A_missing_operation_or_child_is_logged_with_the_file_and_name()
    {
        using var host = Fixture.Boot("Anim");
        for (int i = 0; i < 10; i++) host.StepFrame(0.02f);
        var errors = host.Errors();
        Assert.Contains(errors, e => e.Contains("assets/Animations/Broken.anim.json") && e.Contains("\"Nope\"") && e.Contains("Ui/Bad"));
        Assert.Contains(errors, e => e.Contains("assets/Animations/Broken.anim.json") && e.Contains("\"Ghost\""));
        // Ten frames have run, so exactly two errors means that each fault is logged once and not
        // on each frame.
        Assert.Equal(2, errors.Count);
    }

    [Fact]
    public void Unknown_parameters_and_states_are_logged()
    {
        using var host = Fixture.Boot("Anim");
        var anim = host.Find<Animator>("Ui/Pop")!;
        // Open is a parameter that another test sets as a bool, so using it as a trigger is an
        // error of kind. The next two calls use names the animator does not have.
        anim.SetTrigger("Open");
        anim.SetBool("Nothing", true);
        anim.Play("Nowhere");
        // Filtered by path, since other objects in this scene, such as Ui/Bad, log errors of their
        // own.
        var errors = host.Errors().Where(e => e.Contains("Ui/Pop")).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Contains("\"Nowhere\""));
    }
}

public class SteadyFrameTests
{
    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var host = Fixture.Boot("Steady");
        var ticker = host.Find<Ticker>("Ui/Spinner")!;
        var label = host.Find<Text>("Ui/Label")!;
        // An endless tween, so that tween work is part of each measured frame.
        Tweens.Fade(label, 0.5f, 1f).SetLoops(-1, LoopType.Yoyo);
        var sprites = new List<SpriteRenderer>();
        var canvases = new List<Canvas>();
        // Warm-up: lists grow to their final size and code that runs for the first time does so
        // here. Without it those one-time allocations would be counted.
        for (int i = 0; i < 200; i++)
        {
            host.StepFrame(1f / 60f);
            host.Engine.CollectSprites(sprites);
            host.Engine.CollectCanvases(canvases);
        }
        Assert.Equal("Spin", host.Find<Animator>("Ui/Spinner")!.CurrentState);
        int framesBefore = ticker.Frames;
        // This counter covers the current thread only, so the measured work has to run on the
        // test's own thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            host.Engine.Tick(1f / 60f);
            host.Engine.CollectSprites(sprites);
            host.Engine.CollectCanvases(canvases);
        }
        // Taken before the assertions, which may allocate themselves.
        long grown = GC.GetAllocatedBytesForCurrentThread() - before;
        // Shows that the ticker really ran in each measured frame; an idle engine would also
        // allocate nothing.
        Assert.Equal(1000, ticker.Frames - framesBefore);
        // One sprite after 1200 calls with the same list: collecting refills the list and does not
        // add to it.
        Assert.Single(sprites);
        Assert.Equal(0, grown);
    }
}
