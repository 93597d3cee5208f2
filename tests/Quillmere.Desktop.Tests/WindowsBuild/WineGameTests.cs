using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quillmere.Desktop.Tests.WindowTests;
using Quillmere.Platform;

namespace Quillmere.Desktop.Tests.WindowsBuild;

/// <summary>
/// The Windows program from the portable zip, played under Wine with real X input: the first
/// start's consent, adoption and a purchase, a polite close with the save in %APPDATA%, the second
/// start on a held folder, a click with no hold and companion mode.
/// </summary>
[Collection("windows build")]
public sealed class WineGameTests : IClassFixture<WineDesktop>
{
    private const int Width = 540, Height = 960;
    private const string Consent = "ZhengCe/Panel/Panel2/TongYi";
    private const string NameClose = "PetName/Panel/Close";
    private const string ShopButton = "BasicUI/BtnShop";
    private const string MeatPatty = "Shop/Bg/IconBg/Scroll/Content/Item102/Buy";
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);
    private readonly WineDesktop _wine;

    public WineGameTests(WineDesktop wine) => _wine = wine;

    /// <summary>%APPDATA%\Quillmere, where the Windows game keeps its save.</summary>
    private string SaveFolder => Path.Combine(_wine.RoamingAppData, "Quillmere");
    private string SaveFile => Path.Combine(SaveFolder, PreferencesStore.FileName);

    private GameProcess Start(params string[] args)
    {
        var build = WindowsPackages.Shared;
        var display = _wine.Require();
        return new GameProcess(display, _wine.Folder, _wine.Start(WineDesktop.WindowsPath(build.Program), ["--lang", "en", "--seed", "5", "--ads", "never", .. args]));
    }

    /// <summary>The save's values, or null while there is none (each save replaces the file whole).</summary>
    private static Save? ReadSave(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            return new Save(doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone()));
        }
        catch (IOException) { return null; }
        catch (JsonException) { return null; }
    }

    private sealed record Save(Dictionary<string, JsonElement> Values)
    {
        public bool Has(string key) => Values.ContainsKey(key);

        public int Int(string key) => Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;
    }

    /// <summary>A returning player's save in %APPDATA%\Quillmere: a dog, plenty of bones, saves an hour apart.</summary>
    private string PlaceReturningSave(int bones)
    {
        Directory.CreateDirectory(SaveFolder);
        foreach (var f in Directory.GetFiles(SaveFolder)) File.Delete(f);
        var text = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["FirstEnter"] = 1, ["DOG"] = 1, ["Name"] = 1, ["Bone"] = bones, ["Gift"] = 10, ["JiE"] = 50, ["KouKe"] = 100,
            ["KaiXin"] = 100, ["time_JianGe"] = 3600, ["LastExitTime"] = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds(), ["Lan"] = "en",
        });
        File.WriteAllText(SaveFile, text);
        return text;
    }

    /// <summary>Where the first start's buttons lie in the window, from the same game run headless at the window's size.</summary>
    private static (Vector2 Consent, Vector2 Adopt, int Dog, Vector2 Popup, Vector2 NameClose, Vector2 Shop, Vector2 Buy) FirstStart()
    {
        // Part of the game's state is static: one game in this process at a time.
        using var turn = InProcessGame.Turn();
        var data = Directory.CreateTempSubdirectory("quillmere-twin-").FullName;
        try
        {
            using var twin = new HeadlessHost(new Quillmere.QuillmereGame(), new HostOptions
            {
                DataDirectory = data, Language = SystemLanguage.English, ScreenWidth = Width, ScreenHeight = Height,
            });
            var view = new Quillmere.Desktop.Window.ViewTransform(Width, Height);
            Vector2 At(string path, double settle)
            {
                twin.StepSeconds(settle);
                var rt = twin.Find(path)?.RectTransform;
                Assert.True(rt is not null && twin.CanPointerReach(rt.GameObject, rt.ScreenRect.Center), path + " cannot be clicked");
                var pixel = view.ToWindow(rt!.ScreenRect.Center);
                Assert.True(twin.Click(path), path + " did not take the click");
                return pixel;
            }
            var consent = At(Consent, 1.5);
            twin.StepSeconds(2.5);
            var dog = Quillmere.Data.DATA.DogList.Dog[0].id;
            var adopt = At("DogChoose/Panel/Scroll/Content/Dog" + dog.ToString(CultureInfo.InvariantCulture) + "/Buy", 0.5);
            // The adoption's reward popup covers the screen until it is clicked.
            twin.StepSeconds(1);
            var black = twin.Find("UITip/Black")?.RectTransform;
            Assert.True(black is not null && black.GameObject.ActiveInHierarchy, "no reward popup after the adoption");
            var popup = view.ToWindow(black!.ScreenRect.Center);
            for (int i = 0; i < 40 && twin.Find("UITip/Black") is { ActiveInHierarchy: true }; i++)
            {
                twin.Click("UITip/Black");
                twin.StepSeconds(0.25);
            }
            var nameClose = At(NameClose, 1);
            var shop = At(ShopButton, 1);
            var buy = At(MeatPatty, 1);
            return (consent, adopt, dog, popup, nameClose, shop, buy);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [WineFact]
    public void A_first_start_takes_real_clicks_to_agree_adopt_and_buy_food_and_a_polite_close_keeps_it_in_AppData()
    {
        var at = FirstStart();
        if (Directory.Exists(SaveFolder)) Directory.Delete(SaveFolder, recursive: true);
        // --verbose: each step waits for the game's own line that the step is done.
        using var game = Start("--size", $"{Width}x{Height}", "--verbose");
        var window = game.WaitForWindow(StartTimeout);

        // Only the main interface saves, and it exists only once the terms are agreed to.
        game.WaitForSceneDrawn("ZhengCe");
        ClickUntil(game, window, at.Consent, () => game.Count("scene 'ZhengCe' unloaded") > 0, "the terms agreed to");
        game.WaitForSceneDrawn("DogChoose");
        ClickUntil(game, window, at.Adopt, () => ReadSave(SaveFile) is { } s && s.Int("DOG") == at.Dog, "the dog adopted");
        var adopted = ReadSave(SaveFile)!;
        var bones = adopted.Int("Bone");
        // The reward popup takes a click once its effect has played; the name panel follows it.
        ClickUntil(game, window, at.Popup, () => game.Count("scene 'PetName' loaded") > 0, "the reward popup closed");
        game.WaitForSceneDrawn("PetName");
        // The name panel closes keeping the breed's name; the shop opens and the meat patty (30
        // bones, food) is bought.
        ClickUntil(game, window, at.NameClose, () => game.Count("scene 'PetName' unloaded") > 0, "the name panel closed");
        ClickUntil(game, window, at.Shop, () => game.Count("scene 'Shop' loaded") > 0, "the shop opened");
        game.WaitForSceneDrawn("Shop");
        ClickUntil(game, window, at.Buy, () => ReadSave(SaveFile) is { } s && s.Int("Bone") < bones, "the purchase in the save");
        var bought = ReadSave(SaveFile)!;
        Assert.Equal(0, (bones - bought.Int("Bone")) % 30);
        Assert.True(bought.Int("JiE") > adopted.Int("JiE"), "the food did not feed the dog");

        var closed = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        X11.RequestClose(game.Display, ulong.Parse(window, CultureInfo.InvariantCulture));
        Assert.Equal(0, game.WaitForExit(ExitTimeout));

        var saved = ReadSave(SaveFile);
        Assert.True(saved is not null, "no save in %APPDATA%\\Quillmere after the close");
        Assert.Equal((at.Dog, bought.Int("Bone")), (saved!.Int("DOG"), saved.Int("Bone")));
        // The quit save writes the time it ran; only a quit save can have written it this late.
        Assert.True(saved.Int("LastExitTime") >= closed, "no quit save ran on the close; the game's output:\n" + game.Errors);
        // Nothing went to the Linux folders the program would use without its Windows ones.
        Assert.False(Directory.Exists(Path.Combine(_wine.UserFolder, ".local")), "the game wrote under C:\\users\\NAME\\.local");
    }

    /// <summary>Clicks one place as a hand does until the game shows the click's effect.</summary>
    private static void ClickUntil(GameProcess game, string window, Vector2 at, Func<bool> done, string what) =>
        game.RepeatUntil(() => game.Click(window, (int)at.X, (int)at.Y), done, what, StartTimeout);

    [WineFact]
    public void A_line_to_the_terminal_keeps_its_Japanese_and_Arabic_words()
    {
        // A folder that is not there: the game names it in one line and ends before any window.
        var missing = WineDesktop.WindowsPath(Path.Combine(_wine.Folder, "データ-بيانات"));
        var (code, output) = _wine.Run(ExitTimeout, WineDesktop.WindowsPath(WindowsPackages.Shared.Program), "--assets", missing);
        Assert.Equal(1, code);
        Assert.Contains("resource folder not found: " + missing, output);
    }

    /// <summary>A returning player's game, once it plays (its first save rewrote the one placed).</summary>
    private GameProcess StartPlaying(int bones)
    {
        var placed = PlaceReturningSave(bones);
        var game = Start("--size", $"{Width}x{Height}");
        game.WaitForWindow(StartTimeout);
        WineDesktop.WaitUntilRewritten(SaveFile, placed, game, StartTimeout);
        return game;
    }

    /// <summary>The first game played on through a second start: a polite close ends it with 0 and its save whole.</summary>
    private void ClosesKeeping(GameProcess first, int bones)
    {
        Assert.False(first.HasExited, "the first game ended when the second started");
        X11.RequestClose(first.Display, ulong.Parse(first.Window!, CultureInfo.InvariantCulture));
        Assert.Equal(0, first.WaitForExit(ExitTimeout));
        var saved = ReadSave(SaveFile);
        Assert.True(saved is not null, "the save is gone");
        Assert.Equal((1, bones), (saved!.Int("DOG"), saved.Int("Bone")));
    }

    [WineFact]
    public void A_second_start_on_the_held_save_folder_hands_over_through_the_pipe_exits_0_and_the_first_plays_on_and_saves_whole()
    {
        using var first = StartPlaying(bones: 4321);
        var window = first.Window!;
        using (var second = Start("--size", $"{Width}x{Height}", "--verbose"))
        {
            // The running game answers on its named pipe and comes forward; the second leaves
            // without its notice (which only a start refused shows, with exit code 3).
            Assert.Equal(0, second.WaitForExit(ExitTimeout));
            Assert.Contains("was brought forward", second.Errors);
            Assert.DoesNotContain("only one game may use a save folder", second.Errors);
        }
        Assert.False(first.HasExited, "the first game ended when the second started");
        Assert.Equal([window], WindowTools.Xdo(first.Display, "search", "--onlyvisible", "--name", "^Quillmere$").Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(w => w.Trim()));
        ClosesKeeping(first, bones: 4321);
    }

    [WineFact]
    public void A_second_start_on_a_folder_held_by_a_game_that_does_not_answer_shows_its_notice_exits_3_and_the_first_saves_whole()
    {
        using var first = StartPlaying(bones: 2468);
        // Stopped, the first game still holds the folder's lock and its pipe still takes the
        // call, but nothing in it reads or answers: the second start must give up after its
        // second rather than hang, say which game holds the folder, and leave with 3.
        WindowTools.Run("kill", "-STOP", first.Id.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var second = Start("--size", $"{Width}x{Height}");
            Assert.Equal(3, second.WaitForExit(ExitTimeout));
            var line = Assert.Single(second.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("already running", StringComparison.Ordinal));
            Assert.Contains(@"AppData\Roaming\Quillmere", line, StringComparison.OrdinalIgnoreCase);
            Assert.Contains("Quillmere", line[line.IndexOf("(process", StringComparison.Ordinal)..]);
        }
        finally
        {
            WindowTools.Run("kill", "-CONT", first.Id.ToString(CultureInfo.InvariantCulture));
        }
        ClosesKeeping(first, bones: 2468);
    }

    [WineFact]
    public void A_click_with_no_hold_at_all_presses_a_button()
    {
        var (shop, buy) = ReturningShop();
        PlaceReturningSave(bones: 1000);
        using var game = Start("--size", $"{Width}x{Height}", "--verbose");
        var window = game.WaitForWindow(StartTimeout);
        // Press and release in one X request each, between two frames: the game sees no frame
        // with the button down, and must still click. The shop opens, then the patty is bought.
        game.WaitForSceneDrawn("BasicUI");
        TapUntil(game, window, shop, () => game.Count("scene 'Shop' loaded") > 0, "the shop opened");
        game.WaitForSceneDrawn("Shop");
        TapUntil(game, window, buy, () => ReadSave(SaveFile) is { } s && s.Int("Bone") < 1000, "the purchase in the save");
        game.Kill();
    }

    /// <summary>
    /// Taps one place with no hold at all (press and release in one request, between two frames)
    /// until the game shows the tap's effect.
    /// </summary>
    private static void TapUntil(GameProcess game, string window, Vector2 at, Func<bool> done, string what) =>
        game.RepeatUntil(() =>
        {
            game.Xdo("mousemove", "--window", window, ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture));
            game.Xdo("click", "1");
        }, done, what, StartTimeout);

    [WineFact]
    public void Companion_mode_opens_a_frameless_window_on_top_on_the_bottom_of_the_screen()
    {
        PlaceReturningSave(bones: 1000);
        var (w, h) = Quillmere.Desktop.CompanionMode.CompanionLayout.WindowSize(1);
        using var game = Start("--companion");
        var window = game.WaitForWindow(StartTimeout);
        var desktop = _wine.Desktop;
        // What Wine's X11 driver shows of the window: its size, where it sits, whether it is kept
        // above the others and framed. The window manager acts a moment after each request, and
        // the companion comes only once the dog is out.
        var deadline = DateTime.UtcNow + StartTimeout;
        (int X, int Y, int Width, int Height) g;
        string state;
        bool framed;
        do
        {
            g = game.Geometry(window);
            state = desktop.Xprop("-id", window, "_NET_WM_STATE");
            framed = Framed(window);
            if ((g.Width, g.Height) == (w, h) && g.Y + g.Height == 1024 && state.Contains("_NET_WM_STATE_ABOVE") && !framed) break;
            Thread.Sleep(200);
        }
        while (DateTime.UtcNow < deadline && !game.HasExited);
        Assert.True((g.Width, g.Height) == (w, h), $"the companion window is {g.Width}x{g.Height}, not {w}x{h}; the game's output:\n{game.Errors}");
        Assert.True(g.Y + g.Height == 1024, $"the companion window's bottom is at {g.Y + g.Height}, not on the screen's bottom edge (1024)");
        Assert.InRange(g.X, 0, 1280 - w);
        Assert.Contains("_NET_WM_STATE_ABOVE", state);
        Assert.False(framed, "the window manager framed the companion window (it has a title bar)");
        game.Kill();
    }

    /// <summary>
    /// Whether the window manager drew a frame around the window: Wine asks for none with the
    /// Motif hints, or maps a frameless window past the window manager altogether.
    /// </summary>
    private bool Framed(string window)
    {
        var hints = _wine.Desktop.Xprop("-id", window, "_MOTIF_WM_HINTS");
        var eq = hints.IndexOf('=');
        if (eq >= 0)
        {
            var fields = hints[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries);
            if (fields.Length >= 3 && (Convert.ToInt32(fields[0], 16) & 2) != 0) return Convert.ToInt32(fields[2], 16) != 0;
        }
        // Without the hints the frame shows in the window manager's own frame extents.
        var extents = _wine.Desktop.Xprop("-id", window, "_NET_FRAME_EXTENTS");
        return extents.Contains('=') && extents[(extents.IndexOf('=') + 1)..].Split(',').Any(v => v.Trim() != "0");
    }

    /// <summary>Where a returning player's shop button and the patty's buy button lie, from the game run headless at the window's size.</summary>
    private static (Vector2 Shop, Vector2 Buy) ReturningShop()
    {
        using var turn = InProcessGame.Turn();
        var data = Directory.CreateTempSubdirectory("quillmere-twin-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(data, PreferencesStore.FileName), JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["FirstEnter"] = 1, ["DOG"] = 1, ["Name"] = 1, ["Bone"] = 1000, ["Lan"] = "en",
            }));
            using var twin = new HeadlessHost(new Quillmere.QuillmereGame(), new HostOptions
            {
                DataDirectory = data, Language = SystemLanguage.English, ScreenWidth = Width, ScreenHeight = Height,
            });
            var view = new Quillmere.Desktop.Window.ViewTransform(Width, Height);
            twin.StepSeconds(3);
            var shop = twin.Find(ShopButton)!.RectTransform!.ScreenRect.Center;
            Assert.True(twin.Click(ShopButton));
            twin.StepSeconds(1);
            var rt = twin.Find(MeatPatty)?.RectTransform;
            Assert.True(rt is not null && twin.CanPointerReach(rt.GameObject, rt.ScreenRect.Center), MeatPatty + " cannot be clicked");
            return (view.ToWindow(shop), view.ToWindow(rt!.ScreenRect.Center));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
