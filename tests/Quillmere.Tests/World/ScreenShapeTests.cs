/*
 * Starts the world in windows of different shapes and compares what the camera, the bars, the dog
 * and the bubble do on the virtual screen. That screen is 1080 units wide and 1920 to 2520 high,
 * with Y growing upwards, and PlayArea maps window pixels to it and back. AssertPortrait holds the
 * rules that must be true in every shape and is run after the start, during the walk and after a
 * resize. The click tests go through the same mapping from window pixels.
 */
using System.Numerics;
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.UI;
using Quillmere.World;

namespace Quillmere.Tests.World;

/// <summary>
/// The game in windows of every shape: the host's screen size stands in for the window, and the
/// game must see a portrait screen inside it with the world fitted between the bars.
/// </summary>
[Collection("game")]
public sealed class ScreenShapeTests
{
    /// <summary>
    /// Three windows are too wide for the portrait screen, 300 by 900 is too tall, 540 by 960 has
    /// exactly the lowest height ratio and 1080 by 2400 lies within the range.
    /// </summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 1920, 1080 }, { 1280, 1024 }, { 700, 600 }, { 300, 900 }, { 540, 960 }, { 1080, 2400 },
    };

    /// <summary>The world box of everything drawn of the dog (the hidden click area left out).</summary>
    private static (Vector2 Min, Vector2 Max) DogBounds(Transform t)
    {
        // Starts inside out, so the first drawn sprite sets both corners.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        void Walk(Transform n)
        {
            var sr = n.GameObject.GetComponent<SpriteRenderer>();
            if (sr is { Enabled: true, Sprite: not null } && n.GameObject.ActiveInHierarchy)
            {
                min = Vector2.Min(min, sr.Bounds.Min);
                max = Vector2.Max(max, sr.Bounds.Max);
            }
            // Children are visited even when this node draws nothing, since limbs hang below plain
            // nodes. Those under a switched-off parent drop out through ActiveInHierarchy.
            for (int i = 0; i < n.ChildCount; i++) Walk(n.GetChild(i));
        }
        Walk(t);
        return (min, max);
    }

    /// <summary>
    /// Expects the fit to be finished, so callers step the host first after a start or a resize.
    /// </summary>
    private static void AssertPortrait(WorldHost w)
    {
        Assert.Equal(1080f, w.ScreenWidth);
        Assert.InRange(w.ScreenHeight, 1920f, 2520f);
        var cam = Camera.Main!;
        Assert.Equal(5f, cam.ViewWidth, 4);
        // The world stays 5 units wide and the height follows the screen. At 1920 by 1080 half the
        // height is 4.44 units, at 2520 it is 5.83.
        Assert.Equal(w.ScreenHeight / w.ScreenWidth * 2.5f, cam.OrthographicSize, 4);

        var hud = BasicUIManager.Instance!;
        // Side 1 gives the inner edge of the top bar and side 2 that of the bottom bar, in virtual
        // screen units.
        float top = hud.GetWoodSide(1), bottom = hud.GetWoodSide(2);
        var bg = w.World.Bg!.Bounds;
        Assert.Equal(5f, bg.Size.X, 3);
        // The background must end exactly at the bars. Short of them a gap would show, beyond them
        // part of it would be covered.
        Assert.Equal(top, w.ToScreen(new(0, bg.Max.Y, 0)).Y, 1);
        Assert.Equal(bottom, w.ToScreen(new(0, bg.Min.Y, 0)).Y, 1);

        var (min, max) = DogBounds(w.Dog.Transform);
        var low = w.ToScreen(new(min, 0));
        var high = w.ToScreen(new(max, 0));
        Assert.True(low.Y > bottom, $"the dog's feet at {low.Y} are behind the bottom bar (its edge at {bottom})");
        Assert.True(high.Y < top, $"the dog's ears at {high.Y} are behind the top bar (its edge at {top})");
        // Sideways one unit of slack is allowed on each side, while the bars above allow none.
        Assert.True(low.X >= -1 && high.X <= w.ScreenWidth + 1, $"the dog ({low.X}..{high.X}) leaves the screen");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_window_shows_the_portrait_world_with_the_dog_between_the_bars(int width, int height)
    {
        using var w = WorldHost.Start(width: width, height: height);
        w.Host.Step(2);
        AssertPortrait(w);
        // Wherever its walk takes it.
        for (int i = 0; i < 12; i++)
        {
            w.Host.StepSeconds(5);
            AssertPortrait(w);
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_bubble_sits_above_the_dog_and_below_the_top_bar(int width, int height)
    {
        using var w = WorldHost.Start(width: width, height: height);
        w.Host.Step(2);
        // Keeps the dog in place, so its position and the bubble's can be compared.
        w.HoldDogIdle();
        var hud = BasicUIManager.Instance!;
        hud.StopDialog();
        hud.ShowDialog();
        // The newest bubble is the last child of the dialog's parent.
        var bubble = hud.Dialog!.Transform.GetChild(hud.Dialog.Transform.ChildCount - 1);
        var dog = w.ToScreen(w.World.GetDogPos());
        var (_, max) = DogBounds(w.Dog.Transform);
        Assert.Equal(dog.Y + 200, bubble.Position.Y, 1);
        Assert.True(bubble.Position.Y > dog.Y);
        Assert.True(bubble.Position.Y < hud.GetWoodSide(1), "the bubble's anchor is behind the top bar");
        Assert.True(w.ToScreen(new(max, 0)).Y < hud.GetWoodSide(1));
    }

    [Theory]
    // window, a pixel of the backdrop
    [InlineData(1920, 1080, 200, 540)]
    [InlineData(1920, 1080, 1900, 1000)]
    [InlineData(1280, 1024, 100, 900)]
    [InlineData(700, 600, 40, 300)]
    [InlineData(300, 900, 150, 30)]
    [InlineData(300, 900, 150, 880)]
    public void A_click_on_the_backdrop_reaches_nothing(int width, int height, int px, int py)
    {
        using var w = WorldHost.Start(width: width, height: height);
        w.Host.Step(2);
        var area = w.Host.Engine.PlayArea;
        var at = area.ToVirtual(new Vector2(px, py));
        // Checks the row itself first: a pixel inside the play area would make the rest of the
        // test meaningless.
        Assert.False(PlayArea.Contains(at, w.ScreenWidth, w.ScreenHeight), $"{px},{py} is not on the backdrop");
        Assert.Null(w.Host.Engine.Events.Raycast(at));

        // No button sound, no panel, no bones, no love from the dog.
        int bones = PUB.Bone;
        // Sounds played since the start stay in the list, so the count before the click is what
        // the later one is held against.
        int sounds = w.Host.Audio.Played.Count;
        var emo = w.World.LastEmo;
        w.Host.ClickAtWindow(new Vector2(px, py));
        w.Host.Step(3);
        Assert.Equal(bones, PUB.Bone);
        Assert.False(BasicUIManager.isUI);
        Assert.Equal(sounds, w.Host.Audio.Played.Count);
        Assert.Equal(emo, w.World.LastEmo);
    }

    /// <summary>
    /// The counterpart of the backdrop test: it shows that ClickAtWindow can reach a button, so
    /// silence there means something.
    /// </summary>
    [Fact]
    public void The_same_click_on_the_play_area_does_reach_the_game()
    {
        using var w = WorldHost.Start(width: 1920, height: 1080);
        w.Host.Step(2);
        var shop = w.Host.Find("BasicUI/Canvas/BtnShop")?.RectTransform ?? w.Host.Find("BtnShop")!.RectTransform!;
        var pixel = w.Host.Engine.PlayArea.ToWindow(shop.ScreenRect.Center);
        // At a height of 1080 a 9 by 16 screen is 607.5 pixels wide. Centred in 1920 it runs from
        // about 656 to 1264.
        Assert.InRange(pixel.X, 656, 1264);
        w.Host.ClickAtWindow(pixel);
        w.Host.Step(3);
        Assert.True(BasicUIManager.isUI, "a click on the shop button through the window's mapping did not open it");
    }

    [Theory]
    // from one window to another, as F11 or a drag of the edge would
    [InlineData(540, 960, 1920, 1080)]
    [InlineData(1920, 1080, 540, 960)]
    [InlineData(1080, 2400, 1280, 1024)]
    [InlineData(1280, 1024, 300, 900)]
    public void A_new_window_shape_refits_the_world_the_bubble_and_the_drops_in_the_same_frame(int w0, int h0, int w1, int h1)
    {
        using var w = WorldHost.Start(width: w0, height: h0);
        w.Host.Step(2);
        w.HoldDogIdle();
        var hud = BasicUIManager.Instance!;
        hud.StopDialog();
        hud.ShowDialog();
        w.Drops.SpawnObject(0, 1f, 0, 10);
        var drop = w.Drops.Drop!.Transform.GetChild(w.Drops.Drop.Transform.ChildCount - 1);
        // The target is noted before the resize, as the drop's own value is expected to change
        // with the height.
        var target = drop.GameObject.GetComponent<DropController>()!.targetPosition;
        float oldHeight = w.ScreenHeight;

        w.Host.Engine.SetWindowSize(w1, h1);
        // One frame is all the game gets. A part that refits a frame later fails the checks below.
        w.Host.Step();
        AssertPortrait(w);
        var bubble = hud.Dialog!.Transform.GetChild(hud.Dialog.Transform.ChildCount - 1);
        var dog = w.ToScreen(w.World.GetDogPos());
        Assert.Equal(dog.X, bubble.Position.X, 1);
        Assert.Equal(dog.Y + 200, bubble.Position.Y, 1);
        // The resize must move the bubble, not dismiss it.
        Assert.True(BasicUIManager.ShowWord);

        // The drop keeps its share of the height, and so does the point it falls to.
        var k = w.ScreenHeight / oldHeight;
        // For example, from a height of 2400 to 1920 k is 0.8, and a target at 1000 has to move to
        // 800.
        var moved = drop.GameObject.GetComponent<DropController>()!.targetPosition;
        Assert.Equal(target.Y * k, moved.Y, 1);
        Assert.InRange(drop.Position.Y, 0, w.ScreenHeight);
    }
}
