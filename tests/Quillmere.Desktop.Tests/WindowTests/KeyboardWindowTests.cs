using System.Text.Json;
using Quillmere.Platform;

namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>The real window played by real X key presses, and by a click with no hold at all.</summary>
public sealed class KeyboardWindowTests : IClassFixture<XServer>
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(90);
    private readonly XServer _x;

    public KeyboardWindowTests(XServer x) => _x = x;

    private string Display => _x.Require();

    // Through the X server's test extension, as a keyboard types (events sent to one window
    // would carry Shift only in their own state, not in the server's). A short pause between
    // keys, as fingers leave: each reaches the game in a frame of its own.
    private static void Keys(GameProcess game, string window, params string[] keys)
    {
        game.Xdo("windowfocus", window);
        foreach (var key in keys)
        {
            game.Xdo("key", key);
            Thread.Sleep(Pointer.Hold);
        }
    }

    [WindowFact]
    public void Tab_and_Enter_alone_agree_adopt_a_dog_and_buy_food()
    {
        using var game = new GameProcess(Display, "--size", "540x960", "--lang", "en", "--seed", "5", "--ads", "never");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        // The pointer stays outside (moving it would hide the ring); the keys go to the focused window.
        game.Xdo("mousemove", "0", "0");
        game.WaitForScene("ZhengCe");
        game.Xdo("windowfocus", "--sync", window);
        // The first key shows the ring on "I agree"; Enter agrees.
        Keys(game, window, "Tab", "Return");
        game.WaitForScene("DogChoose");
        // The adoption list starts on its first puppy.
        Keys(game, window, "Return");
        // The name panel opens once the adoption popup closes. The popup's catcher lets go after
        // five seconds of game time, which a loaded machine stretches, so Enter goes again until
        // the panel is up. An Enter that lands on the panel only starts typing in its field.
        PressUntil(game, window, ["Return"], "scene 'PetName' loaded");
        // Esc leaves the name as it is (typing or not).
        PressUntil(game, window, ["Escape"], "scene 'PetName' unloaded");
        // The focus is back on the HUD's first control; backwards, the order wraps to the bottom
        // bar (nothing lies below it, not even a drop), whose middle button is the shop.
        Keys(game, window, "shift+Tab", "shift+Tab", "Return");
        game.WaitForScene("Shop");
        // The shop opens on its first food; buying writes the save at once.
        Keys(game, window, "Return");
        var file = Path.Combine(game.InFolder("data"), PreferencesStore.FileName);
        game.WaitFor(() => Bones(file) is < 300, "a purchase in the save");
        Assert.Equal(0, game.Quit(ExitTimeout));

        Assert.True(File.Exists(file), "nothing saved: the keys did not get past the consent; log:\n" + game.Errors);
        using var saved = JsonDocument.Parse(File.ReadAllText(file));
        var root = saved.RootElement;
        Assert.Equal(1, root.GetProperty("DOG").GetInt32());
        Assert.Equal(1, root.GetProperty("FirstEnter").GetInt32());
        Assert.True(root.GetProperty("Bone").GetInt32() < 300, "no food was bought; log:\n" + game.Errors);
    }

    /// <summary>Presses the keys again and again, a moment apart, until the log holds the line.</summary>
    private static void PressUntil(GameProcess game, string window, string[] keys, string line) =>
        game.WaitFor(() =>
        {
            if (game.Count(line) > 0) return true;
            Keys(game, window, keys);
            Thread.Sleep(400);
            return game.Count(line) > 0;
        }, line);

    /// <summary>The bones in the save, or null while it cannot be read (not written yet, or being replaced).</summary>
    private static int? Bones(string file)
    {
        try
        {
            using var saved = JsonDocument.Parse(File.ReadAllText(file));
            return saved.RootElement.TryGetProperty("Bone", out var bone) ? bone.GetInt32() : null;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return null;
        }
    }

    [WindowFact]
    public void A_click_with_no_hold_at_all_still_presses_I_agree()
    {
        var data = Directory.CreateTempSubdirectory("quillmere-twin-").FullName;
        Rect agree;
        using (InProcessGame.Turn())
        using (var twin = new HeadlessHost(new Quillmere.QuillmereGame(), new HostOptions
        {
            DataDirectory = data, Language = SystemLanguage.English, ScreenWidth = 540, ScreenHeight = 960,
        }))
        {
            twin.StepSeconds(1.5);
            agree = twin.Find("ZhengCe/Panel/Panel2/TongYi")!.RectTransform!.ScreenRect;
        }
        Directory.Delete(data, recursive: true);
        var pixel = new Quillmere.Desktop.Window.ViewTransform(540, 960).ToWindow(agree.Center);

        using var game = new GameProcess(Display, "--size", "540x960", "--lang", "en", "--seed", "5");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        // The panel is drawn whole (its pictures come from workers) before the tap; a tap that
        // came while its entrance still played is made again, two seconds after the last.
        game.WaitForSceneDrawn("ZhengCe");
        game.Xdo("mousemove", "--window", window, ((int)pixel.X).ToString(System.Globalization.CultureInfo.InvariantCulture), ((int)pixel.Y).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(Pointer.Rest);
        // Press and release go out together, so both reach the game between two of its frames.
        game.RepeatUntil(() => game.Xdo("click", "1"), () => game.Count("scene 'BasicUI' loaded") > 0, "the terms agreed to with a tap of no hold");
        Assert.Equal(0, game.Quit(ExitTimeout));
        var saved = Directory.Exists(game.InFolder("data")) ? Directory.GetFiles(game.InFolder("data"), "*.json") : [];
        Assert.True(saved.Length > 0, "nothing saved: the tap was lost; log:\n" + game.Errors);
    }
}
