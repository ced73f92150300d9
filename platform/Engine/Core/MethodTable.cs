using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace NovaPatrol.Engine;

/// <summary>
/// Turns "a method of this component's type, by name" into an open delegate, once per type and
/// name. Scheduled calls and UI controls keep the delegate, so no call is resolved by reflection.
/// </summary>
public static class MethodTable
{
    static readonly ConcurrentDictionary<(Type, string), Action<Component>> cache = new();

    public static Action<Component> Get(Type type, string method)
    {
        if (cache.TryGetValue((type, method), out var found)) return found;
        return cache.GetOrAdd((type, method), static key => Build(key.Item1, key.Item2));
    }

    public static bool Has(Type type, string method) => Find(type, method) != null;

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = ComponentTypes.KeptWhole)]
    static MethodInfo? Find(Type type, string method)
    {
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }

    // Every component class is a reference type, so each Caller<T> runs the one shared code made for
    // Caller<> over reference types, which the build compiled ahead of time holds.
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Caller<T> over a component class runs shared code made ahead of time.")]
    static Action<Component> Build(Type type, string method)
    {
        var info = Find(type, method)
            ?? throw new ArgumentException($"{type.Name} has no method {method}() to call by name");
        // An open-instance delegate of the exact type, wrapped once so callers hold one shape. The
        // wrapper is made through a virtual call on a generic instance, not by invoking a method
        // through reflection: repeated reflection calls make code at run time.
        var caller = (Caller)Activator.CreateInstance(typeof(Caller<>).MakeGenericType(type))!;
        return caller.Wrap(info);
    }

    abstract class Caller
    {
        public abstract Action<Component> Wrap(MethodInfo info);
    }

    sealed class Caller<T> : Caller where T : Component
    {
        public override Action<Component> Wrap(MethodInfo info)
        {
            var call = info.CreateDelegate<Action<T>>();
            return c => call((T)c);
        }
    }
}
