namespace Quillmere.Platform;

/// <summary>
/// Components that layouts may name, each with its factory, and the operations of component
/// types that animation clip events may call by name; nothing else can be created or called by
/// name, and nothing is looked up by reflection.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Func<Component>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type Type, string Name), Action<Component>> _operations = new();

    public void Register<T>() where T : Component, new() => _factories[typeof(T).Name] = static () => new T();

    public void Register(string name, Func<Component> factory) => _factories[name] = factory;

    public bool Contains(string name) => _factories.ContainsKey(name);

    /// <summary>Every registered name, for documentation checks and tools.</summary>
    public IEnumerable<string> Names => _factories.Keys;

    public Component? Create(string name) => _factories.TryGetValue(name, out var f) ? f() : null;

    /// <summary>Lets clip events named <paramref name="name"/> call an operation of components of type T (and types derived from it).</summary>
    public void Operation<T>(string name, Action<T> call) where T : Component =>
        _operations[(typeof(T), name)] = c => call((T)c);

    /// <summary>The operation a clip event of that name calls on a component of that type, or null.</summary>
    public Action<Component>? FindOperation(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            if (_operations.TryGetValue((t, name), out var op)) return op;
        return null;
    }
}
