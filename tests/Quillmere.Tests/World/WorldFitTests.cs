/*
 * Boots a full game per test and checks how the world camera and background fit the window, how
 * far the background scrolls and how its picture is swapped. Tests act on the GameManager through
 * w.World and turn world edges into pixels with ToScreen. Bars gives the pixel heights those edges
 * must meet.
 */
using Quillmere.Audio;
using Quillmere.Data;
using Quillmere.UI;
using Quillmere.World;
using Quillmere.Platform;

namespace Quillmere.Tests.World;

[Collection("game")]
public sealed class WorldFitTests
{
    /// <summary>
    /// Without a UI manager the band is the whole screen, from ScreenHeight down to 0, because
    /// screen y grows upwards here.
    /// </summary>
    private static (float Top, float Bottom) Bars(WorldHost w)
    {
        var hud = BasicUIManager.Instance;
        return hud is null ? (w.ScreenHeight, 0f) : (hud.GetWoodSide(1), hud.GetWoodSide(2));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2400)]
    public void The_view_is_five_units_wide_and_the_background_fills_the_band_between_the_bars(float width, float height)
    {
        using var w = WorldHost.Start(width: width, height: height);
        var cam = Camera.Main!;
        // The orthographic size is half the view's height, so 2.5 times height over width makes
        // the view 5 wide. For 1080 by 2400 that is 2.2222 * 2.5 = 50/9.
        float ratio = w.ScreenHeight / w.ScreenWidth;
        Assert.Equal(ratio * 2.5f, cam.OrthographicSize, 4);
        Assert.Equal(5f, cam.ViewWidth, 4);
        if (height == 2400) Assert.Equal(50f / 9f, cam.OrthographicSize, 4);

        var (top, bottom) = Bars(w);
        var bounds = w.World.Bg!.Bounds;
        Assert.Equal(5f, bounds.Size.X, 3);
        Assert.Equal(5f, w.World.GetBgWidth(), 3);
        Assert.Equal(top, w.ToScreen(new(0, bounds.Max.Y, 0)).Y, 1);
        Assert.Equal(bottom, w.ToScreen(new(0, bounds.Min.Y, 0)).Y, 1);
        Assert.Equal(0f, w.World.Bg.Transform.Position.X);
    }

    [Fact]
    public void A_new_window_shape_refits_the_camera_and_the_background()
    {
        using var w = WorldHost.Start(height: 1920);
        w.Host.Engine.SetWindowSize(1080, 2400);
        // The new size is read after two steps, so the refit has to happen within them.
        w.Host.Step(2);
        Assert.Equal(50f / 9f, Camera.Main!.OrthographicSize, 4);
        var (top, bottom) = Bars(w);
        var bounds = w.World.Bg!.Bounds;
        Assert.Equal(top, w.ToScreen(new(0, bounds.Max.Y, 0)).Y, 1);
        Assert.Equal(bottom, w.ToScreen(new(0, bounds.Min.Y, 0)).Y, 1);
    }

    [Fact]
    public void Scrolling_stays_inside_the_limits_one_step_at_a_time()
    {
        using var w = WorldHost.Start();
        var bg = w.World.Bg!.Transform;
        // Fitted exactly to the view, neither direction may move it.
        w.World.MoveBg(0);
        w.World.MoveBg(1);
        Assert.Equal(0f, bg.Position.X);

        // Half as wide: it may travel until its edge meets the view's, 1.25 units each way, 0.1 per call.
        bg.LocalScale = new System.Numerics.Vector3(bg.LocalScale.X * 0.5f, bg.LocalScale.Y, 1);
        Assert.Equal(2.5f, w.World.GetBgWidth(), 3);
        float y = bg.Position.Y;
        w.World.MoveBg(1);
        Assert.Equal(0.1f, bg.Position.X, 4);
        for (int i = 0; i < 100; i++) w.World.MoveBg(1);
        // The limit is (5 - 2.5) / 2 = 1.25. The range leaves room for one 0.1 step past it, while
        // 100 calls would reach 10 if nothing stopped them.
        Assert.InRange(bg.Position.X, 1.25f, 1.35f);
        for (int i = 0; i < 200; i++) w.World.MoveBg(0);
        Assert.InRange(bg.Position.X, -1.35f, -1.25f);
        Assert.Equal(y, bg.Position.Y);
    }

    [Fact]
    public void A_new_background_is_stored_and_fitted_and_a_missing_one_changes_nothing()
    {
        using var w = WorldHost.Start(scene: 302);
        Assert.Equal("Shop/Sence/302", w.World.Bg!.Sprite!.Path);

        w.World.ReplaceBg(305);
        Assert.Equal(305, PUB.Scene);
        Assert.Equal("Shop/Sence/305", w.World.Bg.Sprite!.Path);
        Assert.Equal(5f, w.World.GetBgWidth(), 3);

        // A scene without a picture must leave both the stored number and the sprite at 305 and
        // log the path it looked for.
        w.World.ReplaceBg(999);
        Assert.Equal(305, PUB.Scene);
        Assert.Equal("Shop/Sence/305", w.World.Bg.Sprite!.Path);
        Assert.Contains(w.Host.Errors, e => e.Contains("Shop/Sence/999"));
    }
}
