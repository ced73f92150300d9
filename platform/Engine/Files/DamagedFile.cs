namespace NovaPatrol.Engine;

/// <summary>Sets a damaged file aside so that nothing of it is lost and defaults can take its place.</summary>
public static class DamagedFile
{
    /// <summary>
    /// Moves <paramref name="path"/> to the first free name of <c>.bad</c>, <c>.bad.1</c>, ... (every
    /// damaged file is kept) and says what happened, for the one warning its reader logs. Reached
    /// through a link, the damaged file is the one the link names: it is set aside in its own folder
    /// and the link stays, to be written through as a healthy link is.
    /// </summary>
    public static string SetAside(string path)
    {
        try
        {
            path = AtomicFile.Resolve(Path.GetFullPath(path));
            string bad = path + ".bad";
            for (int n = 1; FileKinds.Of(bad) != PathKind.Missing || File.Exists(bad) || Directory.Exists(bad); n++)
            {
                if (n > 1000) throw new IOException("too many set-aside files");
                bad = $"{path}.bad.{n}";
            }
            File.Move(path, bad);
            return $"moved it to {bad}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not move it aside ({e.Message.TrimEnd('.')})";
        }
    }
}
