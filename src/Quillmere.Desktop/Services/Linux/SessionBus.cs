using Tmds.DBus.Protocol;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// The one connection to the session's D-Bus that the desktop services share, made on a worker
/// the first time one of them needs it. Without a session bus (no address, or nobody answering)
/// it is null for the whole run, said once in a line shown only with --verbose.
/// </summary>
internal sealed class SessionBus : IDisposable
{
    private readonly Lazy<Task<DBusConnection?>> _connection;
    private readonly Action<string> _verbose;
    private DBusConnection? _made;

    public SessionBus(string? address, Action<string> verbose)
    {
        _verbose = verbose;
        _connection = new Lazy<Task<DBusConnection?>>(() => Task.Run(() => ConnectAsync(address)));
    }

    /// <summary>The bus of $DBUS_SESSION_BUS_ADDRESS.</summary>
    public static SessionBus FromEnvironment(Action<string> verbose) => new(DBusAddress.Session, verbose);

    public Task<DBusConnection?> Connection => _connection.Value;

    /// <summary>Whether D-Bus work failed with one of the library's or the socket's own errors (the work is then skipped).</summary>
    public static bool IsBusFault(Exception e) =>
        e is DBusExceptionBase or IOException or ObjectDisposedException or InvalidOperationException or OperationCanceledException;

    private async Task<DBusConnection?> ConnectAsync(string? address)
    {
        if (string.IsNullOrEmpty(address))
        {
            _verbose("no session bus: no tray icon, notifications or desktop settings");
            return null;
        }
        var bus = new DBusConnection(new DBusConnectionOptions(address) { AutoConnect = false });
        try
        {
            await bus.ConnectAsync().ConfigureAwait(false);
            _made = bus;
            return bus;
        }
        catch (Exception e) when (IsBusFault(e))
        {
            bus.Dispose();
            _verbose("the session bus did not answer (" + e.Message + "): no tray icon, notifications or desktop settings");
            return null;
        }
    }

    public void Dispose() => _made?.Dispose();
}
