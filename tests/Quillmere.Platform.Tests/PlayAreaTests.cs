using System.Numerics;

namespace Quillmere.Platform.Tests;

public class PlayAreaTests
{
    [Theory]
    // window, virtual height, where the play area's top-left corner lies in the window
    [InlineData(1080, 1920, 1920f, 0f, 0f)]
    [InlineData(1920, 1080, 1920f, 656f, 0f)]
    [InlineData(1280, 1024, 1920f, 352f, 0f)]
    [InlineData(700, 600, 1920f, 181f, 0f)]
    [InlineData(300, 900, 2520f, 0f, 100f)]
    [InlineData(1080, 2400, 2400f, 0f, 0f)]
    public void The_engine_sees_a_portrait_screen_in_every_window(float w, float h, float height, float left, float top)
    {
        using var host = Fixture.Boot("Ui", width: w, height: h);
        Assert.Equal(1080f, host.Engine.ScreenWidth);
        Assert.Equal(height, host.Engine.ScreenHeight, 2);
        var area = host.Engine.PlayArea;
        Assert.Equal((left, top), (area.Left, area.Top));
        // Corners of the virtual screen land on the play area's corners, and come back.
        var tl = area.ToWindow(new Vector2(0, height));
        Assert.Equal(left, tl.X, 2);
        Assert.Equal(top, tl.Y, 2);
        var back = area.ToVirtual(area.ToWindow(new Vector2(1080, 0)));
        Assert.Equal(1080f, back.X, 2);
        Assert.Equal(0f, back.Y, 2);
    }

    [Fact]
    public void A_press_beside_the_screen_reaches_no_widget_even_one_that_reaches_past_the_edge()
    {
        using var host = Fixture.Boot("Ui", width: 1920, height: 1080);
        // A button pushed half off the left edge of the screen.
        var over = host.Find("Ui/Over")!.RectTransform!;
        over.AnchoredPosition = new Vector2(-540, 0);
        var r = over.ScreenRect;
        Assert.True(r.X < 0 && r.XMax > 0);
        int clicks = 0;
        host.Find<Button>("Ui/Over")!.onClick.AddListener(() => clicks++);

        var beside = new Vector2(r.X + 20, r.Center.Y);
        Assert.Null(host.Engine.Events.Raycast(beside));
        host.ClickAt(beside);
        // The window's own mapping of a backdrop pixel lands there too.
        host.ClickAtWindow(new Vector2(host.Engine.PlayArea.Left - 10, 540));
        Assert.Equal(0, clicks);

        host.ClickAt(new Vector2(r.XMax - 20, r.Center.Y));
        Assert.Equal(1, clicks);
    }
}
