/*
 * Checks how screenshot files are named, in a temporary home of its own; the time is passed in, so
 * the expected names can be written out in full.
 */
using NovaPatrol.Desktop;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>The screenshot key's file names, which need no window to check (the folder: GamePlacesTests).</summary>
public sealed class ScreenshotFolderTests : IDisposable
{
    readonly string home = Path.Combine(Path.GetTempPath(), "novapatrol-shots-" + Guid.NewGuid().ToString("N"));

    public ScreenshotFolderTests() => Directory.CreateDirectory(Path.Combine(home, ".config"));

    public void Dispose() => Directory.Delete(home, recursive: true);

    [Fact]
    public void Each_shot_gets_a_new_file_named_by_its_time()
    {
        var at = new DateTime(2026, 12, 24, 7, 36, 17);
        string first = ScreenshotFolder.NewFile(home, at);
        Assert.Equal(Path.Combine(home, "novapatrol-2026-12-24-073617.png"), first);
        // An empty file is enough to take the name, so the next call for the same second has to
        // move on to "-2".
        File.WriteAllText(first, "");
        Assert.Equal(Path.Combine(home, "novapatrol-2026-12-24-073617-2.png"), ScreenshotFolder.NewFile(home, at));
        Assert.Equal("~/Pictures/x.png", ScreenshotFolder.Shown(home + "/Pictures/x.png", home));
    }
}
