using System.Reflection;
using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// The game-state record and the run counters, read from the scripts' static fields for the report,
/// and the reset of all script statics before a world is built. Looked up by name once per run, so
/// the host builds and runs whatever stage the scripts are at.
/// </summary>
static class ScriptState
{
    const string ScriptsAssembly = "NovaPatrol.Scripts";

    public static void ResetStatics()
    {
        var reset = Type.GetType($"NovaPatrol.Scripts.GameStatics, {ScriptsAssembly}")
            ?.GetMethod("Reset", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, Type.EmptyTypes);
        reset?.Invoke(null, null);
    }

    public static int? MenuInt(string field) => Read($"NovaPatrol.Scripts.menu, {ScriptsAssembly}", field);
    public static int? StatsInt(string field) => Read($"NovaPatrol.Scripts.GameStats, {ScriptsAssembly}", field);

    static int? Read(string typeName, string field)
    {
        var f = Type.GetType(typeName)?.GetField(field, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static);
        if (f == null) return null;
        var v = f.GetValue(null);
        return v switch { int i => i, long l => (int)l, float x => (int)x, _ => null };
    }

    public static int AliensAlive(World world) => world.CountWithTag("alien");
}
