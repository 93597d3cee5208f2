/*
 * Runs the game on a private session bus and checks its tray icon from the host's side. With a
 * fake watcher, the first test follows the item from registration through its properties and menu,
 * then clicks entries and looks for the effect in the menu and in the save. The second test leaves
 * the watcher out and counts the log lines about the tray in a verbose and a quiet run. In both,
 * the bus must exist before the game starts, because its address is passed in the environment.
 */
using Quillmere.Desktop.Tests.Services;
using Quillmere.Platform;

namespace Quillmere.Desktop.Tests.WindowTests;

/// <summary>The tray icon on a desktop with a tray host (a fake watcher on a private bus), and on one without.</summary>
[Collection("window")]
public sealed class TrayWindowTests : IClassFixture<DesktopServer>
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);
    private readonly DesktopServer _desktop;

    public TrayWindowTests(DesktopServer desktop) => _desktop = desktop;

    /// <summary>
    /// Holds neither LastExitTime nor Sound, and the first test relies on both gaps: the time can
    /// only appear through a save by the game, and the sound starts at its default.
    /// </summary>
    private static Dictionary<string, object> Returning(string lan) => new()
    {
        ["FirstEnter"] = 1, ["DOG"] = 1, ["Name"] = 1, ["Lan"] = lan, ["Bone"] = 4321, ["JiE"] = 71, ["KouKe"] = 62, ["KaiXin"] = 53, ["time_JianGe"] = 3600,
    };

    [BusDesktopFact]
    public async Task The_item_registers_with_its_icon_and_menu_and_the_menus_quit_saves_and_exits_0()
    {
        var display = _desktop.Require();
        using var bus = new PrivateBus();
        using var watcher = await FakeStatusNotifierWatcher.StartAsync(bus);
        // Points the game at the private bus, so neither the real session's tray nor another
        // program's items can take part.
        var environment = new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address! };
        using var game = new GameProcess(display, Returning("de"), environment, "--size", "540x960");
        game.WaitForWindow(TimeSpan.FromSeconds(20));
        // In play: the main interface has saved once.
        var prefs = Path.Combine(game.Folder, "data", PreferencesStore.FileName);
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until && !File.ReadAllText(prefs).Contains("LastExitTime", StringComparison.Ordinal)) await Task.Delay(100);

        // Waits up to 20 seconds for a registration; one that came in during the wait for the save
        // is still there to be taken.
        Assert.True(watcher.Registered.TryTake(out var item, TimeSpan.FromSeconds(20)), "no item registered; the game's log:\n" + game.Errors);
        Assert.StartsWith("org.kde.StatusNotifierItem-", item.Service);
        Assert.Equal("org.quillmere.Quillmere", (await watcher.ItemProperty(item.Service, "IconName")).GetString());
        Assert.Equal("/MenuBar", (await watcher.ItemProperty(item.Service, "Menu")).GetObjectPathAsString());
        var pixmaps = await watcher.ItemProperty(item.Service, "IconPixmap");
        Assert.Equal(1, pixmaps.Count);

        // The menu speaks the player's language; sound is on, the dog is in the game.
        var menu = await watcher.Menu(item.Service);
        Assert.Equal(["Spiel zeigen", "Begleitmodus", "Ton", "(separator)", "Beenden"], menu.Select(m => m.Label));
        // The ticks run parallel to the labels: -1 for an entry without a tick, 0 for off, 1 for
        // on. Here companion mode is off and the sound is on.
        Assert.Equal([-1, 0, 1, -1, -1], menu.Select(m => m.Tick));

        // Sound off from the tray: the menu's tick follows the game.
        await watcher.Click(item.Service, menu[2].Id);
        // The menu is fetched anew each round, since the list read earlier still shows the old
        // tick.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline && (await watcher.Menu(item.Service))[2].Tick != 0) await Task.Delay(100);
        Assert.True((await watcher.Menu(item.Service))[2].Tick == 0, "the sound's tick did not follow; the game's log:\n" + game.Errors);

        // Taken before the click, so the stamp written by the quit cannot be lower. Both are whole
        // seconds: a click and a save within the same second give equal numbers, hence >= below.
        long asked = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        await watcher.Click(item.Service, menu[4].Id);
        var code = game.WaitForExit(ExitTimeout);
        Assert.True(code == 0, $"exit code {code}; the game's log:\n" + game.Errors);
        var saved = new PreferencesStore(Path.Combine(game.Folder, "data"), null);
        Assert.True(saved.GetInt("LastExitTime") >= asked, "the quit did not save; the game's log:\n" + game.Errors);
        // Shows that the click on the tray reached the save as well as the menu's tick.
        Assert.Equal(0, saved.GetInt("Sound"));
    }

    // Without a tray host the game shows no icon and says so only when asked to be verbose, in one line.
    [BusDesktopFact]
    public void Without_a_tray_host_nothing_is_shown_and_only_verbose_says_so_once()
    {
        var display = _desktop.Require();
        using var bus = new PrivateBus();
        var environment = new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address! };
        foreach (var verbose in new[] { false, true })
        {
            // The plain constructor serves as the verbose run. Both runs end by themselves through
            // --quit-after, so the exit code can be checked without any input.
            using var game = verbose
                ? new GameProcess(display, Returning("en"), environment, "--quit-after", "6")
                : GameProcess.Quiet(display, Returning("en"), environment, "--quit-after", "6");
            Assert.Equal(0, game.WaitForExit(ExitTimeout));
            // Counts each line containing "tray" in any case, so another log message with that
            // word in it would break the expected count of one or none.
            var tray = game.Errors.Split('\n').Where(l => l.Contains("tray", StringComparison.OrdinalIgnoreCase)).ToList();
            Assert.True(tray.Count == (verbose ? 1 : 0), (verbose ? "verbose" : "quiet") + " run said: " + string.Join(" | ", tray) + "\nits log:\n" + game.Errors);
        }
    }
}
