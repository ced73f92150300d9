namespace NovaPatrol.Engine;

/// <summary>
/// The component types the data may name, registered by the game itself: objects are built from
/// this table, never by searching all types.
/// </summary>
public sealed class ComponentRegistry
{
    readonly Dictionary<string, (Type Type, Func<Component> Create)> entries = new(StringComparer.Ordinal);

    public ComponentRegistry Register<T>(string? name = null) where T : Component, new()
    {
        entries[name ?? typeof(T).Name] = (typeof(T), static () => new T());
        return this;
    }

    public bool TryGet(string name, out Type type, out Func<Component> create)
    {
        if (entries.TryGetValue(name, out var e)) { type = e.Type; create = e.Create; return true; }
        type = null!; create = null!;
        return false;
    }

    public IEnumerable<string> Names => entries.Keys;
}
