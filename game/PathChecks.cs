using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// The files and folders the command line names, checked before the run touches any of them: no
/// empty name, nothing but a regular file where a file is read or replaced (a device, pipe or socket
/// is refused, never read, renamed or written over), and no two options naming one file, so a run
/// cannot write its report over its own recording or preferences.
/// </summary>
public static class PathChecks
{
    /// <summary>Why the paths of <paramref name="o"/> cannot be used, or null.</summary>
    public static string? Problem(GameOptions o)
    {
        foreach (var (option, value) in (ReadOnlySpan<(string, string?)>)
            [("--prefs", o.PrefsPath), ("--record", o.RecordPath), ("--replay", o.ReplayPath), ("--report", o.ReportPath),
             ("--screenshot", o.ScreenshotPath), ("--export-assets", o.ExportAssetsDir), ("--assets", o.AssetsDir)])
        {
            if (value != null && value.Trim().Length == 0) return $"{option} wants a name, not an empty text";
        }

        if (o.ReplayPath != null && FileKinds.Of(o.ReplayPath) != PathKind.File)
            return $"--replay: {o.ReplayPath} {InputFile.Problem(o.ReplayPath) ?? "cannot be read"}";
        foreach (var (option, value) in (ReadOnlySpan<(string, string?)>)
            [("--prefs", o.PrefsPath), ("--record", o.RecordPath), ("--report", o.ReportPath == "-" ? null : o.ReportPath), ("--screenshot", o.ScreenshotPath)])
        {
            if (value == null) continue;
            switch (FileKinds.Of(value))
            {
                case PathKind.Folder:
                    return option == "--prefs"
                        ? $"--prefs wants a file, and {value} is a folder (for instance {Path.Combine(value, "prefs.json")})"
                        : $"{option} wants a file, and {value} is a folder";
                case PathKind.Special:
                    return $"{option}: {value} is not a regular file (a device, pipe or socket); the game only writes its own files";
            }
        }
        if (o.ExportAssetsDir != null && FileKinds.Of(o.ExportAssetsDir) is PathKind.File or PathKind.Special)
            return $"--export-assets wants a folder, and {o.ExportAssetsDir} is a file";

        // Every file the run reads or writes, by the option that names it.
        var files = new List<(string Option, string Path)>(5);
        if (o.PrefsPath != null) files.Add(("--prefs", o.PrefsPath));
        else if (!o.Headless && o.ReplayPath == null && JsonFilePreferences.DefaultPath() is { } prefs) files.Add(("the preferences file", prefs));
        if (o.RecordPath != null) files.Add(("--record", o.RecordPath));
        if (o.ReplayPath != null) files.Add(("--replay", o.ReplayPath));
        if (o.ReportPath != null && o.ReportPath != "-") files.Add(("--report", o.ReportPath));
        if (o.ScreenshotPath != null) files.Add(("--screenshot", o.ScreenshotPath));
        for (int i = 0; i < files.Count; i++)
            for (int j = i + 1; j < files.Count; j++)
                if (FileKinds.Same(files[i].Path, files[j].Path))
                    return $"{files[i].Option} and {files[j].Option} name the same file ({files[j].Path})";
        foreach (var (option, value) in (ReadOnlySpan<(string, string?)>)
            [("--record", o.RecordPath), ("--report", o.ReportPath == "-" ? null : o.ReportPath), ("--screenshot", o.ScreenshotPath)])
        {
            if (value != null && OwnFiles.Owner(value, o) is string what)
                return $"{option}: {value} is {what}; the game never writes over its own files (name another file)";
        }
        return null;
    }

}
