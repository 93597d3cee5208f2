using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>
/// The window redraws only where a frame differs from the picture it keeps. With the game's
/// self-check on, every seventh frame is also drawn whole and compared pixel for pixel, while the
/// player opens a panel, scrolls its list, closes it, opens another and the window changes size.
/// </summary>
public sealed partial class RedrawWindowTests : IClassFixture<XServer>
{
    private readonly XServer _x;

    public RedrawWindowTests(XServer x) => _x = x;

    [WindowFact]
    public void Partial_redraws_match_whole_redraws_through_panels_scrolling_and_a_resize()
    {
        var shop = WidgetWindowTests.Pixel("BasicUI/BtnShop", 3);
        var list = WidgetWindowTests.Pixel("Shop/Bg/IconBg/Scroll", 3, "BasicUI/BtnShop");
        var places = WidgetWindowTests.Pixel("BasicUI/BtnScene", 3);
        var check = new Dictionary<string, string> { ["QUILLMERE_CHECK_REDRAW"] = "1" };
        using var game = new GameProcess(_x.Require(), WidgetWindowTests.Returning(), check, "--size", "540x960", "--seed", "3");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        game.WaitForScene("BasicUI");
        static string S(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);
        game.Click(window, (int)shop.X, (int)shop.Y);
        game.WaitForScene("Shop");
        game.Xdo("mousemove", "--window", window, S(list.X), S(list.Y));
        for (var i = 0; i < 5; i++)
        {
            game.Xdo("click", "5");
            Thread.Sleep(Pointer.Hold);
        }
        game.Tap(window, "Escape");
        game.WaitForSceneGone("Shop");
        game.Click(window, (int)places.X, (int)places.Y);
        game.WaitForScene("ChangJing");
        game.Tap(window, "Escape");
        game.WaitForSceneGone("ChangJing");
        game.Xdo("windowsize", window, "700", "800");
        // The new size is written to the window state once it has held a moment, frames drawn at it.
        game.WaitFor(() => File.Exists(game.WindowStateFile) && File.ReadAllText(game.WindowStateFile).Contains("\"width\": 700", StringComparison.Ordinal), "the new size in the window state");
        // Enough frames compared, some of them at the new size.
        game.WaitForLine("frames compared so far", game.Count("frames compared so far") + 1);
        game.WaitForLine("redraw check: 20 frames compared so far");
        Assert.Equal(0, game.Quit());

        var summary = Summary().Match(game.Errors);
        Assert.True(summary.Success, "no redraw check summary; log:\n" + game.Errors);
        Assert.True(int.Parse(summary.Groups[1].Value, CultureInfo.InvariantCulture) >= 20, "too few frames compared; log:\n" + game.Errors);
        Assert.True(summary.Groups[2].Value == "0", "partial redraws differed; log:\n" + game.Errors);
    }

    [GeneratedRegex(@"redraw check: (\d+) frames compared with a whole redraw, (\d+) differed")]
    private static partial Regex Summary();
}
