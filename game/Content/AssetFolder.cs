namespace NovaPatrol.Game;

/// <summary>
/// Where the scene data and any artist's files live: a folder given on the command line, else the
/// assets folder copied beside the executable, else the repository's own (a run from the source tree).
/// </summary>
public sealed class AssetFolder
{
    AssetFolder(string root) => Root = root;

    public string Root { get; }
    public string ScenePath => Path.Combine(Root, "scene.json");
    public string TemplatesPath => Path.Combine(Root, "templates.json");
    public string ArtDir => Path.Combine(Root, "art");
    public string SoundDir => Path.Combine(Root, "sound");
    public string FontsDir => Path.Combine(Root, "fonts");

    /// <summary>The file an artist put in place of a generated picture, or null.</summary>
    public string? ArtOverride(string sprite) => Existing(Path.Combine(ArtDir, sprite + ".png"));
    public string? SoundOverride(string clip) => Existing(Path.Combine(SoundDir, clip + ".wav"));

    static string? Existing(string path) => File.Exists(path) ? path : null;

    public static AssetFolder Locate(string? given)
    {
        if (given != null)
        {
            if (!Directory.Exists(given)) throw new RunFailure(ExitCodes.BadAssets, $"assets missing: no folder {given}");
            return new AssetFolder(Path.GetFullPath(given));
        }
        string beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (File.Exists(Path.Combine(beside, "scene.json"))) return new AssetFolder(beside);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "NovaPatrol.slnx")))
                return new AssetFolder(Path.Combine(dir.FullName, "assets"));
        }
        if (Directory.Exists(beside)) return new AssetFolder(beside);
        throw new RunFailure(ExitCodes.BadAssets, $"assets missing: no assets folder beside {AppContext.BaseDirectory}");
    }
}
