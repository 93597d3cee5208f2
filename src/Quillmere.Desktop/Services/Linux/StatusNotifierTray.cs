using Quillmere.Desktop.Pictures;
using Tmds.DBus.Protocol;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// The tray on a freedesktop desktop: registers a <see cref="StatusNotifierItem"/> and its
/// <see cref="DBusMenu"/> with the session's StatusNotifierWatcher. Where no watcher runs (a plain
/// window manager without a tray host, or GNOME without its extension), nothing is shown and one
/// line says so only with --verbose. All of it happens on workers; the menu's clicks reach the
/// game as requests on the main thread.
/// </summary>
internal sealed class StatusNotifierTray : ITray
{
    public const string Watcher = "org.kde.StatusNotifierWatcher";
    public const string WatcherPath = "/StatusNotifierWatcher";

    private readonly SessionBus _bus;
    private readonly DesktopRequests _requests;
    private readonly string? _iconSvg;
    private readonly Action<string> _verbose;
    private readonly SerialWork _work = new();
    private DBusMenu? _menu;
    private DBusConnection? _connection;
    private bool _given;

    public StatusNotifierTray(SessionBus bus, DesktopRequests requests, string? iconSvg, Action<string> verbose)
    {
        _bus = bus;
        _requests = requests;
        _iconSvg = iconSvg;
        _verbose = verbose;
    }

    public void Show(TrayMenu next)
    {
        _work.Then(() => ShowAsync(next));
    }

    /// <summary>Waits until the icon is registered (or given up on) and the menu is up to date.</summary>
    public bool Flush(TimeSpan timeout) => _work.Flush(timeout);

    private async Task ShowAsync(TrayMenu next)
    {
        if (_given) return;
        try
        {
            if (_menu is not null && _connection is not null)
            {
                _menu.Update(_connection, next);
                return;
            }
            var c = await _bus.Connection.ConfigureAwait(false);
            if (c is null)
            {
                _given = true;
                return;
            }
            if (!await HasOwnerAsync(c, Watcher).ConfigureAwait(false))
            {
                _given = true;
                _verbose("no tray on this desktop (no StatusNotifierWatcher): the game shows no tray icon");
                return;
            }
            var item = new StatusNotifierItem(_requests, Pixmap());
            var m = new DBusMenu(_requests, next);
            c.AddMethodHandlers([item, m]);
            var name = "org.kde.StatusNotifierItem-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-1";
            await c.RequestNameAsync(name, RequestNameOptions.Default).ConfigureAwait(false);
            await c.CallMethodAsync(Register(c, name)).ConfigureAwait(false);
            _menu = m;
            _connection = c;
        }
        catch (Exception e) when (SessionBus.IsBusFault(e))
        {
            _given = true;
            _verbose("the tray icon could not be shown: " + e.Message);
        }
    }

    private static MessageBuffer Register(DBusConnection c, string name)
    {
        using var writer = c.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Watcher, path: WatcherPath, @interface: Watcher, member: "RegisterStatusNotifierItem", signature: "s");
        writer.WriteString(name);
        return writer.CreateMessage();
    }

    public static async Task<bool> HasOwnerAsync(DBusConnection c, string name)
    {
        MessageBuffer Ask()
        {
            using var writer = c.GetMessageWriter();
            writer.WriteMethodCallHeader(destination: "org.freedesktop.DBus", path: "/org/freedesktop/DBus", @interface: "org.freedesktop.DBus", member: "NameHasOwner", signature: "s");
            writer.WriteString(name);
            return writer.CreateMessage();
        }
        return await c.CallMethodAsync(Ask(), static (Message m, object? _) => m.GetBodyReader().ReadBool(), null).ConfigureAwait(false);
    }

    // The dog's picture as pixels, for trays that do not find the icon theme's (a game not installed).
    private (int, byte[])? Pixmap()
    {
        if (_iconSvg is null || !File.Exists(_iconSvg)) return null;
        try
        {
            using var svg = new SvgPicture(_iconSvg);
            var image = Window.GameWindow.Square(svg, 64);
            return (64, StatusNotifierItem.Argb(image.Pixels));
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(1));
    }
}
