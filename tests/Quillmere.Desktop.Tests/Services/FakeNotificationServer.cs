/*
 * Stands in for a desktop's notification service so that tests can see what a client sends and
 * answer as the user would. StartAsync connects to the given bus, registers the object as its own
 * method handler and takes the well-known name. HandleMethodAsync then answers each call and puts
 * every Notify into Received, from which a test takes the id to pass to Invoke. Calls, replies and
 * signals share the one connection, which Dispose closes.
 */
using System.Collections.Concurrent;
using Tmds.DBus.Protocol;

namespace Quillmere.Desktop.Tests.Services;

/// <summary>One Notify call as the notification server received it.</summary>
public sealed record ReceivedNotice(uint Id, string AppName, uint Replaces, string Icon, string Summary, string Body,
    IReadOnlyList<string> Actions, IReadOnlyDictionary<string, string> Hints, int Timeout);

/// <summary>
/// A notification server on a private bus: owns org.freedesktop.Notifications, records each
/// Notify call with its text and can choose one of a notification's actions, as a player would.
/// </summary>
public sealed class FakeNotificationServer : IPathMethodHandler, IDisposable
{
    /// <summary>What the server says it can do: actions and a body text.</summary>
    private static readonly string[] Capabilities = ["actions", "body"];

    private const string Name = "org.freedesktop.Notifications";
    private readonly DBusConnection _connection;
    /// <summary>
    /// Last id given out. The first increment returns 1, so 0 is left to mean "replaces nothing" in
    /// a Notify call.
    /// </summary>
    private uint _next;

    private FakeNotificationServer(DBusConnection connection) => _connection = connection;

    public static async Task<FakeNotificationServer> StartAsync(PrivateBus bus)
    {
        var connection = await bus.ConnectAsync();
        var server = new FakeNotificationServer(connection);
        // The handler is added before the name is requested, so a client that sees the name owned
        // can't reach a connection that has no object at this path yet.
        connection.AddMethodHandler(server);
        await connection.RequestNameAsync(Name, RequestNameOptions.Default);
        return server;
    }

    /// <summary>
    /// Blocking, so a test thread can wait here for a notice that the connection's handler adds
    /// later.
    /// </summary>
    public BlockingCollection<ReceivedNotice> Received { get; } = new();

    public string Path => "/org/freedesktop/Notifications";
    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        switch (request.MemberAsString)
        {
            case "Notify":
            {
                // The reader only moves forward, so these reads must keep the order of Notify's
                // arguments: app, replaced id, icon, summary, body, actions, hints, timeout.
                var r = request.GetBodyReader();
                var app = r.ReadString();
                var replaces = r.ReadUInt32();
                var icon = r.ReadString();
                var summary = r.ReadString();
                var body = r.ReadString();
                var actions = r.ReadArrayOfString();
                var hints = new Dictionary<string, string>();
                var end = r.ReadDictionaryStart();
                while (r.HasNext(end))
                {
                    var key = r.ReadString();
                    var value = r.ReadVariantValue();
                    // Strings are kept bare and other types as their ToString text, so tests
                    // compare hints as plain strings. A repeated key keeps its last value.
                    hints[key] = value.Type == VariantValueType.String ? value.GetString() : value.ToString();
                }
                var timeout = r.ReadInt32();
                // A replacement keeps its id and uses up no new one: calls replacing 0, 1 and 0
                // get ids 1, 1 and 2.
                uint id = replaces != 0 ? replaces : Interlocked.Increment(ref _next);
                using var writer = context.CreateReplyWriter("u");
                writer.WriteUInt32(id);
                context.Reply(writer.CreateMessage());
                // Recorded only after the reply is handed to the connection, so a test that takes
                // the notice and calls Invoke at once sends its signal behind the reply that tells
                // the client the id.
                Received.Add(new ReceivedNotice(id, app, replaces, icon, summary, body, actions, hints, timeout));
                break;
            }
            case "GetCapabilities":
            {
                using var writer = context.CreateReplyWriter("as");
                writer.WriteArray(Capabilities);
                context.Reply(writer.CreateMessage());
                break;
            }
            case "GetServerInformation":
            {
                using var writer = context.CreateReplyWriter("ssss");
                writer.WriteString("fake");
                writer.WriteString("tests");
                writer.WriteString("1");
                writer.WriteString("1.2");
                context.Reply(writer.CreateMessage());
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    /// <summary>The player chooses the action of a notification (the server's ActionInvoked signal).</summary>
    public void Invoke(uint id, string action)
    {
        using var writer = _connection.GetMessageWriter();
        // With no destination the signal is a broadcast, which reaches clients that subscribed to
        // it. The signature "us" must match the two writes below, id then action key.
        writer.WriteSignalHeader(null, Path, Name, "ActionInvoked", "us");
        writer.WriteUInt32(id);
        writer.WriteString(action);
        // A refused send fails the test here, instead of leaving it to wait for a reaction that
        // can't come.
        Assert.True(_connection.TrySendMessage(writer.CreateMessage()));
    }

    public void Dispose() => _connection.Dispose();
}
