/*
 * Checks how ScreenshotFolder chooses the folder, names a new shot and shortens a path for
 * display. A temporary folder plays the part of HOME, and the environment is handed in as a lookup
 * function, so the user's real settings have no influence.
 */
using NovaPatrol.Desktop;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>Where the screenshot key saves, which needs no window to check.</summary>
public sealed class ScreenshotFolderTests : IDisposable
{
    readonly string home = Path.Combine(Path.GetTempPath(), "novapatrol-shots-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Creates .config along with home, as the first test writes user-dirs.dirs into it.
    /// </summary>
    public ScreenshotFolderTests() => Directory.CreateDirectory(Path.Combine(home, ".config"));

    public void Dispose() => Directory.Delete(home, recursive: true);

    [Theory]
    // XDG_PICTURES_DIR, the line in ~/.config/user-dirs.dirs (null: no file), the folder under HOME
    [InlineData("/srv/pics", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/srv/pics/novapatrol")]
    [InlineData(null, "XDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"", "~/Bilder/novapatrol")]
    [InlineData(null, null, "~/Pictures/novapatrol")]
    [InlineData("relative/pics", null, "~/Pictures/novapatrol")]
    public void Screenshots_go_to_the_users_pictures_folder(string? variable, string? userDirs, string expected)
    {
        // The leading comment, and in one case an entry for another folder, must be passed over to
        // reach the pictures line.
        if (userDirs != null) File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "# written by xdg-user-dirs-update\n" + userDirs + "\n");
        // A null variable counts as unset, and names not listed here give null as well.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_PICTURES_DIR"] = variable };
        string folder = ScreenshotFolder.Resolve(name => env.GetValueOrDefault(name));
        // The tilde in the expected path stands for the temporary home, whose name is not known
        // until the test runs.
        Assert.Equal(expected.Replace("~", home), folder);
    }

    [Fact]
    public void Each_shot_gets_a_new_file_named_by_its_time()
    {
        var at = new DateTime(2026, 12, 24, 7, 36, 17);
        string first = ScreenshotFolder.NewFile(home, at);
        Assert.Equal(Path.Combine(home, "novapatrol-2026-12-24-073617.png"), first);
        // The first name has to exist on disk to be taken; a second shot in the same second then
        // gets -2 instead of overwriting it.
        File.WriteAllText(first, "");
        Assert.Equal(Path.Combine(home, "novapatrol-2026-12-24-073617-2.png"), ScreenshotFolder.NewFile(home, at));
        Assert.Equal("~/Pictures/x.png", ScreenshotFolder.Shown(home + "/Pictures/x.png", home));
    }
}
