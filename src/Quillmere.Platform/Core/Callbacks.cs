/*
 * Finds by reflection which of Update and FixedUpdate a component type overrides, and keeps the
 * flags per type so later calls skip the reflection.
 */
using System.Reflection;

namespace Quillmere.Platform;

[Flags]
internal enum CallbackKind
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
}

/// <summary>Which per-frame callbacks a component type overrides, looked up once per type.</summary>
internal static class Callbacks
{
    private static readonly Dictionary<Type, CallbackKind> Cache = new();

    public static CallbackKind Of(Type t)
    {
        // One lock covers lookup and fill, since Dictionary does not support concurrent writes.
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var k)) return k;
            k = CallbackKind.None;
            if (Overrides(t, nameof(Component.Update))) k |= CallbackKind.Update;
            if (Overrides(t, nameof(Component.FixedUpdate))) k |= CallbackKind.FixedUpdate;
            Cache[t] = k;
            return k;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts too; only Component's own
        // empty body does not.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
