using System.Globalization;
using Quillmere.Desktop.Tests.Services;

namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>
/// A reminder on a desktop with a notification server (a fake one on a private bus): what the
/// server receives when a need runs low while the game is minimised, and that choosing its
/// action brings the game forward.
/// </summary>
[Collection("window")]
public sealed class ReminderWindowTests : IClassFixture<DesktopServer>
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);
    private readonly DesktopServer _desktop;

    public ReminderWindowTests(DesktopServer desktop) => _desktop = desktop;

    /// <summary>A time zone where it is midday now, so the night's quiet hours never get in the way.</summary>
    public static string MiddayZone()
    {
        int offset = 12 - DateTime.UtcNow.Hour;
        if (offset < -12) offset += 24;
        if (offset > 12) offset -= 24;
        // The Etc zones count the other way round: Etc/GMT-3 is three hours ahead.
        return "Etc/GMT" + (offset <= 0 ? "+" : "-") + Math.Abs(offset).ToString(CultureInfo.InvariantCulture);
    }

    private static void Until(Func<bool> done, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline && !done()) Thread.Sleep(100);
    }

    [BusDesktopFact]
    public async Task A_need_running_low_while_minimised_sends_one_notice_with_the_pets_name_and_picture_and_its_action_brings_the_game_forward()
    {
        var display = _desktop.Require();
        using var bus = new PrivateBus();
        using var server = await FakeNotificationServer.StartAsync(bus);
        var store = new Dictionary<string, object>
        {
            ["FirstEnter"] = 1, ["DOG"] = 1, ["Name"] = 1, ["Lan"] = "en", ["PetName"] = "Biscuit", ["time_JianGe"] = 100_000,
            ["JiE"] = 10, ["KouKe"] = 90, ["KaiXin"] = 90, ["LastExitTime"] = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
        };
        var cache = Directory.CreateTempSubdirectory("quillmere-cache-").FullName;
        try
        {
            var environment = new Dictionary<string, string>
            {
                ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address!, ["TZ"] = MiddayZone(), ["XDG_CACHE_HOME"] = cache,
            };
            using var game = new GameProcess(display, store, environment, "--size", "540x960");
            var window = game.WaitForWindow(TimeSpan.FromSeconds(20));
            // Focused, the game sends nothing: the player sees the dog's hunger.
            Assert.False(server.Received.TryTake(out _, TimeSpan.FromSeconds(4)), "a reminder came while the game had the focus");
            game.Xdo("windowminimize", "--sync", window);

            Assert.True(server.Received.TryTake(out var notice, TimeSpan.FromSeconds(15)), "no reminder reached the server; the game's log:\n" + game.Errors);
            Assert.Equal(("Quillmere", "org.quillmere.Quillmere", "Biscuit is hungry", "Open the shop to help"), (notice!.AppName, notice.Icon, notice.Summary, notice.Body));
            Assert.Equal(["default", "Open the shop", "shop", "Open the shop"], notice.Actions);
            var image = new Uri(notice.Hints["image-path"]).LocalPath;
            Assert.StartsWith(cache, image);
            var png = Png.Load(image);
            Assert.Equal((128, 128), (png.Width, png.Height));
            // Once for this fall: still hungry, still minimised, nothing more.
            Assert.False(server.Received.TryTake(out _, TimeSpan.FromSeconds(3)), "a second reminder came for the same fall");

            server.Invoke(notice.Id, "shop");
            Until(() => game.Xdo("getactivewindow").Trim() == window, TimeSpan.FromSeconds(10));
            Assert.True(game.Xdo("getactivewindow").Trim() == window, "the action did not bring the game forward; its log:\n" + game.Errors);
            Assert.Equal((540, 960), (game.Geometry(window).Width, game.Geometry(window).Height));
            X11.RequestClose(display, ulong.Parse(window, CultureInfo.InvariantCulture));
            Assert.Equal(0, game.WaitForExit(ExitTimeout));
            Assert.DoesNotContain("error", game.Errors);
        }
        finally
        {
            Directory.Delete(cache, recursive: true);
        }
    }
}
