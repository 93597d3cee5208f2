/*
 * Checks how DesktopMotion.Read learns from a settings portal whether the player wants less
 * motion, and how a later change arrives in DesktopRequests. FakePortal takes the portal's name on
 * a PrivateBus and answers from a dictionary, while a SessionBus pointed at the same bus stands
 * for the game's side. A test starts the portal first, since Read looks for it while it runs, then
 * checks the returned flag, the read count or the request queue. The theory goes on to send
 * signals through Change and polls the queue with Next.
 */
using Quillmere.Desktop.Services;
using Quillmere.Desktop.Services.Linux;
using Tmds.DBus.Protocol;

namespace Quillmere.Desktop.Tests.Services;

/// <summary>
/// A settings portal on a private bus that keeps some keys, answers ReadOne as the desktop's
/// portal does (an error for a key it lacks) and can announce a change.
/// </summary>
internal sealed class FakePortal : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection _connection;
    /// <summary>
    /// Keyed by namespace and key, the two strings of a ReadOne call in that order. What a test
    /// puts in here decides which desktop it plays.
    /// </summary>
    private readonly Dictionary<(string, string), VariantValue> _keys;

    private FakePortal(DBusConnection connection, Dictionary<(string, string), VariantValue> keys)
    {
        _connection = connection;
        _keys = keys;
    }

    public static async Task<FakePortal> StartAsync(PrivateBus bus, Dictionary<(string, string), VariantValue> keys)
    {
        var connection = await bus.ConnectAsync();
        var portal = new FakePortal(connection, keys);
        // The handler goes in before the name is requested, so whoever finds the service by its
        // name also finds an object that answers.
        connection.AddMethodHandler(portal);
        await connection.RequestNameAsync(PortalMotion.Service, RequestNameOptions.Default);
        return portal;
    }

    public string Path => PortalMotion.ObjectPath;
    public bool HandlesChildPaths => false;
    /// <summary>
    /// Counts ReadOne calls, those answered with an error too. Interlocked.Increment takes it by
    /// reference, which a property would not allow.
    /// </summary>
    public int Reads;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        if (context.Request.MemberAsString != "ReadOne")
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }
        Interlocked.Increment(ref Reads);
        var r = context.Request.GetBodyReader();
        // Tuple parts are evaluated left to right, so the first string of the body is the
        // namespace and the second the key.
        var key = (r.ReadString(), r.ReadString());
        if (!_keys.TryGetValue(key, out var value))
        {
            context.ReplyError("org.freedesktop.portal.Error.NotFound", "Requested setting not found");
            return ValueTask.CompletedTask;
        }
        using var writer = context.CreateReplyWriter("v");
        writer.WriteVariant(value);
        context.Reply(writer.CreateMessage());
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Sends the signal only and leaves the stored keys as they were, so a ReadOne after it still
    /// gives the old value.
    /// </summary>
    public void Change(string ns, string key, VariantValue value)
    {
        using var writer = _connection.GetMessageWriter();
        // No destination makes this a broadcast, which the bus passes to the connections that
        // asked for such signals.
        writer.WriteSignalHeader(null, PortalMotion.ObjectPath, PortalMotion.Interface, "SettingChanged", "ssv");
        writer.WriteString(ns);
        writer.WriteString(key);
        writer.WriteVariant(value);
        // A message that cannot be sent fails here, not five seconds later as a request that never
        // came.
        Assert.True(_connection.TrySendMessage(writer.CreateMessage()));
    }

    public void Dispose() => _connection.Dispose();
}

/// <summary>Less motion read from the desktop's settings portal, and its changes followed.</summary>
public sealed class PortalMotionTests
{
    /// <summary>
    /// Looks every 20 ms until a request is there or the time is up; null means none came. Callers
    /// use it both ways: a long limit for a request they expect, a short one to show that no more
    /// follow.
    /// </summary>
    private static async Task<DesktopRequest?> Next(DesktopRequests requests, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (requests.TryTake(out var r)) return r;
            await Task.Delay(20);
        }
        return null;
    }

    /// <summary>
    /// The last column is the expected wish for less motion. The first key says it directly (1 is
    /// less), the other two the other way round: animations off, or a duration factor of 0. A
    /// factor of 0.5 only shortens animations and does not count.
    /// </summary>
    public static TheoryData<string, string, VariantValue, bool> Desktops => new()
    {
        { "org.freedesktop.appearance", "reduced-motion", VariantValue.UInt32(1), true },
        { "org.freedesktop.appearance", "reduced-motion", VariantValue.UInt32(0), false },
        { "org.gnome.desktop.interface", "enable-animations", VariantValue.Bool(false), true },
        { "org.gnome.desktop.interface", "enable-animations", VariantValue.Bool(true), false },
        { "org.kde.kdeglobals.KDE", "AnimationDurationFactor", VariantValue.Double(0), true },
        { "org.kde.kdeglobals.KDE", "AnimationDurationFactor", VariantValue.Double(0.5), false },
    };

    // Each desktop keeps the wish under its own key; the portal is asked for each in turn.
    [BusTheory]
    [MemberData(nameof(Desktops))]
    public async Task The_wish_is_read_from_whichever_key_the_desktop_keeps_and_its_change_reaches_the_game(string ns, string key, VariantValue value, bool less)
    {
        // Disposal runs in reverse order, so both connections close before the bus under them is
        // stopped.
        using var bus = new PrivateBus();
        using var portal = await FakePortal.StartAsync(bus, new() { [(ns, key)] = value });
        using var session = new SessionBus(bus.Require(), _ => { });
        var requests = new DesktopRequests();
        Assert.Equal(less, await DesktopMotion.Read(session, requests));

        // The desktop changes its mind: the game hears it as a request for its main thread.
        VariantValue opposite = value.Type switch
        {
            VariantValueType.UInt32 => VariantValue.UInt32(less ? 0u : 1u),
            VariantValueType.Bool => VariantValue.Bool(less),
            _ => VariantValue.Double(less ? 1.0 : 0.0),
        };
        // The right key under a foreign namespace must be ignored. Were it heard, two equal
        // requests would be queued and the last assertion would find the second.
        portal.Change("org.other", key, opposite);
        portal.Change(ns, key, opposite);
        var changed = await Next(requests, TimeSpan.FromSeconds(5));
        // The argument is the new wish, 1 for less motion. With enable-animations false at first,
        // less is true, the signal carries true and the argument is 0.
        Assert.Equal(new DesktopRequest(DesktopRequestKind.MotionChanged, less ? 0 : 1), changed);
        Assert.Null(await Next(requests, TimeSpan.FromMilliseconds(300)));
    }

    [BusFact]
    public async Task A_key_of_the_wrong_kind_is_passed_over_for_the_next()
    {
        using var bus = new PrivateBus();
        using var portal = await FakePortal.StartAsync(bus, new()
        {
            [("org.freedesktop.appearance", "reduced-motion")] = VariantValue.String("yes"),
            [("org.gnome.desktop.interface", "enable-animations")] = VariantValue.Bool(false),
        });
        using var session = new SessionBus(bus.Require(), _ => { });
        Assert.True(await DesktopMotion.Read(session, new DesktopRequests()));
        // Two reads: the text under the first key, then the usable bool under the second. A third
        // would mean the search went on after it had its answer.
        Assert.Equal(2, portal.Reads);
    }

    [BusFact]
    public async Task Without_a_portal_the_game_falls_back_and_without_a_bus_it_says_so_only_in_the_verbose_line()
    {
        using var bus = new PrivateBus();
        using var session = new SessionBus(bus.Require(), _ => { });
        // No portal on the bus: the answer is gsettings' (absent here: no less motion), and quick.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var requests = new DesktopRequests();
        Assert.False(await DesktopMotion.Read(session, requests));
        // Three seconds tell a prompt answer from waiting out a call to a service nobody owns.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3));
        Assert.False(requests.TryTakeLine(out _));

        var lines = new List<string>();
        // A null address is the case without a bus: Read still answers false instead of throwing,
        // and the callback gets exactly one line.
        using var none = new SessionBus(null, lines.Add);
        Assert.False(await DesktopMotion.Read(none, requests));
        Assert.Single(lines);
    }
}
