using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace NovaPatrol.Engine;

/// <summary>
/// Which frame hooks a component class overrides, worked out once per class: most components
/// override one or none, and a call that does nothing still costs a virtual call and a try a frame.
/// </summary>
internal static class FrameHooksOf
{
    // Components are made on workers too (the scene is read once ahead while the window opens).
    static readonly ConcurrentDictionary<Type, FrameHooks> known = new();

    public static FrameHooks Type(Type type) => known.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.Update)) ? FrameHooks.Update : FrameHooks.None)
        | (Overrides(t, nameof(Component.FixedUpdate)) ? FrameHooks.FixedUpdate : FrameHooks.None));

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = ComponentTypes.KeptWhole)]
    static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Public | BindingFlags.Instance, System.Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
