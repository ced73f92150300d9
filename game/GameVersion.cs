using System.Reflection;

namespace NovaPatrol.Game;

/// <summary>The game's version, as --version prints it, and the build a recording keeps.</summary>
public static class GameVersion
{
    public static readonly string Text =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>
    /// The version and a digest of the code that decides play (engine, scripts, game), so that two
    /// builds of one version that play differently tell each other's recordings apart. The builds are
    /// deterministic: the same sources give the same digest.
    /// </summary>
    public static readonly string Build = Text + "+" + CodeDigest();

    static string CodeDigest()
    {
        // FNV-1a over the modules' ids: telling builds apart needs no cryptographic hash, and the
        // system's crypto library would add about 5 MB to the window's memory for this one call.
        ulong h = 14695981039346656037;
        Span<byte> id = stackalloc byte[16];
        foreach (var assembly in (ReadOnlySpan<Assembly>)[typeof(NovaPatrol.Engine.World).Assembly, typeof(NovaPatrol.Scripts.menu).Assembly, typeof(GameVersion).Assembly])
        {
            assembly.ManifestModule.ModuleVersionId.TryWriteBytes(id);
            foreach (byte b in id) h = (h ^ b) * 1099511628211;
        }
        return ((uint)(h ^ (h >> 32))).ToString("x8");
    }
}
