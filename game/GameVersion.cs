using System.Reflection;
using System.Security.Cryptography;
using System.Text;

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
        var ids = new StringBuilder();
        foreach (var assembly in (ReadOnlySpan<Assembly>)[typeof(NovaPatrol.Engine.World).Assembly, typeof(NovaPatrol.Scripts.menu).Assembly, typeof(GameVersion).Assembly])
            ids.Append(assembly.ManifestModule.ModuleVersionId.ToString("N"));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(ids.ToString())))[..8];
    }
}
