using Quillmere.Desktop.Rendering;

namespace Quillmere.Desktop.Tests.Rendering;

public sealed class CoverCropTests
{
    [Theory]
    // box, picture, the part of the picture shown
    [InlineData(1080, 1440, 1080, 1440, 0f, 0f, 1f, 1f)]
    // a 9:21 band of a 1080x1500 scene: the middle of its width, all of its height
    [InlineData(1080, 2040, 1080, 1500, 0.1323529f, 0f, 0.8676471f, 1f)]
    // a 9:16 band, a little wider than the scene: the middle of its height
    [InlineData(1080, 1440, 1080, 1500, 0f, 0.02f, 1f, 0.98f)]
    [InlineData(200, 100, 100, 100, 0f, 0.25f, 1f, 0.75f)]
    [InlineData(0, 100, 100, 100, 0f, 0f, 1f, 1f)]
    public void The_picture_keeps_its_shape_and_its_middle(float bw, float bh, float pw, float ph, float u0, float v0, float u1, float v1)
    {
        var (a, b, c, d) = CoverCrop.Of(bw, bh, pw, ph);
        Assert.Equal(u0, a, 4);
        Assert.Equal(v0, b, 4);
        Assert.Equal(u1, c, 4);
        Assert.Equal(v1, d, 4);
        if (bw > 0)
        {
            // What is shown has the box's shape in picture pixels: nothing is stretched.
            Assert.Equal(bw / bh, (c - a) * pw / ((d - b) * ph), 3);
        }
    }
}
