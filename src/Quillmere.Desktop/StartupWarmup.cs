using Quillmere.Desktop.Text;
using Quillmere.Platform;

namespace Quillmere.Desktop;

/// <summary>
/// Most of start-up is the runtime loading types and compiling code on first use. While the main
/// thread opens the window, a worker lets the game run the readers its first scenes need
/// (<see cref="IGame.WarmUp"/>) and shapes a line of text with the window's own fonts, then throws
/// the results away: the code is compiled and the type information cached by the time the game
/// asks for them. Nothing here touches the game's state or the GPU.
/// </summary>
internal static class StartupWarmup
{
    public static Task Start(string assets, IGame game) => Task.Run(() =>
    {
        game.WarmUp(assets);
        try
        {
            using var text = new TextRasterizer(Path.Combine(assets, "Fonts"));
            text.Rasterize(new TextRequest("Quillmere 123", 40, 0.5f, Rgba.Black, HorizontalAlign.Center, VerticalAlign.Middle, 600, 120, true, "en"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The window opens its fonts again itself and reports any fault properly.
        }
    });
}
