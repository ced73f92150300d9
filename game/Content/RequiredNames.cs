using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// Another assets folder may change what the objects and templates hold, but it must keep every one
/// the shipped data has: the game's code looks them up by name, and a missing one would only fail in
/// the middle of play. Checked before anything is built, against the names in the shipped files.
/// </summary>
public static class RequiredNames
{
    public static void Check(AssetFolder given, List<ObjectDef> templates, SceneLoader.SceneFile scene, AssetFolder shipped, SceneLoader reader)
    {
        if (string.Equals(given.Root, shipped.Root, StringComparison.Ordinal)) return;
        var have = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in templates) have.Add(t.Name);
        foreach (var t in reader.ReadTemplates(shipped.TemplatesPath))
            if (!have.Contains(t.Name))
                throw new RunFailure(ExitCodes.BadAssets, $"{given.TemplatesPath}: template \"{t.Name}\" is missing");

        have.Clear();
        Collect(scene.Objects, have);
        var want = new HashSet<string>(StringComparer.Ordinal);
        Collect(reader.ReadScene(shipped.ScenePath).Objects, want);
        foreach (var name in want)
            if (!have.Contains(name))
                throw new RunFailure(ExitCodes.BadAssets, $"{given.ScenePath}: object \"{name}\" is missing");
    }

    static void Collect(List<ObjectDef> objects, HashSet<string> into)
    {
        foreach (var o in objects)
        {
            into.Add(o.Name);
            Collect(o.Children, into);
        }
    }
}
