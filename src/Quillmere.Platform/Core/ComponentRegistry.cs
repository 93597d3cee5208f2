namespace Quillmere.Platform;

/// <summary>Components that layouts may name, each with its factory; nothing else can be created by name.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Func<Component>> _factories = new(StringComparer.Ordinal);

    public void Register<T>() where T : Component, new() => _factories[typeof(T).Name] = static () => new T();

    public void Register(string name, Func<Component> factory) => _factories[name] = factory;

    public bool Contains(string name) => _factories.ContainsKey(name);

    /// <summary>Every registered name, for documentation checks and tools.</summary>
    public IEnumerable<string> Names => _factories.Keys;

    public Component? Create(string name) => _factories.TryGetValue(name, out var f) ? f() : null;
}
