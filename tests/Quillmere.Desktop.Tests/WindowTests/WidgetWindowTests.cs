/*
 * Drives the game's window with xdotool input and judges the outcome from the save file or from
 * screenshots. Each test first asks Pixel for its targets, which plays the same save headless and
 * converts an object's place into window coordinates, and only then starts the real game. The
 * places hold only while both runs use the save from Returning and a 540x960 window. The game
 * writes its save while the tests poll it, so each look opens the file afresh.
 */
using System.Numerics;
using Quillmere.Desktop.Window;
using Quillmere.Platform;

namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>Sliders and scroll lists under real X input: a drag moves the switch, the wheel moves a list.</summary>
public sealed class WidgetWindowTests : IClassFixture<XServer>
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);
    private readonly XServer _x;

    public WidgetWindowTests(XServer x) => _x = x;

    private string Display => _x.Require();

    /// <summary>
    /// The rasteriser test starts its game from this save too, so a change here reaches beyond this
    /// class. JiE and Bone are left out, which lets the shop test tell when the game has written
    /// them.
    /// </summary>
    internal static Dictionary<string, object> Returning() => new()
    {
        ["FirstEnter"] = 1, ["DOG"] = 1, ["Name"] = 1, ["Lan"] = "en", ["Sound"] = 1,
        ["LastExitTime"] = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
    };

    /// <summary>Where an object lies in a 540x960 window, from the same save played headless.</summary>
    internal static Vector2 Pixel(string path, double seconds, string? clickFirst = null, float across = 0.5f)
    {
        using var turn = InProcessGame.Turn();
        var dir = Directory.CreateTempSubdirectory("quillmere-twin-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, PreferencesStore.FileName), System.Text.Json.JsonSerializer.Serialize(Returning()));
            using var twin = new HeadlessHost(new QuillmereGame(), new HostOptions { DataDirectory = dir, ScreenWidth = 540, ScreenHeight = 960 });
            twin.StepSeconds(seconds);
            // For objects that appear only after a click, such as the shop's list; the extra
            // second gives what the click opened time to appear before the search.
            if (clickFirst is not null)
            {
                Assert.True(twin.Click(clickFirst), clickFirst + " could not be clicked headless");
                twin.StepSeconds(1);
            }
            var r = twin.Find(path)?.RectTransform?.ScreenRect ?? throw new InvalidOperationException(path + " is not on the screen");
            // Takes the point at the fraction across of the width, at mid-height. With X 100 and
            // width 200, 0.9 gives 280 and 0.05 gives 110, before the conversion to window
            // coordinates.
            return new ViewTransform(540, 960).ToWindow(new Vector2(r.X + r.Width * across, r.Center.Y));
        }
        finally
        {
            // The headless game is disposed on leaving the try block, before its data folder is
            // deleted.
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void Dragging_the_sound_switch_to_off_is_kept_in_the_save()
    {
        // The drag runs from near the right end to near the left one, staying just inside the
        // edges so that both points lie on the switch.
        var from = Pixel("BasicUI/wood/SoundTurn", 3, across: 0.9f);
        var to = Pixel("BasicUI/wood/SoundTurn", 3, across: 0.05f);
        using var game = new GameProcess(Display, Returning(), "--size", "540x960", "--seed", "2");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        game.WaitForScene("BasicUI");
        // Serves both coordinates: cuts to whole pixels and writes them independently of the
        // machine's culture.
        string X(float v) => ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture);
        game.Xdo("mousemove", "--window", window, X(from.X), X(from.Y));
        Thread.Sleep(Pointer.Rest);
        game.Xdo("mousedown", "1");
        // Six moves with pauses make a drag of several motions instead of one jump. Each covers a
        // sixth of the way, about 0.14 of the switch's width, and i = 6 lands exactly on the end
        // point.
        for (int i = 1; i <= 6; i++)
        {
            var p = Vector2.Lerp(from, to, i / 6f);
            game.Xdo("mousemove", "--window", window, X(p.X), X(p.Y));
            Thread.Sleep(50);
        }
        game.Xdo("mouseup", "1");
        // The switch writes the save as it goes off.
        game.WaitFor(() => new PreferencesStore(game.InFolder("data"), null).GetInt("Sound", -1) == 0, "the sound off in the save");
        Assert.Equal(0, game.Quit(ExitTimeout));
        // Read again after the exit, because the value must also outlast whatever is saved on
        // quitting. The default of -1 keeps a missing key from passing as off.
        var store = new PreferencesStore(game.InFolder("data"), null);
        Assert.True(store.GetInt("Sound", -1) == 0, "the switch did not go off; the game's log:\n" + game.Errors);
    }

    [WindowFact]
    public void The_wheel_scrolls_the_shop_list_and_the_rows_move()
    {
        var shop = Pixel("BasicUI/BtnShop", 3);
        var list = Pixel("Shop/Bg/IconBg/Scroll", 3, "BasicUI/BtnShop");
        // The picture named by --screenshot is the one after scrolling; the F12 shot below is the
        // one before.
        using var game = new GameProcess(Display, Returning(), "--size", "540x960", "--seed", "2", "--screenshot", "after.png");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        game.WaitForScene("BasicUI");
        game.Click(window, (int)shop.X, (int)shop.Y);
        game.WaitForSceneDrawn("Shop");
        game.Tap(window, "F12");
        // The shot must be written before the wheel turns, or it could already show moved rows.
        game.WaitForLine("screenshot written to");
        game.Xdo("mousemove", "--window", window, ((int)list.X).ToString(System.Globalization.CultureInfo.InvariantCulture), ((int)list.Y).ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int i = 0; i < 6; i++)
        {
            // Button 5 is one notch of the wheel downwards in X.
            game.Xdo("click", "5");
            Thread.Sleep(80);
        }
        // The frame that sees the close request still handles the wheel sent before it.
        Assert.Equal(0, game.Quit(ExitTimeout));
        var folder = game.InFolder(Path.Combine("pictures", "Quillmere"));
        // Single holds because F12 was pressed once and after.png lies outside this folder.
        var before = Png.Load(Directory.GetFiles(folder, "Quillmere-*.png").Single());
        var after = Png.Load(game.InFolder("after.png"));
        // The list's band changes while the wooden bars above and below stay as they were.
        double listChange = Band(before, after, (int)list.Y - 150, (int)list.Y + 150);
        double barChange = Band(before, after, 0, 40);
        Assert.True(listChange > 0.05, $"the list did not move ({listChange:P1} of its pixels changed); log:\n{game.Errors}");
        Assert.True(barChange < 0.02, $"the top bar changed too ({barChange:P1})");
    }

    [WindowFact]
    public void A_zero_hold_click_right_after_a_move_onto_the_shop_button_opens_the_shop()
    {
        var shop = Pixel("BasicUI/BtnShop", 3);
        var buy = Pixel("Shop/Bg/IconBg/Scroll/Content/Item101/Buy", 3, "BasicUI/BtnShop");
        using var game = new GameProcess(Display, Returning(), "--size", "540x960", "--seed", "2", "--quit-after", "40");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        // The HUD saves the state as it starts: from then on its buttons take clicks.
        int Saved(string key) => new PreferencesStore(game.InFolder("data"), null).GetInt(key, -1);
        // JiE is missing from the starting save, so it reads as -1 until the game itself has
        // saved.
        Assert.True(WaitUntil(() => Saved("JiE") >= 0, TimeSpan.FromSeconds(30)), "the HUD never started; log:\n" + game.Errors);
        Thread.Sleep(500);
        string X(float v) => ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // From outside the window onto the button, pressed and let go at once: all between two frames.
        game.Xdo("mousemove", "5", "5");
        Thread.Sleep(300);
        // Move and click go in one xdotool command; two separate calls would leave time for a
        // frame between them, and the case under test would be lost.
        game.Xdo("mousemove", "--window", window, X(shop.X), X(shop.Y), "click", "1");
        Thread.Sleep(1500);
        // The shop is open if its first row's button buys the item.
        game.Click(window, (int)buy.X, (int)buy.Y);
        // The lower bound shuts out the -1 of a missing key, so only a saved amount from 0 to 299
        // counts as a purchase.
        bool bought = WaitUntil(() => Saved("Bone") is >= 0 and < 300, TimeSpan.FromSeconds(15));
        game.Kill();
        Assert.True(bought, $"the quick click at {shop} did not open the shop (buy at {buy}); the game's log:\n" + game.Errors);
    }

    /// <summary>
    /// Tells by its result whether the condition came true in time. An IOException counts as "not
    /// yet", while other exceptions end the test.
    /// </summary>
    private static bool WaitUntil(Func<bool> done, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                if (done()) return true;
            }
            catch (IOException)
            {
                // The save is being replaced this very moment; look again.
            }
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>
    /// Share of changed pixels in the rows from y0 up to but not including y1, cut to the height of
    /// a; b is read at the same places, so it must be at least as large. An empty band gives NaN,
    /// which fails either comparison in the caller.
    /// </summary>
    private static double Band(Quillmere.Desktop.Pictures.PixelImage a, Quillmere.Desktop.Pictures.PixelImage b, int y0, int y1)
    {
        int changed = 0, total = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(a.Height, y1); y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var (r1, g1, b1) = a.At(x, y);
                var (r2, g2, b2) = b.At(x, y);
                // The differences of the three channels are summed, and exactly 60 still counts as
                // unchanged: 20 in each channel passes, 21, 20 and 20 does not.
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60) changed++;
                total++;
            }
        }
        return changed / (double)total;
    }
}
