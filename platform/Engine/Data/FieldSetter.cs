using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace NovaPatrol.Engine;

/// <summary>
/// Writes data values into component fields when an object is built, and copies a pristine
/// component's fields into a recycled one so a pooled copy starts exactly like a new one. The copy is
/// compiled once per type; building and recycling never reflect per object.
/// </summary>
public static class FieldSetter
{
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    static readonly ConcurrentDictionary<Type, Action<Component, Component>> copiers = new();

    public static FieldInfo? FindField(Type type, string name)
    {
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var f = t.GetField(name, Instance);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Copies every field the game's own classes declare (not the engine's bookkeeping); lists and sets are emptied in place instead.</summary>
    public static void CopyState(Component from, Component to)
    {
        if (from.GetType() != to.GetType()) throw new ArgumentException("components of different types");
        copiers.GetOrAdd(from.GetType(), BuildCopier)(from, to);
    }

    static MethodInfo? ClearMethod(Type type)
    {
        if (type.IsArray || type.IsValueType || type == typeof(string) || !typeof(System.Collections.IEnumerable).IsAssignableFrom(type)) return null;
        var clear = type.GetMethod("Clear", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        return clear != null && clear.ReturnType == typeof(void) ? clear : null;
    }

    static Action<Component, Component> BuildCopier(Type type)
    {
        var src = Expression.Parameter(typeof(Component), "src");
        var dst = Expression.Parameter(typeof(Component), "dst");
        var typedSrc = Expression.Variable(type, "s");
        var typedDst = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(typedSrc, Expression.Convert(src, type)),
            Expression.Assign(typedDst, Expression.Convert(dst, type)),
        };
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(Instance))
            {
                if (f.IsLiteral) continue;
                // A list or set belongs to its copy: sharing the pristine's would tie every copy
                // together, so each copy keeps its own, emptied.
                if (ClearMethod(f.FieldType) is MethodInfo clear)
                {
                    var own = Expression.Field(typedDst, f);
                    body.Add(Expression.IfThen(Expression.NotEqual(own, Expression.Constant(null, f.FieldType)), Expression.Call(own, clear)));
                    continue;
                }
                if (!f.IsInitOnly)
                    body.Add(Expression.Assign(Expression.Field(typedDst, f), Expression.Field(typedSrc, f)));
            }
        body.Add(Expression.Empty());
        var block = Expression.Block([typedSrc, typedDst], body);
        return Expression.Lambda<Action<Component, Component>>(block, src, dst).Compile();
    }
}
