using System.Collections.Concurrent;
using Quillmere.Platform;
using Tmds.DBus.Protocol;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// Desktop notifications through <c>org.freedesktop.Notifications</c>: the title, the line, the
/// pet's picture (as a PNG made once in the cache folder) and one action. Sent in order on a
/// worker; a choice of the action (or of the notification itself) comes back on the bus's thread
/// and is posted to the main thread as a request to show the shop on the need's tab.
/// A second reminder of one need replaces the first on the screen.
/// </summary>
internal sealed class FreedesktopNotifier : INotifier
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string AppName = "Quillmere";
    public const string Icon = "org.quillmere.Quillmere";
    public const string ShopAction = "shop";

    private readonly SessionBus _bus;
    private readonly DesktopRequests _requests;
    private readonly string _assets;
    private readonly Func<string, string?> _env;
    private readonly Action<string> _verbose;
    private readonly ConcurrentDictionary<uint, int> _tabs = new();
    private readonly uint[] _shown = new uint[4];
    private readonly SerialWork _work = new();
    private bool _watching;
    private IDisposable? _watch;

    public FreedesktopNotifier(SessionBus bus, DesktopRequests requests, string assets, Func<string, string?> env, Action<string> verbose)
    {
        _bus = bus;
        _requests = requests;
        _assets = assets;
        _env = env;
        _verbose = verbose;
    }

    public void Notify(DesktopNotice notice)
    {
        _work.Then(() => SendAsync(notice));
    }

    /// <summary>Waits until every notification asked for so far was handed to the bus (tests and the quit).</summary>
    public bool Flush(TimeSpan timeout) => _work.Flush(timeout);

    private async Task SendAsync(DesktopNotice notice)
    {
        try
        {
            var connection = await _bus.Connection.ConfigureAwait(false);
            if (connection is null) return;
            if (!_watching)
            {
                _watching = true;
                _watch = await connection.WatchSignalAsync(Service, ObjectPath, Service, "ActionInvoked",
                    static (Message m, object? _) =>
                    {
                        var r = m.GetBodyReader();
                        return (r.ReadUInt32(), r.ReadString());
                    },
                    (Notification<(uint Id, string Key)> n) => { if (n.HasValue) OnAction(n.Value.Id, n.Value.Key); },
                    ObserverFlags.None, false, null).ConfigureAwait(false);
            }
            var image = PetPictureFile.For(_assets, notice.Picture, _env);
            int tab = Math.Clamp(notice.ShopTab, 0, _shown.Length - 1);
            uint id = await connection.CallMethodAsync(Message(connection, notice, image, _shown[tab]),
                static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
            _tabs.TryRemove(_shown[tab], out int _);
            _shown[tab] = id;
            _tabs[id] = notice.ShopTab;
        }
        catch (Exception e) when (SessionBus.IsBusFault(e))
        {
            _verbose("a reminder could not be shown: " + e.Message);
        }
    }

    private void OnAction(uint id, string key)
    {
        if (key is not (ShopAction or "default") || !_tabs.TryRemove(id, out int tab)) return;
        _requests.Post(new DesktopRequest(DesktopRequestKind.ShowShop, tab));
    }

    private static MessageBuffer Message(DBusConnection connection, DesktopNotice notice, string? image, uint replaces)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(AppName);
        writer.WriteUInt32(replaces);
        writer.WriteString(Icon);
        writer.WriteString(notice.Title);
        // The body may be read as markup; the game's line is shown as it is written.
        writer.WriteString(Escape(notice.Body));
        var actions = writer.WriteArrayStart(DBusType.String);
        writer.WriteString("default");
        writer.WriteString(notice.ActionLabel);
        writer.WriteString(ShopAction);
        writer.WriteString(notice.ActionLabel);
        writer.WriteArrayEnd(actions);
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("desktop-entry");
        writer.WriteVariantString(Icon);
        if (image is not null)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString("image-path");
            writer.WriteVariantString(new Uri(image).AbsoluteUri);
        }
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    public static string Escape(string text) =>
        text.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);

    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(1));
        _watch?.Dispose();
    }
}
