using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using NovaPatrol.Engine;
using NovaPatrol.Scripts;

namespace NovaPatrol.Game;

/// <summary>
/// Compiles the frame's loops (the engine's and the scripts' methods marked to be compiled optimised
/// at their first call) on workers, one method each, while the session loads. A headless run is a
/// fraction of a second long: compiling them on the main thread in its first frames cost it several
/// milliseconds. Compiling changes nothing the game does; a loop the workers have not finished when
/// the first frame needs it is simply waited for or compiled there as before.
/// </summary>
public static class LoopCompiler
{
    const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public
        | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = GameSession.ReflectionOverOwnCode)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = GameSession.ReflectionOverOwnCode)]
    public static void Start()
    {
        // Compiled ahead of time there is nothing left to compile.
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            foreach (var assembly in (ReadOnlySpan<Assembly>)[typeof(World).Assembly, typeof(ScriptRegistry).Assembly])
                foreach (var type in TypesOf(assembly))
                {
                    if (type.IsGenericTypeDefinition) continue;
                    foreach (var method in type.GetMethods(All))
                    {
                        if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) == 0
                            || method.IsAbstract || method.ContainsGenericParameters) continue;
                        ThreadPool.QueueUserWorkItem(static m =>
                        {
                            try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                            catch (Exception) { }
                        }, method, preferLocal: false);
                    }
                }
        }, null);
    }

    // A worker's fault would end the process: a type that cannot be loaded is simply not compiled ahead.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = GameSession.ReflectionOverOwnCode)]
    static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }
}
