/*
 * Answers the D-Bus calls a tray makes on one object path. HandleMethodAsync sorts each call by
 * interface first: property reads go to DBusProperties, which is given WriteProperty to produce
 * the values, and introspection returns the XML at the end of the class. What is left is matched
 * by member name, where a click becomes a request posted to DesktopRequests rather than work done
 * here. The fields are set once in the constructor and only read afterwards, so calls share no
 * changing state.
 */
using Tmds.DBus.Protocol;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// The tray icon itself over the StatusNotifierItem protocol, at <c>/StatusNotifierItem</c>: the
/// game's name and icon (its themed name, and the dog's picture as pixels for trays that do not
/// find the theme's), its menu at <see cref="DBusMenu.ObjectPath"/>, and a click on it showing the game.
/// </summary>
internal sealed class StatusNotifierItem : IPathMethodHandler
{
    public const string Interface = "org.kde.StatusNotifierItem";
    public const string ObjectPath = "/StatusNotifierItem";
    public const string IconName = "org.quillmere.Quillmere";

    /// <summary>
    /// These ten names must stay in step with the cases of WriteProperty and with the Introspection
    /// XML; a name without a case there would get no value written.
    /// </summary>
    private static readonly string[] Properties =
        ["Category", "Id", "Title", "Status", "IconName", "IconPixmap", "ToolTip", "ItemIsMenu", "Menu", "WindowId"];

    private readonly DesktopRequests _requests;
    /// <summary>
    /// Side serves as both width and height; null sends an empty pixmap list, leaving the tray only
    /// the icon name.
    /// </summary>
    private readonly (int Side, byte[] Argb)? _pixmap;

    public StatusNotifierItem(DesktopRequests requests, (int Side, byte[] Argb)? pixmap)
    {
        _requests = requests;
        _pixmap = pixmap;
    }

    public string Path => ObjectPath;
    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString == DBusProperties.Interface)
        {
            DBusProperties.Handle(context, Interface, WriteProperty, Properties);
            return ValueTask.CompletedTask;
        }
        if (request.InterfaceAsString == DBusProperties.Introspectable)
        {
            DBusProperties.ReplyIntrospection(context, Introspection);
            return ValueTask.CompletedTask;
        }
        // Only the member name is compared from here on, so a call that leaves out its interface,
        // as D-Bus allows, is still served.
        switch (request.MemberAsString)
        {
            case "Activate":
                _requests.Post(new DesktopRequest(DesktopRequestKind.ShowGame));
                break;
            // Accepted without effect: these get the same empty reply as a click instead of an
            // unknown-method error.
            case "SecondaryActivate":
            case "ContextMenu":
            case "Scroll":
                break;
            default:
                context.ReplyUnknownMethodError();
                // Returns here because the error is already the answer; going on would send a
                // second reply.
                return ValueTask.CompletedTask;
        }
        if (!context.NoReplyExpected)
        {
            using var writer = context.CreateReplyWriter(null);
            context.Reply(writer.CreateMessage());
        }
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// The writer is passed by ref so that its position carries back to the caller. Each case
    /// writes a whole variant, signature first and then the value.
    /// </summary>
    private void WriteProperty(ref MessageWriter writer, string name)
    {
        switch (name)
        {
            case "Category": writer.WriteVariantString("ApplicationStatus"); break;
            case "Id": writer.WriteVariantString("quillmere"); break;
            case "Title": writer.WriteVariantString("Quillmere"); break;
            case "Status": writer.WriteVariantString("Active"); break;
            case "IconName": writer.WriteVariantString(IconName); break;
            case "ItemIsMenu": writer.WriteVariantBool(false); break;
            case "Menu": writer.WriteVariantObjectPath(DBusMenu.ObjectPath); break;
            case "WindowId": writer.WriteVariantInt32(0); break;
            case "IconPixmap":
                // The value that follows must match this hand-written signature exactly, or the
                // reader misparses the rest of the message.
                writer.WriteSignature("a(iiay)");
                WritePixmaps(ref writer);
                break;
            case "ToolTip":
                writer.WriteSignature("(sa(iiay)ss)");
                writer.WriteStructureStart();
                writer.WriteString(IconName);
                WritePixmaps(ref writer);
                writer.WriteString("Quillmere");
                writer.WriteString("");
                break;
        }
    }

    private void WritePixmaps(ref MessageWriter writer)
    {
        // The array is opened and closed even without a picture, which yields a valid array of
        // length zero.
        var array = writer.WriteArrayStart(DBusType.Struct);
        if (_pixmap is { } p)
        {
            writer.WriteStructureStart();
            writer.WriteInt32(p.Side);
            writer.WriteInt32(p.Side);
            writer.WriteArray(p.Argb);
        }
        writer.WriteArrayEnd(array);
    }

    /// <summary>Straight RGBA pixels as the protocol's ARGB32 in network byte order.</summary>
    public static byte[] Argb(byte[] rgba)
    {
        var argb = new byte[rgba.Length];
        // Alpha moves to the front of each pixel: 10, 20, 30, 255 becomes 255, 10, 20, 30. The
        // bound skips an incomplete last pixel, so 6 bytes convert one pixel and leave the last
        // two at zero.
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            argb[i] = rgba[i + 3];
            argb[i + 1] = rgba[i];
            argb[i + 2] = rgba[i + 1];
            argb[i + 3] = rgba[i + 2];
        }
        return argb;
    }

    private const string Introspection = """
        <interface name="org.kde.StatusNotifierItem">
          <property name="Category" type="s" access="read"/>
          <property name="Id" type="s" access="read"/>
          <property name="Title" type="s" access="read"/>
          <property name="Status" type="s" access="read"/>
          <property name="IconName" type="s" access="read"/>
          <property name="IconPixmap" type="a(iiay)" access="read"/>
          <property name="ToolTip" type="(sa(iiay)ss)" access="read"/>
          <property name="ItemIsMenu" type="b" access="read"/>
          <property name="Menu" type="o" access="read"/>
          <property name="WindowId" type="i" access="read"/>
          <method name="Activate"><arg type="i" direction="in"/><arg type="i" direction="in"/></method>
          <method name="SecondaryActivate"><arg type="i" direction="in"/><arg type="i" direction="in"/></method>
          <method name="ContextMenu"><arg type="i" direction="in"/><arg type="i" direction="in"/></method>
          <method name="Scroll"><arg type="i" direction="in"/><arg type="s" direction="in"/></method>
        </interface>
        """;
}
