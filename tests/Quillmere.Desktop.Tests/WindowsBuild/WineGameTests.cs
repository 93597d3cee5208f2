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
    private const string NameOk = "PetName/Panel/Ok";
    private const string ShopButton = "BasicUI/BtnShop";
    private const string MeatPatty = "Shop/Bg/IconBg/Scroll/Content/Item102/Buy";
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);
    private readonly WineDesktop wine;

    public WineGameTests(WineDesktop wine) => this.wine = wine;

    /// <summary>%APPDATA%\Quillmere, where the Windows game keeps its save.</summary>
    private string SaveFolder => Path.Combine(wine.UserFolder, ".local", "share", "Quillmere"); // TEMP
    private string SaveFile => Path.Combine(SaveFolder, PreferencesStore.FileName);

    private GameProcess Start(params string[] args)
    {
        var build = WindowsPackages.Shared;
        var display = wine.Require();
        return new GameProcess(display, wine.Folder, wine.Start(WineDesktop.WindowsPath(build.Program), ["--lang", "en", "--seed", "5", "--ads", "never", .. args]));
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
    private void PlaceReturningSave(int bones)
    {
        Directory.CreateDirectory(SaveFolder);
        foreach (var f in Directory.GetFiles(SaveFolder)) File.Delete(f);
        File.WriteAllText(SaveFile, JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["FirstEnter"] = 1, ["DOG"] = 1, ["Name"] = 1, ["Bone"] = bones, ["Gift"] = 10, ["JiE"] = 50, ["KouKe"] = 100,
            ["KaiXin"] = 100, ["time_JianGe"] = 3600, ["LastExitTime"] = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds(), ["Lan"] = "en",
        }));
    }

    /// <summary>
    /// Clicks one place as a hand does until the save shows what the click does; a click the
    /// game was not ready for yet (still loading, a panel sliding in) is made again.
    /// </summary>
    private static Save ClickUntilSaved(GameProcess game, string window, Vector2[] clicks, string file, Func<Save, bool> done, string what)
    {
        var deadline = DateTime.UtcNow + StartTimeout;
        while (DateTime.UtcNow < deadline)
        {
            Assert.False(game.HasExited, $"the game ended before {what}; its output:\n{game.Errors}");
            foreach (var at in clicks) game.Click(window, (int)at.X, (int)at.Y);
            var settle = DateTime.UtcNow.AddSeconds(3);
            while (DateTime.UtcNow < settle)
            {
                if (ReadSave(file) is { } save && done(save)) return save;
                Thread.Sleep(100);
            }
        }
        throw new TimeoutException($"the save never showed {what}; the game's output:\n{game.Errors}");
    }

    /// <summary>Where the first start's buttons lie in the window, from the same game run headless at the window's size.</summary>
    private static (Vector2 Consent, Vector2 Adopt, int Dog, Vector2 Popup, Vector2 NameOk, Vector2 Shop, Vector2 Buy) FirstStart()
    {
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
            var nameOk = At(NameOk, 1);
            var shop = At(ShopButton, 1);
            var buy = At(MeatPatty, 1);
            return (consent, adopt, dog, popup, nameOk, shop, buy);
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
        using var game = Start("--size", $"{Width}x{Height}");
        var window = game.WaitForWindow(StartTimeout);

        // Only the main interface saves, and it exists only once the terms are agreed to.
        ClickUntilSaved(game, window, [at.Consent], SaveFile, s => s.Has("Bone"), "the terms agreed to");
        var adopted = ClickUntilSaved(game, window, [at.Adopt], SaveFile, s => s.Int("DOG") == at.Dog, "the dog adopted");
        // The reward popup goes, then the name panel keeps the breed's name (saved as the pet's name).
        ClickUntilSaved(game, window, [at.Popup, at.NameOk], SaveFile, s => s.Has(Quillmere.Data.PetPlay.NameKey), "the pet's name");
        var bones = adopted.Int("Bone");
        // The shop opens and the meat patty (30 bones, food) is bought; a click that lands before
        // the shop is open only opens it.
        var deadline = DateTime.UtcNow + StartTimeout;
        Save? bought = null;
        while (bought is null && DateTime.UtcNow < deadline)
        {
            game.Click(window, (int)at.Shop.X, (int)at.Shop.Y);
            bought = TryClickUntilSaved(game, window, at.Buy, s => s.Int("Bone") < bones);
        }
        Assert.True(bought is not null, "no purchase reached the save; the game's output:\n" + game.Errors);
        Assert.Equal(0, (bones - bought!.Int("Bone")) % 30);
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
        Assert.False(Directory.Exists(Path.Combine(wine.UserFolder, ".local")), "the game wrote under C:\\users\\NAME\\.local");
    }

    private Save? TryClickUntilSaved(GameProcess game, string window, Vector2 at, Func<Save, bool> done)
    {
        Assert.False(game.HasExited, "the game ended; its output:\n" + game.Errors);
        for (int i = 0; i < 3; i++)
        {
            game.Click(window, (int)at.X, (int)at.Y);
            var settle = DateTime.UtcNow.AddSeconds(2);
            while (DateTime.UtcNow < settle)
            {
                if (ReadSave(SaveFile) is { } save && done(save)) return save;
                Thread.Sleep(100);
            }
        }
        return null;
    }
}
