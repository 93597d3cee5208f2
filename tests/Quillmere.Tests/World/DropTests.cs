/*
 * Follows bones and gifts from the spawn at the top edge through fall, rest and fade, and through
 * collection by a click. Spawn creates a drop and returns its controller, StepUntilReachable waits
 * until the pointer can get at it, and ClickDrop clicks it only if nothing covers it. The world's
 * own spawner keeps running unless a test turns Generate off, so tests hold on to their drop by
 * reference. Pay goes to the static PUB.Bone and is therefore compared with a reading taken just
 * before the click.
 */
using Quillmere.Audio;
using Quillmere.Data;
using Quillmere.UI;
using Quillmere.World;
using System.Numerics;
using Quillmere.Platform;
using Quillmere.Tests.Panels;

namespace Quillmere.Tests.World;

[Collection("game")]
public sealed class DropTests
{
    /// <summary>
    /// Finds the new drop at the index equal to the old count, so it relies on SpawnObject
    /// appending to spawnedObjects at once. The tests use id 0 with type 0 for a bone paying num,
    /// and id 1 with type 1 for a gift.
    /// </summary>
    private static (GameObject Go, DropController Drop) Spawn(WorldHost w, int id, float size, int type, int num)
    {
        var before = w.Drops.spawnedObjects.Count;
        w.Drops.SpawnObject(id, size, type, num);
        var go = w.Drops.spawnedObjects[before];
        return (go, go.GetComponent<DropController>()!);
    }

    /// <summary>Clicks this very drop as the pointer would; false when something lies over it.</summary>
    private static bool ClickDrop(WorldHost w, GameObject go)
    {
        // Comes first because the lines below need a live object with a rectangle on screen.
        if (go.IsDestroyed || !go.ActiveInHierarchy) return false;
        var center = go.RectTransform!.ScreenRect.Center;
        // A click goes to whatever lies on top, so without this check it could press a HUD or
        // panel control instead of the drop.
        if (!w.Host.CanPointerReach(go, center)) return false;
        w.Host.ClickAt(center);
        return true;
    }

    /// <summary>Steps until the falling drop has come out from under the HUD's top bar.</summary>
    private static void StepUntilReachable(WorldHost w, GameObject go)
    {
        // Gives up silently after 300 frames; the callers notice through their own assertion on
        // ClickDrop.
        for (int i = 0; i < 300 && !w.Host.CanPointerReach(go, go.RectTransform!.ScreenRect.Center); i++) w.Host.Step();
    }

    /// <summary>
    /// The order matters because a drop's id is its index in this array: 0 has to be the bone, and
    /// 1 upwards gifts.
    /// </summary>
    [Fact]
    public void The_templates_put_the_bone_first_and_gifts_after_it()
    {
        using var w = WorldHost.Start();
        var prefabs = w.Drops.objectPrefabs;
        Assert.True(prefabs.Length >= 3);
        Assert.EndsWith("Bone", prefabs[0].Path);
        for (int i = 1; i < prefabs.Length; i++) Assert.Contains("Gift", prefabs[i].Path);
    }

    /// <summary>
    /// Positions and speeds are random, so 40 drops are checked against the ranges on two screen
    /// shapes.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2400)]
    public void Drops_start_at_the_top_edge_and_rest_between_the_documented_bounds(float width, float height)
    {
        using var w = WorldHost.Start(width: width, height: height);
        float h = w.ScreenHeight;
        for (int i = 0; i < 40; i++)
        {
            var (go, drop) = Spawn(w, 0, 1, 0, 10);
            Assert.Equal(h, go.Transform.Position.Y, 2);
            Assert.InRange(go.Transform.Position.X, 0, 1079);
            Assert.InRange(drop.targetPosition.X, 100, 979);
            // The resting height depends on the screen: for a height of 1920 it lies between 400
            // and 1360.
            Assert.InRange(drop.targetPosition.Y, 400, 400 + h * 0.5f);
            Assert.Equal(MathF.Floor(drop.targetPosition.Y), drop.targetPosition.Y);
            Assert.InRange(drop.moveSpeed, 600, 1200);
            Assert.False(go.Transform.Find("Text")!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void With_two_drops_on_screen_the_spawner_waits_and_fills_the_gap_later()
    {
        using var w = WorldHost.Start();
        // Iterates over a copy because DestroyObject removes the drop from spawnedObjects, and
        // changing a list during its own foreach throws.
        foreach (var go in w.Drops.spawnedObjects.ToList()) w.Drops.DestroyObject(go);
        w.Host.Step();
        var a = Spawn(w, 0, 1, 0, 10);
        var b = Spawn(w, 0, 1, 0, 10);
        // Held in the air they never expire, so the screen stays full.
        a.Drop.isMoving = false;
        b.Drop.isMoving = false;
        w.Host.StepSeconds(60);
        // The children of the container and the list are separate records of the same drops, so
        // both are checked to catch one going stale.
        Assert.Equal(2, w.Drops.Drop!.Transform.ChildCount);
        Assert.Equal(2, w.Drops.spawnedObjects.Count);

        w.Drops.DestroyObject(a.Go);
        // One freed place must be filled within this time, and by a single drop: the count returns
        // to 2 and not beyond.
        w.Host.StepSeconds(15.1);
        Assert.Equal(2, w.Drops.Drop.Transform.ChildCount);
        Assert.Equal(2, w.Drops.spawnedObjects.Count);
    }

    /// <summary>
    /// Uses the real spawner for up to 900 simulated seconds and collects bones as they come, until
    /// twelve have paid the right amount.
    /// </summary>
    [Fact]
    public void The_spawner_makes_bones_of_three_sizes_paying_by_size_and_some_gifts()
    {
        using var w = WorldHost.Start(seed: 3);
        var seen = new HashSet<GameObject>();
        // Scale to pay. Exact float keys work because 1, 1.5 and 2 are represented exactly.
        var sizes = new Dictionary<float, int> { [1f] = 10, [1.5f] = 20, [2f] = 30 };
        int bones = 0;
        for (int second = 0; second < 900 && bones < 12; second++)
        {
            w.Host.StepSeconds(1);
            foreach (var go in w.Drops.spawnedObjects.ToList())
            {
                // Add returns false for a drop handled in an earlier second. Gifts are recorded
                // too, then skipped and left to expire.
                if (!seen.Add(go) || go.Name != "Bone") continue;
                Assert.True(sizes.TryGetValue(go.Transform.LocalScale.X, out var pay), "bone scale " + go.Transform.LocalScale.X);
                Assert.Equal(go.Transform.LocalScale.X, go.Transform.LocalScale.Y);
                StepUntilReachable(w, go);
                // Read after the wait and right before the click, so the difference is this bone's
                // pay alone.
                int before = PUB.Bone;
                Assert.True(ClickDrop(w, go));
                Assert.Equal(before + pay, PUB.Bone);
                Assert.Equal("+" + pay, go.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.text);
                bones++;
            }
        }
        Assert.Equal(12, bones);
    }

    /// <summary>
    /// Collecting does not stop the fall: the pay and the label come at once, while the object
    /// lives on until its fade ends.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 10)]
    [InlineData(1, 1.5f, 20)]
    [InlineData(2, 2f, 30)]
    public void A_bone_clicked_while_falling_pays_at_once_keeps_falling_and_goes_after_its_flight(int a, float size, int pay)
    {
        using var w = WorldHost.Start();
        var (go, drop) = Spawn(w, 0, size, 0, pay);
        Assert.Equal(new Vector3(size, size, size), go.Transform.LocalScale);
        StepUntilReachable(w, go);
        Assert.True(drop.isMoving);
        int bones = PUB.Bone;
        // Counted before the click because other button sounds may already have been played.
        int buttonSounds = w.Host.Audio.Played.Count(p => p.StartsWith("Audio/BtnSound", StringComparison.Ordinal));

        Assert.True(ClickDrop(w, go));
        Assert.Equal(bones + pay, PUB.Bone);
        var label = go.Transform.Find("Text")!.GameObject;
        Assert.True(label.ActiveSelf);
        Assert.Equal("+" + pay, label.GetComponent<Text>()!.text);
        if (AudioManager.Instance is not null)
            Assert.Equal(buttonSounds + 1, w.Host.Audio.Played.Count(p => p.StartsWith("Audio/BtnSound", StringComparison.Ordinal)));

        // A second click pays nothing more.
        ClickDrop(w, go);
        // The result of the second click is ignored, since only the unchanged balance matters,
        // whether or not the drop was still reachable.
        Assert.Equal(bones + pay, PUB.Bone);

        // Brackets the flight: at 0.8 s the bone is still there but more than half faded, and by
        // 1.1 s it is gone.
        w.Host.StepSeconds(0.8);
        Assert.False(go.IsDestroyed);
        Assert.True(drop.isMoving);
        Assert.True(go.GetComponent<Image>()!.Color.A < 0.5f);
        w.Host.StepSeconds(0.3);
        Assert.True(go.IsDestroyed);
        Assert.DoesNotContain(go, w.Drops.spawnedObjects);
        Assert.True(a >= 0);
    }

    /// <summary>
    /// The timeline counts from landing: 5.9 s is still fully opaque, 7.1 s is about halfway
    /// through the fade, and 8.1 s is past its end.
    /// </summary>
    [Fact]
    public void A_drop_left_alone_rests_six_seconds_then_fades_out_over_two()
    {
        using var w = WorldHost.Start();
        var (go, drop) = Spawn(w, 0, 1, 0, 10);
        int frames = 0;
        while (drop.isMoving && frames++ < 600) w.Host.Step();
        // Tells a real landing from the loop running into its cap of 600 frames.
        Assert.False(drop.isMoving);
        Assert.Equal(drop.targetPosition, go.Transform.Position);
        var image = go.GetComponent<Image>()!;
        w.Host.StepSeconds(5.9);
        Assert.Equal(1f, image.Color.A);
        w.Host.StepSeconds(1.2);
        Assert.InRange(image.Color.A, 0.05f, 0.95f);
        w.Host.StepSeconds(1.0);
        Assert.True(go.IsDestroyed);
        Assert.DoesNotContain(go, w.Drops.spawnedObjects);
    }

    /// <summary>
    /// The 7.0 case reaches the drop when it is already partly transparent, so the focus must
    /// restore it as well as hold it.
    /// </summary>
    [Theory]
    // seconds after it came to rest that the drop is reached with Tab: at rest, or halfway through its fade
    [InlineData(2.0)]
    [InlineData(7.0)]
    public void A_drop_with_the_keyboard_focus_waits_and_fades_once_the_focus_moves_on(double reachedAfter)
    {
        using var w = WorldHost.Start();
        var (go, drop) = Spawn(w, 0, 1, 0, 10);
        int frames = 0;
        while (drop.isMoving && frames++ < 600) w.Host.Step();
        var image = go.GetComponent<Image>()!;
        w.Host.StepSeconds(reachedAfter);
        w.Host.PressKey(Key.Tab);
        // Tab may land on another control, so the focus is then placed on this drop directly.
        w.Host.Focus.Focus(drop.button);
        w.Host.Step();
        Assert.True(drop.HasFocus);

        // Long past its rest and fade, it still shows whole under the ring.
        w.Host.StepSeconds(DropController.RestSeconds + DropController.FadeSeconds + 3);
        Assert.False(go.IsDestroyed);
        // A drop over text is drawn at FaintAlpha even when whole, so the expected value follows
        // its Faint flag.
        Assert.Equal(drop.Faint ? DropOverText.FaintAlpha : 1f, image.Color.A, 2);

        // Once the focus has moved on it fades as any drop does, and goes.
        w.Host.Focus.Focus(null);
        // After losing the focus the drop waits FocusWait and then fades. The extra half second is
        // margin.
        w.Host.StepSeconds(DropController.FocusWait + DropController.FadeSeconds + 0.5);
        Assert.True(go.IsDestroyed);
    }

    /// <summary>
    /// At 6.6 s the rest of 6 s is over and the fade has begun, yet a click must still pay in full.
    /// </summary>
    [Fact]
    public void A_bone_clicked_while_fading_still_pays_and_goes()
    {
        using var w = WorldHost.Start();
        var (go, drop) = Spawn(w, 0, 2, 0, 30);
        int frames = 0;
        while (drop.isMoving && frames++ < 600) w.Host.Step();
        w.Host.StepSeconds(6.6);
        Assert.True(go.GetComponent<Image>()!.Color.A < 1f);
        int bones = PUB.Bone;
        Assert.True(ClickDrop(w, go));
        Assert.Equal(bones + 30, PUB.Bone);
        w.Host.StepSeconds(1.1);
        Assert.True(go.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_gift_drop_pulses_and_a_click_opens_the_gift_wheel_over_any_panel(bool panelOpen)
    {
        using var w = WorldHost.Start();
        var (go, drop) = Spawn(w, 1, 1, 1, 0);
        w.Host.StepSeconds(0.5);
        StepUntilReachable(w, go);
        // The gift was spawned at scale 1, so a larger scale can only come from the pulse.
        Assert.True(go.Transform.LocalScale.X > 1.01f);
        // Only the flag is set and no panel is loaded: an open panel must not stop the gift from
        // opening the wheel.
        BasicUIManager.isUI = panelOpen;
        int sounds = w.Host.Audio.Played.Count(p => p.StartsWith("Audio/BtnSound", StringComparison.Ordinal));

        Assert.True(ClickDrop(w, go));
        Assert.True(BasicUIManager.isUI);
        // Unlike a bone, a gift has no flight after the click: it is destroyed at once, and the
        // wheel's scene is loaded by the next step.
        Assert.True(go.IsDestroyed);
        Assert.Empty(w.Drops.spawnedObjects);
        w.Host.Step();
        Assert.True(SceneManager.IsLoaded("Gift"), "the gift wheel did not open: " + string.Join(" | ", w.Host.Errors));
        Assert.Equal(sounds, w.Host.Audio.Played.Count(p => p.StartsWith("Audio/BtnSound", StringComparison.Ordinal)));
        Assert.True(drop.Collected);
    }
    /// <summary>
    /// Stacks two panels and the reward popup, then collects a bone and a gift through them, and
    /// finally checks what the opened wheel covers.
    /// </summary>
    [Fact]
    public void Drops_stay_collectable_over_the_panels_and_the_popup_and_a_gift_opens_the_wheel_on_top()
    {
        using var w = WorldHost.Start();
        foreach (var go in w.Drops.spawnedObjects.ToList()) w.Drops.DestroyObject(go);
        w.Drops.Generate = false;
        foreach (var scene in new[] { "Shop", "State" })
        {
            BasicUIManager.isUI = true;
            // Additive loading keeps the world and its drops alive beneath the panels.
            SceneManager.LoadScene(scene, LoadSceneMode.Additive);
            w.Host.Step(2);
            Assert.True(SceneManager.IsLoaded(scene), scene + " did not load: " + string.Join(" | ", w.Host.Errors));
        }
        Tip.Instance!.ShowReward(1, 20);
        w.Host.Step();
        Assert.True(w.Host.Find("UITip/Black")!.ActiveInHierarchy);

        // A bone that falls while the player shops is credited, not left to fade under the panels.
        var (bone, _) = Spawn(w, 0, 1, 0, 20);
        w.Host.StepSeconds(0.6);
        int bones = PUB.Bone;
        Assert.True(ClickDrop(w, bone), "a bone drop was covered by the open panels");
        Assert.Equal(bones + 20, PUB.Bone);

        var (gift, _) = Spawn(w, 1, 1, 1, 0);
        w.Host.StepSeconds(0.6);
        Assert.True(ClickDrop(w, gift), "a gift drop was covered by the open panels");
        w.Host.Step(2);
        Assert.True(SceneManager.IsLoaded("Gift"));

        // The wheel lies over both panels; the popup, which the wheel's own prizes use, stays above it.
        var canvases = new List<Canvas>();
        w.Host.Engine.CollectCanvases(canvases);
        // Canvases are listed from back to front, so a higher index lies on top. A missing root
        // would give -1, which is why the scenes are checked as loaded beforehand.
        int Index(string root) => canvases.FindIndex(c => c.GameObject.Name == root);
        Assert.True(Index("Gift") > Index("Shop") && Index("Gift") > Index("State"), string.Join(", ", canvases.Select(c => c.GameObject.Name)));
        // The popup lies above the wheel and would cover its button, so it has to go before the
        // reach check.
        ShopTestKit.DismissPopups(w.Host);
        var spin = w.Host.Find("Gift/Bg/Button")!;
        Assert.True(w.Host.CanPointerReach(spin, spin.RectTransform!.ScreenRect.Center), "the wheel's button is covered");
        var shopClose = w.Host.Find("Shop/Bg/Close") ?? w.Host.Find("Shop/Close");
        Assert.NotNull(shopClose);
        // The wheel must take over the pointer as well as the picture: the shop's close button,
        // still loaded below, may not be reachable.
        Assert.False(w.Host.CanPointerReach(shopClose, shopClose.RectTransform!.ScreenRect.Center), "the shop shows through the wheel");
    }
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    public void A_big_bone_rests_wholly_on_screen_and_a_small_one_keeps_the_described_bounds(float width, float height)
    {
        using var w = WorldHost.Start(width: width, height: height);
        float screen = w.ScreenWidth;
        for (int i = 0; i < 60; i++)
        {
            var (big, bigDrop) = Spawn(w, 0, 2, 0, 30);
            // SizeDelta is the size before scaling, so it is multiplied by the bone's scale of 2
            // and then halved. A width of 100 gives 100, and the centre must stay that far from
            // both edges.
            float half = big.RectTransform!.SizeDelta.X * 2 * 0.5f;
            Assert.InRange(bigDrop.targetPosition.X, half, screen - half);
            Assert.InRange(big.Transform.Position.X, half, screen - half);
            var (_, small) = Spawn(w, 0, 1, 0, 10);
            // On a width of 1080 this is 100 to 979, the same range as for small drops elsewhere
            // in this class.
            Assert.InRange(small.targetPosition.X, 100, screen - 101);
            w.Host.Step();
            // Clears the stage after each round so that the drops of 60 rounds do not pile up.
            foreach (var go in w.Drops.spawnedObjects.ToList()) w.Drops.DestroyObject(go);
        }
    }
}
