using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace NovaPatrol.Engine;

/// <summary>
/// Finds the component fields that data values are written into when an object is built (recycling
/// a pooled copy is <see cref="ComponentState"/>'s).
/// </summary>
public static class FieldSetter
{
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = ComponentTypes.KeptWhole)]
    public static FieldInfo? FindField(Type type, string name)
    {
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var f = t.GetField(name, Instance);
            if (f != null) return f;
        }
        return null;
    }
}
