/*
 * Answers the standard property and introspection calls for an object on the bus, so that the
 * object supplies only its interface name, its property names and a way to write one value. Handle
 * checks the names and frames the reply, then calls the object's PropertyWriter for each value.
 * ReplyIntrospection wraps the object's interface XML in a full document. No state is kept between
 * calls.
 */
using Tmds.DBus.Protocol;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>What every object the game puts on the bus answers besides its own interface: its properties and its description.</summary>
internal static class DBusProperties
{
    public const string Interface = "org.freedesktop.DBus.Properties";
    public const string Introspectable = "org.freedesktop.DBus.Introspectable";

    /// <summary>Writes one property's value as a variant (its signature, then the value).</summary>
    public delegate void PropertyWriter(ref MessageWriter writer, string name);

    /// <summary>Answers Get and GetAll for the object's interface from the writer; Set is refused (every property is read-only).</summary>
    public static void Handle(MethodContext context, string objectInterface, PropertyWriter write, string[] names)
    {
        var request = context.Request;
        var r = request.GetBodyReader();
        switch (request.MemberAsString)
        {
            case "Get":
            {
                var iface = r.ReadString();
                var name = r.ReadString();
                // Checked before a reply is begun, so the writer is called only with names from
                // the list. A wrong interface gets the same error as an unknown name.
                if (iface != objectInterface || Array.IndexOf(names, name) < 0)
                {
                    context.ReplyError("org.freedesktop.DBus.Error.UnknownProperty", "no property " + name);
                    return;
                }
                var writer = context.CreateReplyWriter("v");
                try
                {
                    // The callback must write one whole variant, signature included, to match the
                    // reply's "v".
                    write(ref writer, name);
                    context.Reply(writer.CreateMessage());
                }
                finally
                {
                    writer.Dispose();
                }
                return;
            }
            case "GetAll":
            {
                var iface = r.ReadString();
                var writer = context.CreateReplyWriter("a{sv}");
                try
                {
                    var dict = writer.WriteDictionaryStart();
                    // Another interface gets an empty dictionary, not an error as in Get.
                    if (iface == objectInterface)
                    {
                        foreach (var name in names)
                        {
                            writer.WriteDictionaryEntryStart();
                            writer.WriteString(name);
                            // The variant completes the entry begun with the name; a callback that
                            // wrote nothing would leave the dictionary malformed.
                            write(ref writer, name);
                        }
                    }
                    writer.WriteDictionaryEnd(dict);
                    context.Reply(writer.CreateMessage());
                }
                finally
                {
                    writer.Dispose();
                }
                return;
            }
            default:
                // Set ends here, and so does any other member than Get and GetAll.
                context.ReplyError("org.freedesktop.DBus.Error.PropertyReadOnly", "the properties are read-only");
                return;
        }
    }

    public static void ReplyIntrospection(MethodContext context, string interfaceXml)
    {
        using var writer = context.CreateReplyWriter("s");
        // The XML is inserted unescaped, so it must already be well-formed interface elements.
        writer.WriteString("<!DOCTYPE node PUBLIC \"-//freedesktop//DTD D-BUS Object Introspection 1.0//EN\" \"http://www.freedesktop.org/standards/dbus/1.0/introspect.dtd\">\n<node>\n" +
            interfaceXml + "\n</node>\n");
        context.Reply(writer.CreateMessage());
    }
}
