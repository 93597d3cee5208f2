using System.Globalization;
using System.Numerics;
using Quillmere.Desktop.Pictures;
using Quillmere.Desktop.Window;
using Quillmere.Platform;

namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>
/// Every trick played in the real window by T, and the status panel and album opened by clicks,
/// each caught with F12; the pictures are checked and laid side by side in one strip, written to
/// the test's output folder for a person to look at.
/// </summary>
public sealed class TrickWindowTests : IClassFixture<XServer>
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);
    private static readonly string[] Clips = ["Sit", "Shake", "Spin", "RollOver", "PlayDead", "HighFive"];
    private readonly XServer _x;

    public TrickWindowTests(XServer x) => _x = x;

    private string Display => _x.Require();

    // Forty-five days together give level 10, so all six tricks are known; all shown already, so
    // none plays on its own as a first showing.
    private static Dictionary<string, object> Bonded(string lang, int breed) => new()
    {
        ["FirstEnter"] = 1, ["DOG"] = breed, ["Name"] = 1, ["Lan"] = lang, ["Sound"] = 1,
        ["LastExitTime"] = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
        ["BondDays"] = 45, ["BondTricksShown"] = 63,
    };

    /// <summary>Where a control lies in the window, from the same save played headless at the same size.</summary>
    private static Vector2 Pixel(Dictionary<string, object> store, int width, int height, string path, string? clickFirst = null)
    {
        using var turn = InProcessGame.Turn();
        var dir = Directory.CreateTempSubdirectory("quillmere-twin-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, PreferencesStore.FileName), System.Text.Json.JsonSerializer.Serialize(store));
            using var twin = new HeadlessHost(new QuillmereGame(), new HostOptions { DataDirectory = dir, ScreenWidth = width, ScreenHeight = height });
            twin.StepSeconds(3);
            if (clickFirst is not null)
            {
                Assert.True(twin.Click(clickFirst), clickFirst + " could not be clicked headless");
                twin.StepSeconds(1);
            }
            var r = twin.Find(path)?.RectTransform?.ScreenRect ?? throw new InvalidOperationException(path + " is not on the screen");
            return new ViewTransform(width, height).ToWindow(r.Center);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowTheory]
    [InlineData("en", 1, 540, 960)]
    [InlineData("ara", 4, 400, 700)]
    [InlineData("jp", 1, 400, 700)]
    public void Each_trick_moves_the_dog_and_the_status_panel_and_album_draw_whole(string lang, int breed, int width, int height)
    {
        var store = Bonded(lang, breed);
        var status = Pixel(store, width, height, "BasicUI/BtnState");
        var album = Pixel(store, width, height, "State/Panel/Bond/Album", "BasicUI/BtnState");
        using var game = new GameProcess(Display, store, "--size", $"{width}x{height}", "--seed", "2");
        var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
        game.Xdo("mousemove", "0", "0");
        game.WaitForSceneDrawn("BasicUI");
        game.WaitForSceneDrawn(DailyCardScene);
        var shots = game.InFolder(Path.Combine("pictures", "Quillmere"));

        PixelImage Shot()
        {
            int before = game.Count("screenshot written to");
            game.Tap(window, "F12");
            game.WaitForLine("screenshot written to", before + 1);
            return Png.Load(Directory.GetFiles(shots, "Quillmere-*.png").Order(StringComparer.Ordinal).Last());
        }

        var standing = Shot();
        var strip = new List<PixelImage> { standing };
        var still = new List<string>();
        foreach (var clip in Clips)
        {
            game.Tap(window, "t");
            game.WaitForLine($"trick '{clip}' begun");
            // Frames through the whole trick; the one furthest from the dog standing after it is kept.
            var during = new List<PixelImage>();
            while (game.Count($"trick '{clip}' ended") == 0) during.Add(Shot());
            var after = Shot();
            var most = during.OrderByDescending(f => Png.Difference(f, after)).FirstOrDefault();
            if (most is null || Png.Difference(most, after) < 0.004) still.Add($"{clip} ({(most is null ? 0 : Png.Difference(most, after)):P2} of the pixels changed, {during.Count} frames)");
            if (most is not null) strip.Add(most);
        }

        game.Click(window, (int)status.X, (int)status.Y);
        game.WaitForSceneDrawn("State");
        var panel = Shot();
        strip.Add(panel);
        game.Click(window, (int)album.X, (int)album.Y);
        game.WaitForSceneDrawn("Album");
        var stickers = Shot();
        strip.Add(stickers);
        Assert.Equal(0, game.Quit(ExitTimeout));

        var name = $"tricks-{lang}-{breed}-{width}x{height}.png";
        PictureFiles.SavePng(Strip(strip), Path.Combine(OutputFolder(), name));
        Assert.True(still.Count == 0, "these tricks did not move the dog: " + string.Join(", ", still) + "; strip " + name);
        foreach (var (picture, what) in new[] { (panel, "status panel"), (stickers, "album") })
        {
            // Caught at the window's own size, and covering much of the world it opened over.
            Assert.Equal((width, height), (picture.Width, picture.Height));
            double covered = Png.Difference(picture, standing);
            Assert.True(covered > 0.3, $"the {what} changed only {covered:P1} of the window; strip {name}");
        }
        Assert.True(Png.Difference(stickers, panel) > 0.1, "the album looks like the status panel under it; strip " + name);
    }

    private const string DailyCardScene = "Daily";

    private static string OutputFolder()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "shots");
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The pictures side by side, each at the window's size.</summary>
    private static PixelImage Strip(List<PixelImage> pictures)
    {
        int w = pictures[0].Width, h = pictures[0].Height, row = w * 4;
        var pixels = new byte[row * pictures.Count * h];
        for (int n = 0; n < pictures.Count; n++)
        {
            for (int y = 0; y < h; y++) Array.Copy(pictures[n].Pixels, y * row, pixels, (y * pictures.Count + n) * row, row);
        }
        return new PixelImage(pixels, w * pictures.Count, h);
    }
}
