/*
 * Queues pointer events on the engine's input and then steps once, so press, move and release are
 * all handled in the same frame. One test counts clicks on a HUD button; the other tells from the
 * bone balance whether a shop purchase went through.
 */
using System.Numerics;
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Panels;

namespace Quillmere.Tests.Input;

/// <summary>A press and a release that both arrive within one frame, as a touchpad's tap does.</summary>
[Collection("game")]
public sealed class QuickTapTests
{
    [Fact]
    public void A_press_and_release_in_one_frame_clicks_exactly_once()
    {
        using var host = KeyDriver.Returning();
        var button = host.Find<Button>("BasicUI/BtnState")!;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var at = button.RectTransform!.ScreenRect.Center;
        host.Engine.Input.PressPointer(at);
        host.Engine.Input.ReleasePointer(at);
        host.Step();
        Assert.Equal(1, clicks);
        // Extra frames give the scene time to load and would reveal a second, late click.
        host.Step(3);
        Assert.True(SceneManager.IsLoaded("State"));
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(EventSystem.DragThreshold - 2, true)]
    [InlineData(EventSystem.DragThreshold + 2, false)]
    [InlineData(60f, false)]
    public void Within_one_frame_a_move_past_the_drag_threshold_still_cancels_the_click(float move, bool buys)
    {
        using var host = KeyDriver.Returning();
        ShopTestKit.Open(host, "Shop");
        var buy = host.Find<Button>("Shop/Bg/IconBg/Scroll/Content/Item102/Buy")!;
        var at = buy.RectTransform!.ScreenRect.Center;
        int bones = PUB.Bone;
        host.Engine.Input.PressPointer(at);
        host.Engine.Input.MovePointer(at + new Vector2(0, move));
        host.Engine.Input.ReleasePointer(at + new Vector2(0, move));
        host.Step();
        // When buys is false this only rules out a balance lowered by exactly the price, so the
        // next line also requires it to be unchanged.
        Assert.Equal(buys, PUB.Bone == bones - DATA.Shop(102)!.price);
        if (!buys) Assert.Equal(bones, PUB.Bone);
    }
}
