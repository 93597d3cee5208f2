using Quillmere.Desktop.Rendering;

namespace Quillmere.Desktop.Tests.Rendering;

/// <summary>
/// The play area's colour is drawn only where the world's opaque background picture leaves it
/// uncovered: every pixel of the play area must still get either the colour or the picture,
/// whatever fraction of a pixel the picture's edges fall on.
/// </summary>
public sealed class PlayAreaFillTests
{
    public static TheoryData<float, float, float, float> Covers => new()
    {
        // The main scene at 1280x720: the picture spans the play area's width, between the bars.
        { 437f, 82.5f, 842f, 621.1f },
        // Fractional edges on every side.
        { 440.3f, 90.7f, 800.2f, 600.5f },
        // Larger than the play area on every side: nothing to fill.
        { 400f, -10f, 900f, 800f },
        // Outside the play area altogether.
        { 0f, 0f, 100f, 100f },
        // Thinner than two pixels.
        { 600f, 300.2f, 601.1f, 301.4f },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void Each_pixel_of_the_play_area_gets_the_colour_or_the_picture(float x0, float y0, float x1, float y1)
    {
        var play = (X: 437, Y: 0, W: 405, H: 720);
        Span<(int X, int Y, int W, int H)> bands = stackalloc (int, int, int, int)[4];
        var n = SceneRenderer.Around(play, (x0, y0, x1, y1), bands);
        var filled = new int[play.W * play.H];
        for (var i = 0; i < n; i++)
        {
            var b = bands[i];
            for (var y = b.Y; y < b.Y + b.H; y++)
            {
                for (var x = b.X; x < b.X + b.W; x++)
                {
                    Assert.InRange(x, play.X, play.X + play.W - 1);
                    Assert.InRange(y, play.Y, play.Y + play.H - 1);
                    Assert.True(filled[(y - play.Y) * play.W + x - play.X]++ == 0, $"pixel {x},{y} is filled twice");
                }
            }
        }
        for (var y = play.Y; y < play.Y + play.H; y++)
        {
            for (var x = play.X; x < play.X + play.W; x++)
            {
                // A pixel is the picture's when its centre lies inside the picture.
                var pictures = x + 0.5f >= x0 && x + 0.5f < x1 && y + 0.5f >= y0 && y + 0.5f < y1;
                Assert.True(pictures || filled[(y - play.Y) * play.W + x - play.X] == 1, $"pixel {x},{y} is left unfilled");
            }
        }
    }
}
