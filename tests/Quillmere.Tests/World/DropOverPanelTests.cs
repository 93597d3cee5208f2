using System.Numerics;
using Quillmere.Data;
using Quillmere.Panels;
using Quillmere.Platform;
using Quillmere.Tests.Panels;
using Quillmere.UI;
using Quillmere.World;

namespace Quillmere.Tests.World;

/// <summary>
/// Drops sort above the panels so they stay collectable there, yet a control under a drop gets
/// its click, text under a resting drop stays readable, and a gift drop never opens a second wheel.
/// </summary>
[Collection("game")]
public sealed class DropOverPanelTests
{
    private static WorldHost Quiet()
    {
        var w = WorldHost.Start();
        w.Drops.Generate = false;
        foreach (var go in w.Drops.spawnedObjects.ToList()) w.Drops.DestroyObject(go);
        w.Host.Step();
        return w;
    }

    /// <summary>A drop of the kind given that has come to rest with its middle at the point.</summary>
    private static (GameObject Go, DropController Drop) RestAt(WorldHost w, Vector2 point, int type = 0, int num = 20)
    {
        int before = w.Drops.spawnedObjects.Count;
        w.Drops.SpawnObject(type == 0 ? 0 : 1, 1f, type, num);
        var go = w.Drops.spawnedObjects[before];
        var drop = go.GetComponent<DropController>()!;
        drop.SetTargetPosition(new Vector3(point, 0));
        for (int i = 0; i < 300 && drop.isMoving; i++) w.Host.Step();
        Assert.False(drop.isMoving, "the drop never came to rest");
        // Past the look at what lies under it.
        w.Host.Step(DropController.LookEvery + 1);
        return (go, drop);
    }

    private static int WheelsOpen(HeadlessHost host) => host.Engine.LoadedScenes.Count(s => s.IsLoaded && s.Name == Gift.SceneName);

    // The control a panel's keyboard focus starts on: the one the player is most likely to press.
    private static Selectable MainControl(HeadlessHost host, string scene)
    {
        var root = SceneManager.GetSceneByName(scene)!.RootObjects[0];
        var canvas = root.GetComponent<Canvas>()!;
        var start = canvas.FocusStart.Length > 0 ? root.Transform.Find(canvas.FocusStart)! : root.Transform;
        var all = new List<Selectable>();
        void Gather(Transform t)
        {
            if (!t.GameObject.ActiveSelf) return;
            all.AddRange(t.GameObject.Components.OfType<Selectable>());
            for (int i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i));
        }
        Gather(start);
        return all.First(s => s is Button && s.AcceptsPointer && s.Focusable && s.RectTransform!.ScreenRect.Width > 0
            && host.CanPointerReach(s.GameObject, s.RectTransform.ScreenRect.Center));
    }

    public static TheoryData<string> Panels() => new() { "Shop", "ChangJing", "AddBone", "AddCan", "State", "SheZhi", "Gift" };

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_bone_resting_on_a_panels_main_button_leaves_it_the_click_and_is_drawn_faint(string scene)
    {
        using var w = Quiet();
        ShopTestKit.Open(w.Host, scene);
        w.Host.Step(12);
        var button = (Button)MainControl(w.Host, scene);
        var center = button.RectTransform!.ScreenRect.Center;
        int presses = 0;
        button.onClick.AddListener(() => presses++);
        var (go, drop) = RestAt(w, center);

        Assert.True(drop.Faint, "a bone over " + button.Transform.Path + " hides it");
        Assert.Equal(DropOverText.FaintAlpha, drop.image!.Color.A, 3);
        Assert.True(w.Host.CanPointerReach(button.GameObject, center), "the bone takes the click meant for " + button.Transform.Path);
        w.Host.ClickAt(center);
        w.Host.Step();

        // The button did its work (a purchase may spend bones); the bone was not collected.
        Assert.Equal(1, presses);
        Assert.False(drop.Collected);
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void A_bone_over_a_panels_text_stays_collectable_and_shows_whole_again_once_the_panel_goes()
    {
        using var w = Quiet();
        ShopTestKit.Open(w.Host, "State");
        // A card line: over the world once the panel goes (the tall panel's title lies over the HUD's counters).
        var title = w.Host.Find<Text>("State/Panel/Jieshao/Age")!;
        var (go, drop) = RestAt(w, title.RectTransform!.ScreenRect.Center);
        Assert.True(drop.Faint);

        // Over a text, not a control, the drop keeps the click: still collectable over the panel.
        Assert.True(w.Host.CanPointerReach(go, go.RectTransform!.ScreenRect.Center));
        var (other, otherDrop) = RestAt(w, title.RectTransform.ScreenRect.Center + new Vector2(0, 2));
        w.Host.Click("State/Panel/Close");
        w.Host.Step(DropController.LookEvery + 2);
        Assert.False(SceneManager.IsLoaded("State"));
        Assert.False(otherDrop.Faint);
        Assert.Equal(1f, otherDrop.image!.Color.A, 3);

        int bones = PUB.Bone;
        w.Host.ClickAt(other.RectTransform!.ScreenRect.Center);
        Assert.Equal(bones + 20, PUB.Bone);
    }

    [Fact]
    public void A_falling_bone_is_drawn_faint_over_a_panels_text_in_every_frame_it_crosses_it()
    {
        using var w = Quiet();
        ShopTestKit.Open(w.Host, "State");
        w.Host.Step(12);
        var text = w.Host.Find<Text>("State/Panel/Jieshao/Age")!.RectTransform!.ScreenRect;
        w.Drops.SpawnObject(0, 1f, 0, 20);
        var go = w.Drops.spawnedObjects[^1];
        var drop = go.GetComponent<DropController>()!;
        // Straight down through the line, from above it to well below it.
        go.Transform.Position = new Vector3(text.Center.X, text.YMax + 300, 0);
        drop.SetTargetPosition(new Vector3(text.Center.X, text.Y - 500, 0));
        int over = 0;
        for (int i = 0; i < 300 && drop.isMoving; i++)
        {
            w.Host.Step();
            var r = go.RectTransform!.ScreenRect;
            if (!drop.isMoving || !(r.X < text.XMax && text.X < r.XMax && r.Y < text.YMax && text.Y < r.YMax)) continue;
            over++;
            Assert.True(drop.Faint, $"frame {i}: the falling bone {r} is drawn whole over the line {text}");
            Assert.Equal(DropOverText.FaintAlpha, drop.image!.Color.A, 3);
        }
        Assert.True(over > 0, "the bone never crossed the line");
    }

    [Fact]
    public void Over_the_bare_world_a_bone_is_drawn_whole()
    {
        using var w = Quiet();
        var (_, drop) = RestAt(w, new Vector2(w.ScreenWidth * 0.5f, 500));
        Assert.False(drop.Faint);
        Assert.Equal(1f, drop.image!.Color.A, 3);
    }

    [Fact]
    public void The_keyboard_reaches_a_drop_only_while_it_rests_never_falling_or_collected()
    {
        using var w = Quiet();
        w.Drops.SpawnObject(0, 1f, 0, 20);
        var go = w.Drops.spawnedObjects[^1];
        var drop = go.GetComponent<DropController>()!;
        var button = go.GetComponent<Button>()!;
        w.Host.Step(12);
        Assert.True(drop.isMoving);
        Assert.DoesNotContain(button, w.Host.Focus.Order);
        // Tab all the way round while it falls: the ring never lands on it.
        for (int i = 0; i < 12 && drop.isMoving; i++)
        {
            w.Host.PressKey(Key.Tab);
            Assert.NotSame(button, w.Host.Focus.Focused);
        }
        for (int i = 0; i < 300 && drop.isMoving; i++) w.Host.Step();
        w.Host.Step(12);
        Assert.Contains(button, w.Host.Focus.Order);

        w.Host.Focus.Focus(button);
        w.Host.PressKey(Key.Enter);
        w.Host.PressKey(Key.Enter);
        Assert.True(drop.Collected);
        // The bone flies off and fades: the ring does not stay on the empty spot it leaves.
        w.Host.Step(12);
        Assert.NotSame(button, w.Host.Focus.Focused);
        Assert.DoesNotContain(button, w.Host.Focus.Order);
    }

    public enum WheelEnd { CloseButton, Escape, PaidOut }

    [Theory]
    [InlineData(WheelEnd.CloseButton)]
    [InlineData(WheelEnd.Escape)]
    [InlineData(WheelEnd.PaidOut)]
    public void A_gift_clicked_over_an_open_wheel_opens_no_second_one_and_the_wheel_closes_to_a_usable_hud(WheelEnd end)
    {
        using var w = Quiet();
        var (first, _) = RestAt(w, new Vector2(w.ScreenWidth * 0.5f, 600), type: 1);
        w.Host.ClickAt(first.RectTransform!.ScreenRect.Center);
        w.Host.Step(2);
        Assert.Equal(1, WheelsOpen(w.Host));

        // A second gift comes to rest over the reel (pictures, no control) and is clicked.
        var reel = w.Host.Find("Gift/Bg/IconBg")!.RectTransform!.ScreenRect.Center;
        var (second, secondDrop) = RestAt(w, reel, type: 1);
        Assert.True(w.Host.CanPointerReach(second, second.RectTransform!.ScreenRect.Center), "the gift over the wheel cannot be clicked");
        w.Host.ClickAt(second.RectTransform.ScreenRect.Center);
        w.Host.Step(3);
        Assert.Equal(1, WheelsOpen(w.Host));
        Assert.False(secondDrop.Collected);

        var wheel = Gift.Instance!;
        switch (end)
        {
            case WheelEnd.CloseButton:
                Assert.True(w.Host.Click("Gift/Bg/Close"), "the wheel's close button is dead");
                break;
            case WheelEnd.Escape:
                w.Host.PressKey(Key.Escape);
                break;
            case WheelEnd.PaidOut:
                wheel.BeginPlay();
                w.Host.StepSeconds(12);
                break;
        }
        w.Host.Step(3);
        Assert.Equal(0, WheelsOpen(w.Host));
        Assert.False(BasicUIManager.isUI);
        ShopTestKit.DismissPopups(w.Host);

        // Nothing is left over the HUD: its buttons open their panels again.
        Assert.True(w.Host.Click("BasicUI/BtnShop"), "the shop button is covered");
        w.Host.Step(2);
        Assert.True(SceneManager.IsLoaded("Shop"));
        Assert.Empty(w.Host.Errors);
    }
}
