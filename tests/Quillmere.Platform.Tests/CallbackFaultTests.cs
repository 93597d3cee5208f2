/*
 * Makes callbacks throw inside a headless game and checks that the fault stays contained. The
 * theory boots the "Faults" fixture, queues an object for destruction, and has Fire attach the
 * throwing Boom to one kind of callback and run the frame that calls it. It then reads the host's
 * error lines, the doomed object's state and the shared static Journal. The two facts cover what
 * runs beside a fault: later listeners of the same click, the rest of a sequence, and other
 * tweens.
 */
using System.Collections;
using System.Numerics;

namespace Quillmere.Platform.Tests;

/// <summary>
/// Every kind of callback the engine calls may throw: the fault is one error line naming the
/// component and the callback, the rest of that frame still runs, and the game goes on.
/// </summary>
public class CallbackFaultTests
{
    /// <summary>
    /// A new value needs a case in Fire and an InlineData row. Fire has no default case, so a kind
    /// without one raises nothing and fails at Assert.Single.
    /// </summary>
    public enum Kind { ButtonClick, SliderChange, ToggleChange, DelayedCall, DelayedCallWithState, RoutineStep, TweenCompletion, TweenSetter, SequenceCallback, AnimationEvent }

    private static void Boom() => throw new InvalidOperationException("boom");

    /// <summary>
    /// The yield puts the throw in a resumed routine, not in its first MoveNext.
    /// </summary>
    private static IEnumerator ThrowsOnSecondStep()
    {
        yield return null;
        Boom();
    }

    /// <summary>Sets the throwing callback up, then runs the frame in which it is called.</summary>
    private static void Fire(HeadlessHost host, Kind kind)
    {
        var pop = host.Find<Recorder>("Ui/Pop")!;
        // The pointer cases call no Step: the click itself has to run the frame to its end, or the
        // caller would find the doomed object still there.
        switch (kind)
        {
            case Kind.ButtonClick:
                host.Find<Button>("Ui/Btn")!.onClick.AddListener(Boom);
                Assert.True(host.Click("Ui/Btn"));
                break;
            case Kind.SliderChange:
                host.Find<Slider>("Ui/Slider")!.onValueChanged.AddListener(_ => Boom());
                host.ClickAt(host.Find("Ui/Slider")!.RectTransform!.ScreenRect.Center + new Vector2(200, 0));
                break;
            case Kind.ToggleChange:
                host.Find<Toggle>("Ui/Toggle")!.onValueChanged.AddListener(_ => Boom());
                Assert.True(host.Click("Ui/Toggle"));
                break;
            case Kind.DelayedCall:
                pop.Invoke(Boom, 0.01f);
                host.Step();
                break;
            case Kind.DelayedCallWithState:
                pop.Invoke(static (int _) => Boom(), 7, 0.01f);
                host.Step();
                break;
            case Kind.RoutineStep:
                pop.StartCoroutine(ThrowsOnSecondStep());
                host.Step();
                break;
            case Kind.TweenCompletion:
                Tweens.Scale(pop.Transform, 2f, 0.01f).OnComplete(Boom);
                host.Step();
                break;
            case Kind.TweenSetter:
                // At 0.5 s the tween is far from done after one step, so the error comes from the
                // setter and not from a completion.
                Tweens.Number(pop, 0, 1, 0.5f, _ => Boom());
                host.Step();
                break;
            case Kind.SequenceCallback:
                Tweens.Sequence(pop.Transform).AppendCallback(Boom);
                host.Step();
                break;
            case Kind.AnimationEvent:
                pop.OnPing = Boom;
                pop.GetComponent<Animator>()!.Play("Spin");
                host.Step();
                break;
        }
    }

    [Theory]
    [InlineData(Kind.ButtonClick, "Button.onClick on 'Ui/Btn'")]
    [InlineData(Kind.SliderChange, "Slider.onValueChanged on 'Ui/Slider'")]
    [InlineData(Kind.ToggleChange, "Toggle.onValueChanged on 'Ui/Toggle'")]
    [InlineData(Kind.DelayedCall, "Recorder.Invoke on 'Ui/Pop'")]
    [InlineData(Kind.DelayedCallWithState, "Recorder.Invoke on 'Ui/Pop'")]
    [InlineData(Kind.RoutineStep, "Recorder.routine on 'Ui/Pop'")]
    [InlineData(Kind.TweenCompletion, "ScaleTween.OnComplete on 'Ui/Pop'")]
    [InlineData(Kind.TweenSetter, "FloatTween.step on 'Ui/Pop'")]
    [InlineData(Kind.SequenceCallback, "Sequence.AppendCallback on 'Ui/Pop'")]
    [InlineData(Kind.AnimationEvent, "Recorder.Ping on 'Ui/Pop'")]
    public void A_throwing_callback_is_one_error_line_and_the_frame_goes_on(Kind kind, string names)
    {
        using var host = Fixture.Boot("Faults");
        // Destruction is the frame's last step: the object is gone only if the frame ran to its end.
        var doomed = host.Find("Ui/Doomed")!;
        GameObject.Destroy(doomed);
        // Drops what booting wrote, so only lines from here on count.
        Journal.Clear();

        Fire(host, kind);

        var error = Assert.Single(host.Errors());
        Assert.Contains(names, error);
        Assert.Contains("InvalidOperationException: boom", error);
        Assert.True(doomed.IsDestroyed, "the frame stopped at the failing callback");
        // Cleared again so that a Pop.Update line can only come from the next frame, which shows
        // the component still runs after its fault.
        Journal.Clear();
        host.Step();
        Assert.Contains("Pop.Update", Journal.Lines);
    }

    [Fact]
    public void Listeners_after_a_throwing_one_still_hear_the_click()
    {
        using var host = Fixture.Boot("Faults");
        var button = host.Find<Button>("Ui/Btn")!;
        int later = 0;
        button.onClick.AddListener(Boom);
        // Added after Boom, so it counts only if the throw does not end the dispatch. Two clicks
        // give 2 here and 2 errors, so the fault does not detach the throwing listener either.
        button.onClick.AddListener(() => later++);
        Assert.True(host.Click("Ui/Btn"));
        Assert.True(host.Click("Ui/Btn"));
        Assert.Equal(2, later);
        Assert.Equal(2, host.Errors().Count);
    }

    [Fact]
    public void A_sequence_plays_on_past_a_throwing_callback_and_a_broken_tween_leaves_the_others_moving()
    {
        using var host = Fixture.Boot("Faults");
        var pop = host.Find<Recorder>("Ui/Pop")!;
        bool after = false;
        Tweens.Sequence(pop.Transform).AppendCallback(Boom).AppendInterval(0.05f).AppendCallback(() => after = true);
        Tweens.Number(pop, 0, 1, 0.5f, _ => Boom());
        float moved = 0;
        Tweens.Number(pop, 0, 1, 0.2f, v => moved = v);
        host.StepSeconds(0.3);
        Assert.True(after);
        Assert.Equal(1f, moved);
        // One error from the sequence and one from the broken tween. That tween would be stepped
        // through all of the 0.3 s, so a single line means it is not called again after its first
        // throw.
        Assert.Equal(2, host.Errors().Count);
    }
}
