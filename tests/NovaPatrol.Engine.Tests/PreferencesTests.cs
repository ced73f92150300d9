/*
 * Checks JsonFilePreferences against real files in a temporary folder: damaged, oversized, linked,
 * locked, unreadable and unwritable ones. A typical test prepares what stands at PrefsPath, opens
 * the preferences, sets a value and opens a second instance to see what reached the disk. Problems
 * must show up as warnings in the shared log rather than as exceptions, so the number of warnings
 * is part of nearly every check. Two helpers hold the common expectations: AssertSetAsideAndUsable
 * for a bad file that can be moved away, and AssertWritesFailQuietly for a place that takes no
 * writes.
 */
using System.Text.Json;

namespace NovaPatrol.Engine.Tests;

/// <summary>Runs only where file permissions bind: root reads and writes whatever the mode bits say.</summary>
public sealed class NeedsPermissionsFactAttribute : FactAttribute
{
    /// <summary>
    /// Sets Skip while the attribute is being built, so the runner reports the test as skipped with
    /// the reason instead of running it.
    /// </summary>
    public NeedsPermissionsFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "mode bits are a Unix matter";
        else if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root")
            Skip = "running as root, which ignores file permissions; the other unreadable and unwritable cases cover it";
    }
}

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each test, so every test gets its own empty
    /// folder and log.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("prefs-test-").FullName;
    /// <summary>
    /// Shared by all the preferences a test opens, so a single warning at the end also means that
    /// reopening the file raised none.
    /// </summary>
    readonly MemoryErrorLog log = new();
    string PrefsPath => Path.Combine(dir, "prefs.json");

    /// <summary>
    /// Some tests take permissions away, and the recursive delete could fail on what they leave.
    /// Folders come first, because a file's mode can't be changed inside a folder that may not be
    /// entered.
    /// </summary>
    public void Dispose()
    {
        foreach (var d in Directory.EnumerateDirectories(dir, "*", SearchOption.AllDirectories))
            Mode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Links are left out because setting a mode follows the link to its target, and some tests
        // leave links whose target doesn't exist.
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            if (!new FileInfo(f).Attributes.HasFlag(FileAttributes.ReparsePoint))
                Mode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Does nothing on Windows, where File.SetUnixFileMode throws.
    /// </summary>
    static void Mode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    /// <summary>
    /// Each case pairs a label with the raw bytes of the file; bytes rather than strings, so that
    /// invalid UTF-8 can be written too. An existing but empty file counts as damaged, unlike a
    /// missing one. One bad value condemns the whole file: 99999999999 is valid JSON but lies above
    /// the int limit of 2147483647.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not JSON", "high score: 1650"u8.ToArray() },
        { "text where a number belongs", """{"high": "2000"}"""u8.ToArray() },
        { "a fraction", """{"high": 16.5}"""u8.ToArray() },
        { "a number beyond an int", """{"high": 99999999999}"""u8.ToArray() },
        { "an object where a number belongs", """{"high": {"value": 1}}"""u8.ToArray() },
        { "a list at the top", "[1650, 1]"u8.ToArray() },
        { "null at the top", "null"u8.ToArray() },
        { "truncated", """{"high": 2000, "mus"""u8.ToArray() },
        { "truncated after a comma", """{"high": 2000,"""u8.ToArray() },
        { "empty", [] },
        { "only blanks", " \n\t"u8.ToArray() },
        { "binary", [0xFF, 0xFE, 0x00, 0x7B, 0x00] },
        { "a byte that is not UTF-8 in a key", [.. "{\"h"u8, 0xE9, .. "\":1}"u8] },
        { "a byte that is not UTF-8 in a text", [.. "{\"high\":\""u8, 0xC3, .. "\"}"u8] },
    };

    [Fact]
    public void A_file_larger_than_any_preferences_file_is_set_aside_unread()
    {
        // The padding alone is MaxBytes long and the JSON around it adds 19 bytes, so the file is
        // just over the limit. It holds a "high" of 1, and getting the default back shows that
        // this value was not used.
        File.WriteAllBytes(PrefsPath, [.. "{\"high\":1,\"pad\":\""u8, .. new byte[JsonFilePreferences.MaxBytes], .. "\"}"u8]);
        var prefs = new JsonFilePreferences(PrefsPath, log);
        AssertSetAsideAndUsable(prefs);
        Assert.Contains("larger than", log.Warnings[0]);
    }

    [Fact]
    public void A_good_file_that_starts_with_a_byte_order_mark_is_read()
    {
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. """{"high": 2000}"""u8]);
        var prefs = new JsonFilePreferences(PrefsPath, log);
        Assert.Equal(2000, prefs.GetInt("high", 0));
        Assert.Empty(log.Warnings);
    }

    [Theory, MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_with_one_warning_and_defaults_are_used(string name, byte[] content)
    {
        // The label only names the case in the test report.
        _ = name;
        File.WriteAllBytes(PrefsPath, content);
        var prefs = new JsonFilePreferences(PrefsPath, log);
        AssertSetAsideAndUsable(prefs);
        // The set-aside copy must match byte for byte, so that the user can still rescue something
        // from it.
        Assert.Equal(content, File.ReadAllBytes(PrefsPath + ".bad"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("link to a fifo")]
    public async Task Anything_but_a_regular_file_in_the_file_s_place_is_left_alone(string kind)
    {
        string fifo = PrefsPath + ".pipe";
        // The folder gets a file inside so that the end of the test can tell whether it was
        // emptied or replaced.
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(PrefsPath);
                File.WriteAllText(Path.Combine(PrefsPath, "inside.txt"), "x");
                break;
            case "fifo": MakeFifo(PrefsPath); break;
            default: MakeFifo(fifo); File.CreateSymbolicLink(PrefsPath, fifo); break;
        }
        // Reading a pipe would wait for a writer for ever: the test must end either way.
        var open = Task.Run(() => new JsonFilePreferences(PrefsPath, log));
        // If the constructor blocks on the pipe, this throws a TimeoutException after ten seconds
        // and the test fails instead of hanging.
        var prefs = await open.WaitAsync(TimeSpan.FromSeconds(10));
        // Nothing can be stored at this path, yet the value must hold in memory, and the failed
        // write must not add a second warning.
        prefs.SetInt("high", 5000);
        Assert.Equal(5000, prefs.GetInt("high", 1650));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("not a regular file", warning);
        Assert.False(File.Exists(PrefsPath + ".bad") || Directory.Exists(PrefsPath + ".bad"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        if (kind == "folder") Assert.True(File.Exists(Path.Combine(PrefsPath, "inside.txt")));
    }

    /// <summary>
    /// Runs the system's mkfifo command and waits for it, since the pipe has to exist before the
    /// preferences are opened. A non-zero exit code fails the test here rather than later with a
    /// confusing result.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void A_link_is_written_through_to_its_target()
    {
        string real = Path.Combine(dir, "real", "mine.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, """{"high": 2000}""");
        File.CreateSymbolicLink(PrefsPath, real);
        var prefs = new JsonFilePreferences(PrefsPath, log);
        Assert.Equal(2000, prefs.GetInt("high", 0));
        prefs.SetInt("high", 3000);
        // Replacing the path itself by a rename would turn the link into a plain file; the write
        // has to replace the target instead. The temporary is therefore looked for in the target's
        // folder.
        Assert.Equal(real, new FileInfo(PrefsPath).LinkTarget);
        Assert.Contains("3000", File.ReadAllText(real));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(real)!, "*.tmp"));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_damaged_file_reached_through_a_link_is_set_aside_in_its_own_folder_and_the_link_stays()
    {
        string real = Path.Combine(dir, "dotfiles", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, "{\"high\": ");
        File.CreateSymbolicLink(PrefsPath, real);

        var prefs = new JsonFilePreferences(PrefsPath, log);
        Assert.Contains("damaged", Assert.Single(log.Warnings));
        // The copy lies beside the target, not beside the link, and the next write creates the
        // target anew through the link that stayed.
        Assert.Equal("{\"high\": ", File.ReadAllText(real + ".bad"));
        prefs.SetInt("high", 3000);
        Assert.Equal(real, new FileInfo(PrefsPath).LinkTarget);
        Assert.Contains("3000", File.ReadAllText(real));
        Assert.False(File.Exists(PrefsPath + ".bad"));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_set_aside()
    {
        // A link that points at itself cannot be opened, by root or anyone.
        File.CreateSymbolicLink(PrefsPath, PrefsPath);
        var prefs = new JsonFilePreferences(PrefsPath, log);
        // The link itself is moved to the .bad name, which leaves the path free for a regular file
        // at the next write.
        AssertSetAsideAndUsable(prefs);
    }

    [NeedsPermissionsFact]
    public void A_file_without_read_permission_is_set_aside()
    {
        File.WriteAllText(PrefsPath, """{"high": 2000}""");
        // Moving a file needs rights on its folder, not on the file, so it can still be set aside
        // although nobody may read it.
        Mode(PrefsPath, UnixFileMode.None);
        var prefs = new JsonFilePreferences(PrefsPath, log);
        AssertSetAsideAndUsable(prefs);
    }

    [Fact]
    public void Every_damaged_file_is_kept_under_the_next_free_number()
    {
        File.WriteAllText(PrefsPath + ".bad", "old");
        File.WriteAllText(PrefsPath, "new {");
        var prefs = new JsonFilePreferences(PrefsPath, log);
        // The .bad file this helper looks for is the old one here; the two lines after it check
        // that the new one went to .bad.1.
        AssertSetAsideAndUsable(prefs);
        Assert.Equal("old", File.ReadAllText(PrefsPath + ".bad"));
        Assert.Equal("new {", File.ReadAllText(PrefsPath + ".bad.1"));
    }

    [Fact]
    public void A_folder_named_like_the_set_aside_file_is_never_deleted()
    {
        // A folder takes up the name just as a file does, so the damaged file has to go to .bad.1.
        Directory.CreateDirectory(PrefsPath + ".bad");
        File.WriteAllText(Path.Combine(PrefsPath + ".bad", "keep.txt"), "mine");
        File.WriteAllText(PrefsPath, "{ broken");
        var prefs = new JsonFilePreferences(PrefsPath, log);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(PrefsPath + ".bad", "keep.txt")));
        Assert.Equal("{ broken", File.ReadAllText(PrefsPath + ".bad.1"));
        Assert.Equal(1650, prefs.GetInt("high", 1650));
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// Expects preferences opened on a bad file and not yet written to, with their warning as the
    /// only one in the log. It checks the defaults first, then stores 2200 and reads it back
    /// through a second instance, which proves that the path is usable again.
    /// </summary>
    void AssertSetAsideAndUsable(JsonFilePreferences prefs)
    {
        Assert.Equal(1650, prefs.GetInt("high", 1650));
        Assert.False(prefs.HasKey("high"));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(PrefsPath, warning);
        Assert.Empty(log.Errors);
        // Path.Exists also reports a link whose target is missing, which File.Exists does not; the
        // self-pointing link ends up here in that state.
        Assert.True(Path.Exists(PrefsPath + ".bad"));
        // The path may be free or hold a file, but nothing else, such as a folder.
        Assert.False(Path.Exists(PrefsPath) && !File.Exists(PrefsPath));

        prefs.SetInt("high", 2200);
        var again = new JsonFilePreferences(PrefsPath, log);
        Assert.Equal(2200, again.GetInt("high", 1650));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Good_values_are_read_back_and_a_missing_file_means_defaults_without_a_warning()
    {
        // Neither folder exists yet. Opening must not create anything, and the first SetInt has to
        // make the folders as well as the file.
        var path = Path.Combine(dir, "not", "yet", "prefs.json");
        var prefs = new JsonFilePreferences(path, log);
        Assert.Equal(1, prefs.GetInt("music", 1));
        Assert.False(File.Exists(path));
        prefs.SetInt("music", 0);
        prefs.SetInt("high", -5);
        prefs.SetInt("keys.bomb.1", 7); // a name with dots comes back whole, not cut at its last dot
        var again = new JsonFilePreferences(path, log);
        Assert.Equal((0, -5), (again.GetInt("music", 1), again.GetInt("high", 1650)));
        Assert.Equal(7, again.GetInt("keys.bomb.1", 0));
        // Cutting "keys.bomb.1" at its last dot would leave a key called "1".
        Assert.False(again.HasKey("1"));
        Assert.True(again.HasKey("music"));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public async Task Every_write_leaves_a_whole_file_and_no_temporary()
    {
        // The leftover has the plain .tmp name, so writes must neither trip over it nor remove it.
        File.WriteAllText(PrefsPath + ".tmp", "left by a crash");
        var prefs = new JsonFilePreferences(PrefsPath, log);
        int torn = 0;
        using var stop = new CancellationTokenSource();
        // A reader racing the writes must only ever see a complete file.
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // A missing file is fine, because the reader may start before the first write. Bad
                // JSON is counted as a torn read, and anything else ends the task and surfaces
                // when it is awaited.
                try
                {
                    var bytes = File.ReadAllBytes(PrefsPath);
                    using var doc = JsonDocument.Parse(bytes);
                }
                catch (FileNotFoundException) { }
                catch (JsonException) { Interlocked.Increment(ref torn); }
            }
        });
        for (int i = 0; i < 150; i++)
        {
            prefs.SetInt("high", i);
            prefs.SetInt($"key{i % 7}", i);
            // Only the crash's leftover: each write's own temporary is gone.
            Assert.Equal([PrefsPath + ".tmp"], Directory.GetFiles(dir, "*.tmp"));
            using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
            Assert.Equal(i, doc.RootElement.GetProperty("high").GetInt32());
        }
        stop.Cancel();
        // Waiting for the reader makes the count final and rethrows whatever ended it early.
        await reader;
        Assert.Equal(0, torn);
        Assert.Empty(log.Warnings);
        var again = new JsonFilePreferences(PrefsPath, log);
        Assert.Equal(149, again.GetInt("high", 0));
        // The loop ends at 149, and the last i with a remainder of 6 is 146 (7 * 20 + 6).
        Assert.Equal(146, again.GetInt("key6", 0));
    }

    /// <summary>
    /// Both instances load the file before either writes, so each holds values that are out of date
    /// by the time it saves. A save must merge just the changed key into what is on disk now.
    /// </summary>
    [Fact]
    public void Two_writers_on_one_file_keep_each_others_changes_and_the_higher_kept_value()
    {
        File.WriteAllText(PrefsPath, """{"high": 100, "music": 1, "volume": 80}""");
        var kept = new HashSet<string> { "high" };
        var mine = new JsonFilePreferences(PrefsPath, log) { KeptHighest = kept };
        var theirs = new JsonFilePreferences(PrefsPath, log) { KeptHighest = kept };
        mine.SetInt("high", 900);
        theirs.SetInt("music", 0);
        // "high" is in KeptHighest, so the stored 900 outlives this 400, although this instance
        // goes on using 400 itself.
        theirs.SetInt("high", 400);
        mine.SetInt("volume", 20);

        var stored = new JsonFilePreferences(PrefsPath, log);
        Assert.Equal((900, 0, 20), (stored.GetInt("high", 0), stored.GetInt("music", 1), stored.GetInt("volume", 0)));
        // Each run still plays on with the values it set itself.
        Assert.Equal((400, 80), (theirs.GetInt("high", 0), theirs.GetInt("volume", 0)));

        // A setting the other window changed since is not put back by this one's next write.
        theirs.SetInt("volume", 60);
        // This instance last set volume to 20. Writing out all its values would undo the other's
        // 60, so only "effects" may change in the file.
        mine.SetInt("effects", 5);
        Assert.Equal((60, 5), (new JsonFilePreferences(PrefsPath, log).GetInt("volume", 0), new JsonFilePreferences(PrefsPath, log).GetInt("effects", 0)));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_write_waits_while_another_window_holds_the_lock_and_then_stores_its_change()
    {
        var prefs = new JsonFilePreferences(PrefsPath, log);
        var other = FileLock.Take(PrefsPath);
        // Without this check a lock that was never taken would make the wait below meaningless.
        Assert.True(other.Held);
        // A thread of its own, so a busy thread pool cannot hold the release past the writer's patience.
        var letGo = new Thread(() => { Thread.Sleep(300); other.Dispose(); });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        letGo.Start();
        prefs.SetInt("high", 700);
        // The lock is let go after about 300 ms. A time under 250 would mean that the write did
        // not wait for it; the gap between the two allows for timer slack.
        Assert.InRange(clock.ElapsedMilliseconds, 250, 2900);
        letGo.Join();
        Assert.Equal(700, new JsonFilePreferences(PrefsPath, log).GetInt("high", 0));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Whatever_stands_at_the_lock_files_place_is_left_as_it_is_and_the_values_are_stored()
    {
        string elsewhere = Path.Combine(dir, "elsewhere.txt");
        // The link points at a file that doesn't exist. Opening the lock through it with a
        // creating mode would bring elsewhere.txt into being, which the test rules out, while the
        // value must be stored all the same.
        File.CreateSymbolicLink(PrefsPath + ".lock", elsewhere);
        var prefs = new JsonFilePreferences(PrefsPath, log);
        prefs.SetInt("high", 3000);
        Assert.Equal(3000, new JsonFilePreferences(PrefsPath, log).GetInt("high", 0));
        Assert.False(File.Exists(elsewhere));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_place_that_cannot_be_written_warns_once_and_keeps_the_values_for_the_run()
    {
        // A file where the folder should be stops any write, even root's.
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "");
        AssertWritesFailQuietly(Path.Combine(blocker, "prefs.json"));
    }

    [NeedsPermissionsFact]
    public void A_read_only_folder_warns_once_and_keeps_the_values_for_the_run()
    {
        var folder = Path.Combine(dir, "locked");
        Directory.CreateDirectory(folder);
        // Read and execute without write: the folder can be listed and entered, but no file can be
        // created in it.
        Mode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        AssertWritesFailQuietly(Path.Combine(folder, "prefs.json"));
    }

    /// <summary>
    /// Three writes fail but only one warning is allowed, so a run on such a disk doesn't fill the
    /// log. The latest values, 3100 and 0, must still be readable from this instance, and no file
    /// or temporary may be left at the path.
    /// </summary>
    void AssertWritesFailQuietly(string path)
    {
        var prefs = new JsonFilePreferences(path, log);
        prefs.SetInt("high", 3000);
        prefs.SetInt("music", 0);
        prefs.SetInt("high", 3100);
        Assert.Single(log.Warnings);
        Assert.Equal(3100, prefs.GetInt("high", 1650));
        Assert.Equal(0, prefs.GetInt("music", 1));
        Assert.False(File.Exists(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void The_default_place_is_in_the_user_s_config_folder()
    {
        var path = JsonFilePreferences.DefaultPath();
        // The folders above "novapatrol" differ by user and system, so only the last two names and
        // the path being absolute are checked.
        Assert.Equal("prefs.json", Path.GetFileName(path));
        Assert.Equal("novapatrol", Path.GetFileName(Path.GetDirectoryName(path)));
        Assert.True(Path.IsPathRooted(path));
    }
}
