/*
 * Draws a dog picture and a title as two textures made for the current view scale. Update compares
 * that scale with the last one built for and, when it differs, has Rebuild rasterise both again;
 * Draw then puts them on screen pixel for pixel, without stretching. A texture Id of 0 means there
 * is nothing to draw or unload.
 */
using System.Numerics;
using Quillmere.Desktop.Pictures;
using Quillmere.Desktop.Text;
using Quillmere.Desktop.Window;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>A stand-in frame until the engine is wired: the first dog and a title, redrawn at any window size.</summary>
internal sealed class PreviewFrame : IFrameHandler, IDisposable
{
    private readonly TextRasterizer text;
    private readonly SvgPicture? dog;
    private readonly string language;
    private Texture2D dogTexture;
    private Texture2D titleTexture;
    private TextImage? title;
    /// <summary>
    /// Starts below any real scale, so the first Update builds the textures.
    /// </summary>
    private float scale = -1;

    public PreviewFrame(string assets, string language)
    {
        this.language = language;
        text = new TextRasterizer(Path.Combine(assets, "Fonts"));
        var dogPath = Path.Combine(assets, "Dog", "1.svg");
        if (File.Exists(dogPath)) dog = new SvgPicture(dogPath);
    }

    public bool Update(float dt, in ViewTransform view)
    {
        if (Math.Abs(view.Scale - scale) > 0.001f) Rebuild(view);
        return true;
    }

    private void Rebuild(in ViewTransform view)
    {
        scale = view.Scale;
        // The old textures go first, as the fields are about to be overwritten and hold the only
        // handles to them.
        if (titleTexture.Id != 0) Raylib.UnloadTexture(titleTexture);
        if (dogTexture.Id != 0) Raylib.UnloadTexture(dogTexture);
        title = text.Rasterize(new TextRequest("Quillmere", 96, scale, new Rgba(90, 60, 30, 255),
            HorizontalAlign.Center, VerticalAlign.Middle, 1080, 200, false, language));
        titleTexture = title.Width > 0 ? GpuTexture.Upload(title.Pixels, title.Width, title.Height) : default;
        if (dog is not null)
        {
            // The height follows the drawing's proportions: at scale 0.5 a 200 by 300 drawing
            // becomes 300 by 450 pixels.
            var w = (int)(600 * scale);
            dogTexture = GpuTexture.Upload(dog.Rasterize(w, (int)(w * dog.Height / dog.Width)));
        }
    }

    public void Draw(in ViewTransform view)
    {
        Raylib.ClearBackground(new Color(250, 240, 220, 255));
        if (dogTexture.Id != 0)
        {
            var centre = view.ToWindow(new Vector2(540, view.VirtualHeight / 2));
            Raylib.DrawTexture(dogTexture, (int)(centre.X - dogTexture.Width / 2f), (int)(centre.Y - dogTexture.Height / 2f), Color.White);
        }
        if (title is not null && titleTexture.Id != 0)
        {
            // The title's offsets are already in window pixels, so they are added after the
            // conversion from virtual units.
            var (x, y, _, _) = view.ToWindowRect(0, view.VirtualHeight - 300, 1080, 200);
            Raylib.DrawTexture(titleTexture, (int)x + title.OffsetX, (int)y + title.OffsetY, Color.White);
        }
    }

    /// <summary>
    /// Must run while the raylib window is still open, because unloading textures needs its
    /// graphics context.
    /// </summary>
    public void Dispose()
    {
        if (titleTexture.Id != 0) Raylib.UnloadTexture(titleTexture);
        if (dogTexture.Id != 0) Raylib.UnloadTexture(dogTexture);
        dog?.Dispose();
        text.Dispose();
    }
}
