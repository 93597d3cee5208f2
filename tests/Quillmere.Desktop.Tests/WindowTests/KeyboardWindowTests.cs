using System.Text.Json;
using Quillmere.Platform;

namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>The real window played by real X key presses, and by a click with no hold at all.</summary>
[Collection("window")]
public sealed class KeyboardWindowTests : IClassFixture<XServer>
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(90);
    private readonly XServer x;

    public KeyboardWindowTests(XServer x) => this.x = x;

    private string Display => x.Require();

    // Through the X server's test extension, as a keyboard types (events sent to one window
    // would carry Shift only in their own state, not in the server's).
    private static void Keys(GameProcess game, string window, params string[] keys)
    {
        game.Xdo("windowfocus", window);
        foreach (var key in keys)
        {
            game.Xdo("key", key);
            Thread.Sleep(700);
        }
    }

    [WindowFact]
    public void Tab_and_Enter_alone_agree_adopt_a_dog_and_buy_food()
    {
        using var game = new GameProcess(Display, "--size", "540x960", "--lang", "en", "--seed", "5", "--ads", "never", "--quit-after", "90");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        // The pointer stays outside (moving it would hide the ring); the keys go to the focused window.
        game.Xdo("mousemove", "0", "0");
        Thread.Sleep(3000);
        game.Xdo("windowfocus", "--sync", window);
        // The first key shows the ring on "I agree"; Enter agrees.
        Keys(game, window, "Tab", "Return");
        Thread.Sleep(6000);
        // The adoption list starts on its first puppy.
        Keys(game, window, "Return");
        // The popup's catcher lets go after five seconds of game time, which a loaded machine
        // stretches, so Enter goes again until it must have; once the name panel is up the
        // extra presses only start and end typing in its field, and Esc leaves the name as it is.
        for (int i = 0; i < 5; i++)
        {
            Thread.Sleep(2500);
            Keys(game, window, "Return");
        }
        Thread.Sleep(3000);
        Keys(game, window, "Escape");
        Thread.Sleep(2500);
        // The focus is back on the HUD's first control; backwards, the order wraps to the bottom
        // bar (nothing lies below it, not even a drop), whose middle button is the shop.
        Keys(game, window, "shift+Tab", "shift+Tab", "Return");
        Thread.Sleep(2500);
        // The shop opens on its first food.
        Keys(game, window, "Return");
        Thread.Sleep(1500);
        X11.RequestClose(game.Display, ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0, game.WaitForExit(ExitTimeout));

        var file = Path.Combine(game.InFolder("data"), PreferencesStore.FileName);
        Assert.True(File.Exists(file), "nothing saved: the keys did not get past the consent; log:\n" + game.Errors);
        using var saved = JsonDocument.Parse(File.ReadAllText(file));
        var root = saved.RootElement;
        Assert.Equal(1, root.GetProperty("DOG").GetInt32());
        Assert.Equal(1, root.GetProperty("FirstEnter").GetInt32());
        Assert.True(root.GetProperty("Bone").GetInt32() < 300, "no food was bought; log:\n" + game.Errors);
    }

    [WindowFact]
    public void A_click_with_no_hold_at_all_still_presses_I_agree()
    {
        var data = Directory.CreateTempSubdirectory("quillmere-twin-").FullName;
        Rect agree;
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

        using var game = new GameProcess(Display, "--size", "540x960", "--lang", "en", "--seed", "5", "--quit-after", "9");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        Thread.Sleep(2500);
        game.Xdo("mousemove", "--window", window, ((int)pixel.X).ToString(System.Globalization.CultureInfo.InvariantCulture), ((int)pixel.Y).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(200);
        // Press and release go out together, so both reach the game between two of its frames.
        game.Xdo("click", "1");
        Assert.Equal(0, game.WaitForExit(ExitTimeout));
        var saved = Directory.Exists(game.InFolder("data")) ? Directory.GetFiles(game.InFolder("data"), "*.json") : [];
        Assert.True(saved.Length > 0, "nothing saved: the tap was lost; log:\n" + game.Errors);
    }
}
