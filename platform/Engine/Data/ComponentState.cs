using System.Collections.Concurrent;

namespace NovaPatrol.Engine;

/// <summary>
/// Copies a pristine component's fields into a recycled one, so a pooled copy starts exactly like a
/// new one. The copy of each class's own fields is written at build time (NovaPatrol.CodeGen) and
/// registered when its assembly loads; a class's copy is its own fields and those of each class it
/// derives from, up to <see cref="Component"/> (whose bookkeeping is not copied).
/// </summary>
public static class ComponentState
{
    public delegate void CopyFields(Component from, Component to);

    static readonly ConcurrentDictionary<Type, CopyFields> own = new();
    static readonly ConcurrentDictionary<Type, CopyFields[]> chains = new();

    /// <summary>Called by the generated code of each assembly that declares components.</summary>
    public static void Register(Type type, CopyFields copyOwnFields) => own[type] = copyOwnFields;

    public static void Copy(Component from, Component to)
    {
        var type = from.GetType();
        if (to.GetType() != type) throw new ArgumentException("components of different types");
        if (!chains.TryGetValue(type, out var chain)) chain = chains.GetOrAdd(type, Chain);
        for (int i = 0; i < chain.Length; i++) chain[i](from, to);
    }

    static CopyFields[] Chain(Type type)
    {
        var list = new List<CopyFields>();
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
            list.Add(own.TryGetValue(t, out var copy) ? copy
                : throw new InvalidOperationException($"{t.FullName} has no generated copy of its fields: its project must use the NovaPatrol.CodeGen generator (Directory.Build.props adds it)"));
        return list.ToArray();
    }
}
