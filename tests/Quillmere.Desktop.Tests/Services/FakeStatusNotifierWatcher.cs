using System.Collections.Concurrent;
using Tmds.DBus.Protocol;

namespace Quillmere.Desktop.Tests.Services;

/// <summary>
/// A tray host's watcher on a private bus: owns org.kde.StatusNotifierWatcher and records each
/// item that registers, with the bus name it came from; then reads and clicks its menu as a
/// tray would.
/// </summary>
public sealed class FakeStatusNotifierWatcher : IPathMethodHandler, IDisposable
{
    private const string Name = "org.kde.StatusNotifierWatcher";
    private readonly DBusConnection _connection;

    private FakeStatusNotifierWatcher(DBusConnection connection) => _connection = connection;

    public static async Task<FakeStatusNotifierWatcher> StartAsync(PrivateBus bus)
    {
        var connection = await bus.ConnectAsync();
        var watcher = new FakeStatusNotifierWatcher(connection);
        connection.AddMethodHandler(watcher);
        await connection.RequestNameAsync(Name, RequestNameOptions.Default);
        return watcher;
    }

    /// <summary>Each registration: the service name given and the unique name of the caller.</summary>
    public BlockingCollection<(string Service, string Sender)> Registered { get; } = new();

    public string Path => "/StatusNotifierWatcher";
    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.MemberAsString == "RegisterStatusNotifierItem")
        {
            var service = request.GetBodyReader().ReadString();
            using var writer = context.CreateReplyWriter(null);
            context.Reply(writer.CreateMessage());
            Registered.Add((service, request.SenderAsString ?? ""));
        }
        else
        {
            context.ReplyUnknownMethodError();
        }
        return ValueTask.CompletedTask;
    }

    /// <summary>One property of the registered item, as a tray reads it.</summary>
    public Task<VariantValue> ItemProperty(string service, string name)
    {
        using var writer = _connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: service, path: "/StatusNotifierItem", @interface: "org.freedesktop.DBus.Properties", member: "Get", signature: "ss");
        writer.WriteString("org.kde.StatusNotifierItem");
        writer.WriteString(name);
        return _connection.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) => m.GetBodyReader().ReadVariantValue(), null);
    }

    /// <summary>The item's menu entries below the root: id, label, and the tick's state where it has one (-1 without).</summary>
    public Task<List<(int Id, string Label, int Tick)>> Menu(string service)
    {
        using var writer = _connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: service, path: "/MenuBar", @interface: "com.canonical.dbusmenu", member: "GetLayout", signature: "iias");
        writer.WriteInt32(0);
        writer.WriteInt32(-1);
        writer.WriteArray(Array.Empty<string>());
        return _connection.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) =>
        {
            var r = m.GetBodyReader();
            r.ReadUInt32();
            var root = r.ReadVariantValueStruct();
            return root;
        }, null);
    }

    /// <summary>A click on a menu entry, as the tray sends it.</summary>
    public Task Click(string service, int id)
    {
        using var writer = _connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: service, path: "/MenuBar", @interface: "com.canonical.dbusmenu", member: "Event", signature: "isvu");
        writer.WriteInt32(id);
        writer.WriteString("clicked");
        writer.WriteVariantInt32(0);
        writer.WriteUInt32(0);
        return _connection.CallMethodAsync(writer.CreateMessage());
    }

    public void Dispose() => _connection.Dispose();
}

internal static class LayoutReading
{
    /// <summary>Reads the (ia{sv}av) root of a menu layout and its children's labels and ticks.</summary>
    public static List<(int Id, string Label, int Tick)> ReadVariantValueStruct(this ref Reader r)
    {
        var items = new List<(int, string, int)>();
        r.AlignStruct();
        r.ReadInt32();
        r.ReadDictionaryOfStringToVariantValue();
        var children = r.ReadArrayStart(DBusType.Variant);
        while (r.HasNext(children))
        {
            r.ReadSignature();
            r.AlignStruct();
            int id = r.ReadInt32();
            var props = r.ReadDictionaryOfStringToVariantValue();
            var grand = r.ReadArrayStart(DBusType.Variant);
            r.SkipTo(grand);
            string label = props.TryGetValue("label", out var l) ? l.GetString() : props.TryGetValue("type", out var t) ? "(" + t.GetString() + ")" : "";
            int tick = props.TryGetValue("toggle-state", out var s) ? s.GetInt32() : -1;
            items.Add((id, label, tick));
        }
        return items;
    }
}
