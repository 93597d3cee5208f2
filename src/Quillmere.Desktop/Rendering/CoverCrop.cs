namespace Quillmere.Desktop.Rendering;

/// <summary>
/// The part of a picture that fills a box of another shape without distorting it: the middle of
/// the picture, as wide or as tall as the box's shape allows, in texture coordinates (0..1).
/// </summary>
internal static class CoverCrop
{
    public static (float U0, float V0, float U1, float V1) Of(float boxWidth, float boxHeight, float pictureWidth, float pictureHeight)
    {
        if (!(boxWidth > 0) || !(boxHeight > 0) || !(pictureWidth > 0) || !(pictureHeight > 0)) return (0, 0, 1, 1);
        var box = boxWidth / boxHeight;
        var picture = pictureWidth / pictureHeight;
        if (box < picture)
        {
            // The box is narrower: keep the full height and the middle of the width.
            var keep = box / picture;
            var u = (1 - keep) * 0.5f;
            return (u, 0, 1 - u, 1);
        }
        var kept = picture / box;
        var v = (1 - kept) * 0.5f;
        return (0, v, 1, 1 - v);
    }
}
