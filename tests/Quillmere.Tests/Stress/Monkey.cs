/*
 * Drives a running game with random input and stops at the first broken rule. Run repeats a pair
 * of calls: Act picks one action from the seeded generator and plays it through the host, then
 * Check steps one more frame and compares the game's static state, log and object count with fixed
 * limits. A broken rule is thrown as an InvalidOperationException carrying the seed, the step and,
 * for most rules, the last action. The public counters keep their values after a throw, so the
 * caller can still report them.
 */
using System.Numerics;
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.UI;

namespace Quillmere.Tests.Stress;

/// <summary>
/// A player with no plan: clicks whatever can be clicked, drags, presses keys and lets time pass,
/// all from one seed, checking after every step that the game is still whole.
/// </summary>
public sealed class Monkey(HeadlessHost host, int seed)
{
    /// <summary>Panels that set the open-panel flag while they are up.</summary>
    public static readonly string[] GuardedPanels = ["AddBone", "AddCan", "State", "Shop", "ChangJing", "DogChoose", "Gift"];

    private readonly Random _random = new(seed);
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _targets = new();
    private int _errorsSeen;

    public int Steps { get; private set; }
    public int Clicks { get; private set; }
    public int MaxObjects { get; private set; }
    public int MaxVideos { get; private set; }
    public string LastAction { get; private set; } = "";

    public void Run(int steps)
    {
        // Errors logged before the run, during boot for example, become the baseline and are not
        // blamed on an action.
        _errorsSeen = host.Engine.Log.ErrorCount;
        for (int i = 0; i < steps; i++)
        {
            Act();
            // Counted before the check, so the step number in a failure message starts at 1.
            Steps++;
            Check();
        }
    }

    /// <summary>
    /// One roll from 0 to 99 picks the action by cumulative bounds: 55% widget click, 10% click
    /// anywhere, 5% drag, 4% Escape, 2% M and 24% wait. A roll of 72 fails the test for 70 and
    /// passes the one for 74, so it presses Escape.
    /// </summary>
    private void Act()
    {
        var screen = new Vector2(host.Engine.ScreenWidth, host.Engine.ScreenHeight);
        int roll = _random.Next(100);
        if (roll < 55)
        {
            CollectTargets();
            if (_targets.Count == 0) { Wait(); return; }
            var target = _targets[_random.Next(_targets.Count)];
            var rt = target.RectTransform!;
            var center = rt.ScreenRect.Center;
            LastAction = "click " + rt.Path;
            // A widget whose centre the pointer can't reach costs one frame and is not counted in
            // Clicks, though LastAction still names it.
            if (!host.CanPointerReach(target.GameObject, center)) { host.Step(); return; }
            Clicks++;
            host.ClickAt(center);
        }
        else if (roll < 65)
        {
            var p = new Vector2((float)_random.NextDouble() * screen.X, (float)_random.NextDouble() * screen.Y);
            LastAction = $"click at {p}";
            host.ClickAt(p);
        }
        else if (roll < 70)
        {
            var a = new Vector2((float)_random.NextDouble() * screen.X, (float)_random.NextDouble() * screen.Y);
            var b = new Vector2((float)_random.NextDouble() * screen.X, (float)_random.NextDouble() * screen.Y);
            LastAction = $"drag {a} to {b}";
            host.Drag(a, b, 1 + _random.Next(6));
        }
        else if (roll < 74)
        {
            LastAction = "Esc";
            host.PressKey(Key.Escape);
        }
        else if (roll < 76)
        {
            LastAction = "M";
            host.PressKey(Key.M);
        }
        else
        {
            Wait();
        }
    }

    /// <summary>
    /// One wait in ten lasts 30 to 90 seconds of game time; the others stay under 3.
    /// </summary>
    private void Wait()
    {
        // Mostly short waits, sometimes long enough for the needs to fall or a video to finish.
        double seconds = _random.Next(10) == 0 ? 30 + _random.NextDouble() * 60 : _random.NextDouble() * 3;
        LastAction = $"wait {seconds:F1} s";
        host.StepSeconds(seconds);
    }

    private void CollectTargets()
    {
        _targets.Clear();
        host.Engine.CollectCanvases(_canvases);
        foreach (var canvas in _canvases) Collect(canvas.Transform);
    }

    /// <summary>
    /// Walks the tree depth first. An inactive object ends its branch, so active children under a
    /// hidden parent are not targets. The RectTransform test is what lets Act use the target's
    /// RectTransform without a null check.
    /// </summary>
    private void Collect(Transform t)
    {
        if (!t.GameObject.ActiveSelf) return;
        foreach (var c in t.GameObject.Components)
            if (c is Selectable s && s.AcceptsPointer && t is RectTransform) _targets.Add(s);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    private void Check()
    {
        // Scene loads asked for in a frame land at the start of the next one.
        host.Step();
        var errors = host.Engine.Log.Lines.Where(l => l.IsError).Select(l => l.Text).ToList();
        if (host.Engine.Log.ErrorCount != _errorsSeen)
            throw new InvalidOperationException($"seed {seed}, step {Steps} ({LastAction}): error line: {errors.LastOrDefault()}");
        if (PUB.Bone < 0 || PUB.Can < 0)
            throw new InvalidOperationException($"seed {seed}, step {Steps} ({LastAction}): currency below zero: bones {PUB.Bone}, cans {PUB.Can}");
        foreach (var (name, v) in new[] { ("JiE", PUB.JiE), ("KouKe", PUB.KouKe), ("KaiXin", PUB.KaiXin) })
            if (v < 0 || v > 100) throw new InvalidOperationException($"seed {seed}, step {Steps} ({LastAction}): need {name} = {v}");
        // The rule runs one way: a set flag needs a guarded panel or SheZhi loaded, but a loaded
        // panel with the flag clear passes.
        bool anyGuarded = GuardedPanels.Any(SceneManager.IsLoaded);
        if (BasicUIManager.isUI && !anyGuarded && !SceneManager.IsLoaded("SheZhi"))
            throw new InvalidOperationException($"seed {seed}, step {Steps} ({LastAction}): the open-panel flag is set with no panel open");
        int videos = Quillmere.Ads.Simulated.AdNetworks.Current.Overlay.VideosShown;
        // Fewer rewards than videos is fine: 2 for 3 videos passes, 3 for 2 throws.
        if (Quillmere.Ads.RewardRouting.Routed > videos)
            throw new InvalidOperationException($"seed {seed}, step {Steps} ({LastAction}): {Quillmere.Ads.RewardRouting.Routed} rewards credited for {videos} videos shown");
        MaxVideos = videos;
        int objects = host.Engine.LiveObjectCount;
        // Raised before the limit is tested, so the report includes the count that broke it.
        MaxObjects = Math.Max(MaxObjects, objects);
        if (objects > 5000) throw new InvalidOperationException($"seed {seed}, step {Steps}: {objects} live objects");
    }
}
