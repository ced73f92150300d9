using System.Reflection;

namespace NovaPatrol.Game;

/// <summary>The game's version, as --version prints it, and the build a recording keeps.</summary>
public static class GameVersion
{
    public static readonly string Text =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>
    /// The version and a digest of the source that decides play (engine, house ads, scripts, game and
    /// the shipped data), taken at build time: two builds of one version that play differently tell
    /// each other's recordings apart, and the same source gives the same id on every system.
    /// </summary>
    public static readonly string Build = Text + "+" + PlayCode.Digest;
}
