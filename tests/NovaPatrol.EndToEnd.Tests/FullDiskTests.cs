using System.Diagnostics;
using NovaPatrol.Game;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>A small file system of its own, filled to the last byte, for the cases a full disk makes.</summary>
public sealed class FullDisk : IDisposable
{
    public FullDisk()
    {
        Root = Directory.CreateTempSubdirectory("novapatrol-full-").FullName;
        if (!Mount(Root)) throw new InvalidOperationException("cannot mount a small file system");
        // Fill it: a full disk takes no byte more.
        using var filler = new FileStream(Path.Combine(Root, "filler"), FileMode.Create);
        var block = new byte[4096];
        try { while (true) { filler.Write(block); filler.Flush(); } }
        catch (IOException) { }
    }

    public string Root { get; }

    public static bool Mount(string at)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", "size=64k", "tmpfs", at]) { RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public void Dispose()
    {
        using (var p = Process.Start("umount", [Root])) p.WaitForExit();
        Directory.Delete(Root, recursive: true);
    }
}

/// <summary>Runs where the test may mount a small file system (root on Linux); says why when it cannot.</summary>
public sealed class NeedsFullDiskFactAttribute : FactAttribute
{
    public NeedsFullDiskFactAttribute()
    {
        string probe = Directory.CreateTempSubdirectory("novapatrol-mount-probe-").FullName;
        try
        {
            if (!FullDisk.Mount(probe)) Skip = "cannot mount a small file system here (needs root on Linux), so no full disk to write to";
            else using (var p = Process.Start("umount", [probe])) p.WaitForExit();
        }
        finally { Directory.Delete(probe, recursive: true); }
    }
}

/// <summary>What the game writes on a full disk: a clear failure, and no half file or temporary file left behind.</summary>
public sealed class FullDiskTests
{
    static (int Code, string Err) Run(params string[] args)
    {
        var stderr = new StringWriter();
        int code = GameProgram.Run(args, new StringWriter(), stderr);
        return (code, stderr.ToString());
    }

    [NeedsFullDiskFact]
    public void A_report_or_an_export_that_does_not_fit_fails_with_one_line_and_leaves_nothing_behind()
    {
        using var disk = new FullDisk();
        var (code, err) = Run("--headless", "--frames", "5", "--report", Path.Combine(disk.Root, "report.json"));
        Assert.Equal(ExitCodes.BadCommandLine, code);
        Assert.Contains("cannot write the report", err);

        (code, err) = Run("--export-assets", Path.Combine(disk.Root, "export"));
        Assert.Equal(ExitCodes.BadCommandLine, code);
        Assert.Contains("cannot write the assets", err);

        Assert.Empty(Directory.GetFiles(disk.Root, "*.tmp", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(disk.Root, "report.json"));
    }
}
