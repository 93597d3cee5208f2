/*
 * Serves the tray menu to the desktop by pull: Update swaps in a new TrayMenu and signals a higher
 * revision, and the desktop then calls back through HandleMethodAsync to read the layout. The
 * layout and property answers are written by WriteItem and WriteItemProperties from the current
 * menu, so no reply is cached. Clicks travel the other way, from Event or EventGroup through
 * Clicked into the DesktopRequests queue. The menu and its revision are shared between Update and
 * the handlers, which is why the order in which they are written and read matters.
 */
using Tmds.DBus.Protocol;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// The tray icon's menu as the desktop asks for it, over <c>com.canonical.dbusmenu</c> at
/// <c>/MenuBar</c>: four entries (show the game, companion mode and sound as ticks, quit) below a
/// root. A click on one is posted to the main thread as a request; nothing here touches the game.
/// </summary>
internal sealed class DBusMenu : IPathMethodHandler
{
    public const string Interface = "com.canonical.dbusmenu";
    public const string ObjectPath = "/MenuBar";
    public const int ShowId = TrayMenu.ShowId, CompanionId = TrayMenu.CompanionId, SoundId = TrayMenu.SoundId,
        SeparatorId = TrayMenu.SeparatorId, QuitId = TrayMenu.QuitId;

    /// <summary>
    /// The entries in the order they are sent to the desktop, and also the test for which ids
    /// exist. The root, id 0, is not in it and is handled apart.
    /// </summary>
    private static readonly int[] Items = [ShowId, CompanionId, SoundId, SeparatorId, QuitId];

    private readonly DesktopRequests _requests;
    /// <summary>
    /// Replaced as a whole and never changed in place; volatile lets a handler on another thread
    /// see the newest menu.
    /// </summary>
    private volatile TrayMenu _menu;
    /// <summary>
    /// Rises by one with each Update, so the first LayoutUpdated signal carries 2.
    /// </summary>
    private uint _revision = 1;

    public DBusMenu(DesktopRequests requests, TrayMenu menu)
    {
        _requests = requests;
        _menu = menu;
    }

    public string Path => ObjectPath;
    public bool HandlesChildPaths => false;

    /// <summary>Takes the new texts and states; the desktop is told the layout changed.</summary>
    public void Update(DBusConnection connection, TrayMenu next)
    {
        // The menu is stored before the revision rises, so a GetLayout that reports the new
        // revision cannot carry the old texts.
        _menu = next;
        uint r = Interlocked.Increment(ref _revision);
        using var writer = connection.GetMessageWriter();
        writer.WriteSignalHeader(null, ObjectPath, Interface, "LayoutUpdated", "ui");
        writer.WriteUInt32(r);
        // Parent 0 is the root: the whole menu is to be read again, not a single branch.
        writer.WriteInt32(0);
        connection.TrySendMessage(writer.CreateMessage());
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        var iface = request.InterfaceAsString;
        var member = request.MemberAsString;
        if (iface == DBusProperties.Interface)
        {
            // These names are the ones Get accepts and GetAll lists; a name added here needs its
            // own case in WriteProperty, or it goes out as an empty string array.
            DBusProperties.Handle(context, Interface, WriteProperty, ["Version", "TextDirection", "Status", "IconThemePath"]);
            return ValueTask.CompletedTask;
        }
        if (iface == DBusProperties.Introspectable)
        {
            DBusProperties.ReplyIntrospection(context, Introspection);
            return ValueTask.CompletedTask;
        }
        // Only the member name decides from here on, so a call that leaves out its interface, as
        // D-Bus allows, is answered too.
        switch (member)
        {
            case "GetLayout":
            {
                var r = request.GetBodyReader();
                // Only the parent id is read. The depth and the property names that follow are
                // left unread, so the reply holds all the properties, and the root's children
                // whenever the root is asked for.
                int parent = r.ReadInt32();
                var writer = context.CreateReplyWriter("u(ia{sv}av)");
                // A using variable cannot be passed by ref, and WriteItem needs the writer by ref,
                // hence the explicit finally.
                try
                {
                    // Read before the menu: if an Update falls in between, the reply pairs an
                    // older number with newer texts, and the signal that follows makes the desktop
                    // ask again.
                    writer.WriteUInt32(_revision);
                    WriteItem(ref writer, parent, withChildren: true);
                    context.Reply(writer.CreateMessage());
                }
                finally
                {
                    writer.Dispose();
                }
                break;
            }
            case "GetGroupProperties":
            {
                var r = request.GetBodyReader();
                var ids = r.ReadArrayOfInt32();
                var writer = context.CreateReplyWriter("a(ia{sv})");
                try
                {
                    var array = writer.WriteArrayStart(DBusType.Struct);
                    // An empty list asks for all the entries; the root is then not among them and
                    // is sent only when named.
                    foreach (var id in ids.Length == 0 ? Items : ids)
                    {
                        // Unknown ids are left out rather than failing the call: [0, 2, 9] is
                        // answered with 0 and 2.
                        if (id != 0 && Array.IndexOf(Items, id) < 0) continue;
                        writer.WriteStructureStart();
                        writer.WriteInt32(id);
                        WriteItemProperties(ref writer, id);
                    }
                    writer.WriteArrayEnd(array);
                    context.Reply(writer.CreateMessage());
                }
                finally
                {
                    writer.Dispose();
                }
                break;
            }
            case "Event":
            {
                var r = request.GetBodyReader();
                int id = r.ReadInt32();
                var kind = r.ReadString();
                // Other event kinds, such as hovering or opening, are acknowledged but do nothing.
                // The event's data and timestamp are not needed and stay unread.
                if (kind == "clicked") Clicked(id);
                if (!context.NoReplyExpected)
                {
                    using var writer = context.CreateReplyWriter(null);
                    context.Reply(writer.CreateMessage());
                }
                break;
            }
            case "EventGroup":
            {
                var r = request.GetBodyReader();
                var end = r.ReadArrayStart(DBusType.Struct);
                while (r.HasNext(end))
                {
                    r.AlignStruct();
                    int id = r.ReadInt32();
                    var kind = r.ReadString();
                    // The data and the timestamp are of no use here, but must be read to bring the
                    // reader to the start of the next struct.
                    r.ReadVariantValue();
                    r.ReadUInt32();
                    if (kind == "clicked") Clicked(id);
                }
                using var writer = context.CreateReplyWriter("ai");
                // The reply lists the ids that were not found; it is sent empty whatever ids came
                // in.
                writer.WriteArray(Array.Empty<int>());
                context.Reply(writer.CreateMessage());
                break;
            }
            case "AboutToShow":
            {
                using var writer = context.CreateReplyWriter("b");
                // False says the menu needs no refresh before it opens, since changes are
                // announced by LayoutUpdated as they happen.
                writer.WriteBool(false);
                context.Reply(writer.CreateMessage());
                break;
            }
            case "AboutToShowGroup":
            {
                using var writer = context.CreateReplyWriter("aiai");
                writer.WriteArray(Array.Empty<int>());
                writer.WriteArray(Array.Empty<int>());
                context.Reply(writer.CreateMessage());
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// The separator, the root and unknown ids map to no request and are dropped: id 2 posts
    /// ToggleCompanion, id 4 posts nothing. Posting does not wait for the game.
    /// </summary>
    private void Clicked(int id)
    {
        if (TrayMenu.RequestFor(id) is { } kind) _requests.Post(new DesktopRequest(kind));
    }

    /// <summary>
    /// Writes one (ia{sv}av) struct: id, properties, children. The children array is written even
    /// when empty, because the signature demands it. Recursion ends after one level, as children
    /// are written with withChildren false.
    /// </summary>
    private void WriteItem(ref MessageWriter writer, int id, bool withChildren)
    {
        writer.WriteStructureStart();
        writer.WriteInt32(id);
        WriteItemProperties(ref writer, id);
        var children = writer.WriteArrayStart(DBusType.Variant);
        if (id == 0 && withChildren)
        {
            foreach (var child in Items)
            {
                // Each child is a variant, so its signature has to come right before its value and
                // match what WriteItem writes.
                writer.WriteSignature("(ia{sv}av)");
                WriteItem(ref writer, child, withChildren: false);
            }
        }
        writer.WriteArrayEnd(children);
    }

    private void WriteItemProperties(ref MessageWriter writer, int id)
    {
        // One snapshot for the whole entry, so its label and its tick come from the same menu even
        // if Update runs meanwhile.
        var m = _menu;
        var dict = writer.WriteDictionaryStart();
        // The writer is handed in because a local function cannot capture a ref parameter of the
        // method around it.
        void Text(ref MessageWriter w, string key, string value)
        {
            w.WriteDictionaryEntryStart();
            w.WriteString(key);
            w.WriteVariantString(value);
        }
        void Number(ref MessageWriter w, string key, int value)
        {
            w.WriteDictionaryEntryStart();
            w.WriteString(key);
            w.WriteVariantInt32(value);
        }
        switch (id)
        {
            case 0:
                // Marks the root as having children to display.
                Text(ref writer, "children-display", "submenu");
                break;
            case ShowId:
                // With the underscore doubled, a text such as "my_pet" is sent as "my__pet" and
                // shown with one underscore.
                Text(ref writer, "label", Mnemonic(m.Show));
                break;
            case CompanionId:
                Text(ref writer, "label", Mnemonic(m.Companion));
                Text(ref writer, "toggle-type", "checkmark");
                // The tick shows the state the game last reported; a click does not flip it here,
                // it changes when the game sends a new menu.
                Number(ref writer, "toggle-state", m.CompanionOn ? 1 : 0);
                break;
            case SoundId:
                Text(ref writer, "label", Mnemonic(m.Sound));
                Text(ref writer, "toggle-type", "checkmark");
                Number(ref writer, "toggle-state", m.SoundOn ? 1 : 0);
                break;
            case SeparatorId:
                Text(ref writer, "type", "separator");
                break;
            case QuitId:
                Text(ref writer, "label", Mnemonic(m.Quit));
                break;
        }
        writer.WriteDictionaryEnd(dict);
    }

    /// <summary>An underscore in a label marks a keyboard shortcut in dbusmenu; the game's texts mean it as written.</summary>
    public static string Mnemonic(string label) => label.Replace("_", "__", StringComparison.Ordinal);

    /// <summary>
    /// Each case writes exactly one variant. Handle lets through only the names listed in
    /// HandleMethodAsync, so the default case serves IconThemePath, with an empty list.
    /// </summary>
    private void WriteProperty(ref MessageWriter writer, string name)
    {
        switch (name)
        {
            case "Version": writer.WriteVariantUInt32(3); break;
            case "TextDirection": writer.WriteVariantString(_menu.RightToLeft ? "rtl" : "ltr"); break;
            case "Status": writer.WriteVariantString("normal"); break;
            default:
                writer.WriteSignature("as");
                writer.WriteArray(Array.Empty<string>());
                break;
        }
    }

    /// <summary>
    /// Has to agree with the signatures the handlers read and write, since callers may build their
    /// calls from it.
    /// </summary>
    private const string Introspection = """
        <interface name="com.canonical.dbusmenu">
          <property name="Version" type="u" access="read"/>
          <property name="TextDirection" type="s" access="read"/>
          <property name="Status" type="s" access="read"/>
          <property name="IconThemePath" type="as" access="read"/>
          <method name="GetLayout"><arg type="i" direction="in"/><arg type="i" direction="in"/><arg type="as" direction="in"/><arg type="u" direction="out"/><arg type="(ia{sv}av)" direction="out"/></method>
          <method name="GetGroupProperties"><arg type="ai" direction="in"/><arg type="as" direction="in"/><arg type="a(ia{sv})" direction="out"/></method>
          <method name="Event"><arg type="i" direction="in"/><arg type="s" direction="in"/><arg type="v" direction="in"/><arg type="u" direction="in"/></method>
          <method name="EventGroup"><arg type="a(isvu)" direction="in"/><arg type="ai" direction="out"/></method>
          <method name="AboutToShow"><arg type="i" direction="in"/><arg type="b" direction="out"/></method>
          <method name="AboutToShowGroup"><arg type="ai" direction="in"/><arg type="ai" direction="out"/><arg type="ai" direction="out"/></method>
          <signal name="LayoutUpdated"><arg type="u"/><arg type="i"/></signal>
          <signal name="ItemsPropertiesUpdated"><arg type="a(ia{sv})"/><arg type="a(ias)"/></signal>
        </interface>
        """;
}
