using Tmds.DBus.Protocol;

namespace Quillmere.Desktop.Services.Linux;

/// <summary>
/// The desktop's wish for less motion from the settings portal (<c>org.freedesktop.portal.Settings</c>),
/// which every desktop with a portal answers without the game starting a program: the portal's
/// own <c>org.freedesktop.appearance reduced-motion</c>, else GNOME's
/// <c>org.gnome.desktop.interface enable-animations</c>, else KDE's animation speed
/// (<c>org.kde.kdeglobals.KDE AnimationDurationFactor</c>, 0 for none). Its change signal is
/// followed for the whole run: a change is posted to the main thread. Without a portal, or
/// without any of those keys, the caller falls back to asking gsettings as before.
/// </summary>
internal static class PortalMotion
{
    public const string Service = "org.freedesktop.portal.Desktop";
    public const string ObjectPath = "/org/freedesktop/portal/desktop";
    public const string Interface = "org.freedesktop.portal.Settings";

    /// <summary>The keys read, in order, and how each one's value says "less motion".</summary>
    public static readonly (string Namespace, string Key)[] Keys =
    [
        ("org.freedesktop.appearance", "reduced-motion"),
        ("org.gnome.desktop.interface", "enable-animations"),
        ("org.kde.kdeglobals.KDE", "AnimationDurationFactor"),
    ];

    /// <summary>Less motion by one key's value; null when the value is not of the kind that key has.</summary>
    public static bool? Meaning(string key, VariantValue value) => key switch
    {
        "reduced-motion" when value.Type == VariantValueType.UInt32 => value.GetUInt32() == 1,
        "enable-animations" when value.Type == VariantValueType.Bool => !value.GetBool(),
        "AnimationDurationFactor" when value.Type == VariantValueType.Double => value.GetDouble() <= 0,
        _ => null,
    };

    /// <summary>
    /// The first key the portal knows, and its meaning; null without a portal or any of the keys.
    /// Once one is found, its changes are posted to <paramref name="requests"/>.
    /// </summary>
    public static async Task<bool?> ReadAsync(DBusConnection connection, DesktopRequests requests)
    {
        foreach (var (ns, key) in Keys)
        {
            VariantValue value;
            try
            {
                value = await connection.CallMethodAsync(ReadOne(connection, ns, key), static (Message m, object? _) => m.GetBodyReader().ReadVariantValue(), null).ConfigureAwait(false);
            }
            catch (DBusErrorReplyException e) when (e.ErrorName is "org.freedesktop.DBus.Error.UnknownMethod" or "org.freedesktop.DBus.Error.ServiceUnknown" or "org.freedesktop.DBus.Error.NameHasNoOwner")
            {
                // No portal here (or one too old to read one key): the caller asks gsettings.
                return null;
            }
            catch (DBusErrorReplyException)
            {
                // This desktop does not keep that key; the next one may.
                continue;
            }
            while (value.Type == VariantValueType.Variant) value = value.GetVariantValue();
            if (Meaning(key, value) is not { } less) continue;
            await WatchAsync(connection, ns, key, requests).ConfigureAwait(false);
            return less;
        }
        return null;
    }

    private static MessageBuffer ReadOne(DBusConnection connection, string ns, string key)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Interface, member: "ReadOne", signature: "ss");
        writer.WriteString(ns);
        writer.WriteString(key);
        return writer.CreateMessage();
    }

    private static async Task WatchAsync(DBusConnection connection, string ns, string key, DesktopRequests requests)
    {
        await connection.WatchSignalAsync(Service, ObjectPath, Interface, "SettingChanged",
            static (Message m, object? _) =>
            {
                var r = m.GetBodyReader();
                return (r.ReadString(), r.ReadString(), r.ReadVariantValue());
            },
            (Notification<(string Namespace, string Key, VariantValue Value)> n) =>
            {
                if (!n.HasValue || n.Value.Namespace != ns || n.Value.Key != key) return;
                var value = n.Value.Value;
                while (value.Type == VariantValueType.Variant) value = value.GetVariantValue();
                if (Meaning(key, value) is { } less) requests.Post(new DesktopRequest(DesktopRequestKind.MotionChanged, less ? 1 : 0));
            },
            ObserverFlags.None, false, null).ConfigureAwait(false);
    }
}
