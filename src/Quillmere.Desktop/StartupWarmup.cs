using Quillmere.Desktop.Text;
using Quillmere.Platform;

namespace Quillmere.Desktop;

/// <summary>
/// Most of start-up is the window library setting up the display, which keeps the main thread
/// busy for most of a tenth of a second. Meanwhile a worker lets the game run the readers its
/// first scenes need (<see cref="IGame.WarmUp"/>), loads the fonts and shapes a line of text with
/// them (so the text libraries are loaded and their code warm). The fonts are then handed to the
/// main thread, which alone uses them from there on. Nothing here touches the game's state or the GPU.
/// </summary>
internal sealed class StartupWarmup
{
    private readonly Task<TextRasterizer?> _text;

    private StartupWarmup(Task<TextRasterizer?> text) => _text = text;

    public static StartupWarmup Start(string assets, IGame game)
    {
        var text = StartupWorker.Run(() =>
        {
            game.WarmUp(assets);
            TextRasterizer? rasterizer = null;
            try
            {
                rasterizer = new TextRasterizer(Path.Combine(assets, "Fonts"));
                rasterizer.Rasterize(new TextRequest("Quillmere 123", 40, 0.5f, Rgba.Black, HorizontalAlign.Center, VerticalAlign.Middle, 600, 120, true, "en"));
                return rasterizer;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                // The main thread opens the fonts again itself and reports the fault properly.
                rasterizer?.Dispose();
                return null;
            }
        });
        return new StartupWarmup(text);
    }

    /// <summary>Waits for the warmup; the fonts it loaded, now the caller's to use and dispose, or null when they could not be read.</summary>
    public TextRasterizer? TakeText() => _text.GetAwaiter().GetResult();

}
