/*
 * Runs the game program in-process with string writers in place of the console, then checks exit
 * codes, error text and JSON reports. Run is the common path: it points the program at a
 * preferences file in the test's temporary folder. Report builds on it for headless runs and
 * strips the timing fields so that two runs can be compared as text. Tests that must choose the
 * preferences themselves call GameProgram.Run directly, and two smaller ones go straight to
 * CommandLine.Parse and WavFile.Parse. Malformed recordings, spoiled assets and bad arguments come
 * from theory tables, each row pairing an input with words the error must contain.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using NovaPatrol.Game;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>The executable as a user meets it: runs by command line, reports, recordings and replays, and its exit codes.</summary>
public sealed class HostTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh GUID gives every case its own
    /// folder and leftovers of one cannot reach another.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "novapatrol-host-" + Guid.NewGuid().ToString("N"));

    public HostTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// xUnit calls this after each test case, passed or failed. An IOException while deleting is
    /// swallowed so that a file still in use does not turn a passing test into a failure; other
    /// exceptions still surface.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    string InDir(string name) => Path.Combine(dir, name);

    (int Code, string Out, string Err) Run(params string[] args)
    {
        // Added to every call, so a test that passes its own --prefs, or means to pass none, must
        // call GameProgram.Run itself.
        var all = new List<string>(args) { "--prefs", InDir("prefs.json") };
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameProgram.Run(all.ToArray(), stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>The report of a headless run, less the fields that depend on the machine's speed.</summary>
    JsonObject Report(params string[] args)
    {
        // The "-" sends the report to standard output, which is why the captured output can be
        // parsed as JSON below.
        var (code, output, err) = Run([.. args, "--headless", "--report", "-"]);
        // Checked before parsing: a failed run may leave no JSON, and the parse error would then
        // hide the program's own message.
        Assert.True(code == 0, $"exit {code}: {err}");
        var report = JsonNode.Parse(output)!.AsObject();
        // These fields differ between two identical runs, so leaving one in would break every
        // comparison of reports made through Text.
        foreach (var field in RunReport.WallClockFields) report.Remove(field);
        return report;
    }

    /// <summary>
    /// Reports are compared as indented text, so the order of fields counts too, and a failed
    /// assertion shows the differing line.
    /// </summary>
    static string Text(JsonObject o) => o.ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    [Fact]
    public void The_same_seed_and_input_give_the_same_report_and_a_recording_replays_its_run_exactly()
    {
        // The pilot plays a minute: games start, ships are lost, aliens spawn and die.
        string recording = InDir("run.replay");
        // Four runs feed the comparisons: a recorded one, the same without recording (recording
        // must not change the game), and two replays of the one file (replaying must not alter
        // it). The replays get neither seed nor pilot on the command line, so both must come from
        // the recording.
        var played = Report("--seed", "42", "--autoplay", "--seconds", "60", "--record", recording);
        var again = Report("--seed", "42", "--autoplay", "--seconds", "60");
        var replayed = Report("--replay", recording);
        var replayedAgain = Report("--replay", recording);

        Assert.True((int)played["gamesStarted"]! >= 1, Text(played));
        // Guards against an empty proof: reports of a run in which hardly anything happened would
        // be equal as well.
        Assert.True((int)played["spawns"]! > 100, Text(played));
        Assert.Equal(0, (int)played["exceptions"]!);
        Assert.Equal(Text(played), Text(again));
        Assert.Equal(Text(played), Text(replayed));
        Assert.Equal(Text(replayed), Text(replayedAgain));

        // Another seed is another game.
        var other = Report("--seed", "43", "--autoplay", "--seconds", "60");
        Assert.NotEqual(Text(played), Text(other));
    }

    [Fact]
    public void A_replay_starts_from_the_stored_values_its_recording_began_with_and_writes_none_back()
    {
        // The high score is set far above zero so that it can be told from both a default and the
        // 7 written later.
        File.WriteAllText(InDir("prefs.json"), "{\"high\": 400000, \"consentAnswered\": 1}");
        string recording = InDir("prefs.replay");
        var played = Report("--seed", "5", "--autoplay", "--seconds", "40", "--record", recording);

        // Later the player's file holds other values, and the privacy notice was never answered.
        const string later = "{\"high\": 7}";
        // Replaces the file only after the recording is finished, so a replay that read the
        // player's file would report from 7 instead of 400000.
        File.WriteAllText(InDir("prefs.json"), later);
        var replayed = Report("--replay", recording);

        Assert.Equal(Text(played), Text(replayed));
        Assert.Equal(400000, (int)replayed["highScore"]!);
        // Compares the raw text, so even rewriting the same values in another layout would fail.
        Assert.Equal(later, File.ReadAllText(InDir("prefs.json")));
    }

    [Fact]
    public void A_headless_run_without_a_prefs_file_leaves_the_players_stored_values_alone()
    {
        string config = InDir("config");
        string? saved = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // Environment variables belong to the whole process, so the old value is put back in the
        // finally block; otherwise a failed assertion would leave later tests with this folder.
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            // Calls the program directly because Run would add --prefs, and the case under test is
            // the one without it.
            int code = GameProgram.Run(["--headless", "--autoplay", "--seconds", "30", "--seed", "3"], stdout, stderr);
            Assert.True(code == 0, stderr.ToString());
            Assert.False(File.Exists(Path.Combine(config, "novapatrol", "prefs.json")));
            // Nor its log: nothing at all in the player's folder.
            Assert.False(Directory.Exists(config));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", saved);
        }
    }

    [Fact]
    public void A_replay_can_stop_early_and_the_seed_on_the_command_line_wins_over_the_recorded_one()
    {
        string recording = InDir("run.replay");
        Report("--seed", "5", "--autoplay", "--frames", "900", "--record", recording);
        Assert.Equal(900, ReplayFile.Read(recording).Frames);

        // The explicit 300 frames must override the 900 recorded, and the shortened replay must
        // equal a live run of 300 frames with the same seed.
        var part = Report("--replay", recording, "--frames", "300");
        var direct = Report("--seed", "5", "--autoplay", "--frames", "300");
        Assert.Equal(300, (int)part["frames"]!);
        Assert.Equal(Text(direct), Text(part));

        var reseeded = Report("--replay", recording, "--seed", "6");
        Assert.Equal(6UL, (ulong)reseeded["seed"]!);
    }

    /// <summary>
    /// A valid header and two valid frames, from which the table below builds its rows, so that
    /// only the line under test is at fault.
    /// </summary>
    const string Header = "{\"seed\":1,\"version\":1,\"game\":\"NovaPatrol\",\"desktop\":1,\"accel\":0,\"dpi\":96,\"sw\":480,\"sh\":686}";
    const string Frame0 = "{\"f\":0,\"dt\":0.016666668,\"k\":0}";
    const string Frame1 = "{\"f\":1,\"dt\":0.016666668,\"k\":0}";

    public static TheoryData<string[], int, string> BrokenRecordings => new()
    {
        { [], 1, "empty file" },
        { ["{\"seed\":1}", Frame0], 1, "version: missing" },
        { ["{\"seed\":1,\"version\":9}", Frame0], 1, "version 9" },
        { ["{\"seed\":-1,\"version\":1}", Frame0], 1, "seed: must be a whole number" },
        { [Header, Frame0, "{\"f\":1,\"dt\":0.0166"], 3, "not JSON" },
        { [Header, Frame0, "[1,2]"], 3, "JSON object" },
        { [Header, Frame0, "{\"f\":2,\"dt\":0.0166}"], 3, "frame 2 where frame 1" },
        { [Header, Frame0, "{\"f\":1}"], 3, "\"dt\" is missing" },
        { [Header, Frame0, "{\"f\":1,\"dt\":-1}"], 3, "\"dt\"" },
        { [Header, Frame0, "{\"f\":1,\"dt\":0.0166,\"k\":\"left\"}"], 3, "\"k\"" },
        { [Header, Frame0, "{\"f\":1,\"dt\":0.0166,\"jump\":1}"], 3, "unknown field \"jump\"" },
        { [Header, Frame0, "", Frame1], 3, "empty line" },
        // Read a piece at a time, a recording may still not hold a line without end.
        { [Header, Frame0, "{\"f\":1,\"dt\":0.0166,\"k\":" + new string('1', 70000) + "}"], 3, "longer than 65536 bytes" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecordings))]
    public void A_malformed_recording_is_refused_with_exit_2_and_the_line_number(string[] lines, int line, string says)
    {
        string path = InDir("broken.replay");
        // Ends each line with a line break, so the cut-off JSON row is a complete line with broken
        // content. An empty array gives a file of no bytes.
        File.WriteAllLines(path, lines);
        var (code, _, err) = Run("--headless", "--replay", path);
        Assert.Equal(ExitCodes.BadCommandLine, code);
        Assert.Contains($"line {line}:", err);
        Assert.Contains(says, err);
        // Stack trace lines start this way; a user should get a message, not an exception dump.
        Assert.DoesNotContain("   at ", err);
    }

    /// <summary>
    /// Stores the text uncompressed so that a cut leaves a readable start. For the 24-byte cut, 10
    /// bytes of gzip header and 5 of block header leave 9 bytes of JSON. The inner using must end
    /// before ToArray, since closing the zip stream writes its last block and trailer.
    /// </summary>
    static byte[] Gzip(string text)
    {
        using var bytes = new MemoryStream();
        using (var zip = new System.IO.Compression.GZipStream(bytes, System.IO.Compression.CompressionLevel.NoCompression)) zip.Write(System.Text.Encoding.UTF8.GetBytes(text));
        return bytes.ToArray();
    }

    public static TheoryData<byte[], string> NothingToRead => new()
    {
        { [0x1f, 0x8b, 0x08, 0x00, .. "garbage"u8], "the compressed data is damaged" },
        { [0x1f, 0x8b], "the compressed data is damaged" },
        // Cut inside its first line: a piece of the header comes out, and it is not the header's fault.
        { Gzip("{\"seed\":1,\"version\":2,\"game\":\"NovaPatrol\",\"desktop\":1}\n{}\n")[..24], "the compressed data is damaged or cut short" },
        // A whole gzip stream of nothing (what gzip makes of an empty file) is empty, not damaged.
        { [0x1f, 0x8b, 0x08, 0x00, 0, 0, 0, 0, 0, 0x03, 0x03, 0x00, 0, 0, 0, 0, 0, 0, 0, 0], "empty file" },
    };

    [Theory]
    [MemberData(nameof(NothingToRead))]
    public void A_recording_without_a_whole_first_line_says_whether_it_is_empty_or_damaged(byte[] content, string says)
    {
        string path = InDir("nothing.npr");
        File.WriteAllBytes(path, content);
        var (code, _, err) = Run("--headless", "--replay", path);
        Assert.Equal(ExitCodes.BadCommandLine, code);
        Assert.Contains("line 1: " + says, err);
    }

    /// <summary>A private copy of the game's data files to spoil.</summary>
    string CopyOfAssets(string name = "assets")
    {
        // Only the JSON files at the top of the assets folder are copied, so a test that needs a
        // sound folder has to create it.
        string root = Path.Combine(AppContext.BaseDirectory, "assets");
        string copy = InDir(name);
        Directory.CreateDirectory(copy);
        foreach (var f in Directory.GetFiles(root, "*.json")) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        return copy;
    }

    /// <summary>
    /// Each replacement but the third keeps the shape of the file and changes one name or field.
    /// The third turns "objects": … into "objects":{},"x": …, so the text stays valid JSON while
    /// the objects entry becomes an empty object and the old content moves under "x".
    /// </summary>
    public static TheoryData<string, string, string, string> SpoiledData => new()
    {
        // file, text to find, its replacement, what the message must name
        { "scene.json", "\"type\": \"menu\"", "\"type\": \"menuu\"", "object \"menu\"" },
        { "templates.json", "\"name\": \"wave\"", "\"name\": \"wave\", \"colour\": 1", "template \"wave\"" },
        { "scene.json", "\"objects\"", "\"objects\":{},\"x\"", "scene.json" },
        // What the game's code looks up by name may not go missing.
        { "templates.json", "\"name\": \"g2\"", "\"name\": \"g2x\"", "template \"g2\" is missing" },
        { "scene.json", "\"name\": \"myShip\"", "\"name\": \"myShipx\"", "object \"myShip\" is missing" },
    };

    [Theory]
    [MemberData(nameof(SpoiledData))]
    public void Bad_scene_data_ends_the_run_with_exit_4_naming_the_file_and_the_entry(string file, string find, string replace, string names)
    {
        string assets = CopyOfAssets();
        string path = Path.Combine(assets, file);
        string text = File.ReadAllText(path);
        // Fails here with a clear reason if the data file no longer holds the text; otherwise
        // ReplaceFirst would get an index of -1 and throw.
        Assert.Contains(find, text);
        File.WriteAllText(path, ReplaceFirst(text, find, replace));

        var (code, _, err) = Run("--headless", "--frames", "1", "--assets", assets);
        Assert.Equal(ExitCodes.BadAssets, code);
        Assert.Contains(file, err);
        Assert.Contains(names, err);
        Assert.DoesNotContain("   at ", err);
    }

    /// <summary>
    /// Changes the first match only, so one entry is spoiled even if the same text occurs again.
    /// The caller must make sure that the text is present.
    /// </summary>
    static string ReplaceFirst(string text, string find, string replace)
    {
        int i = text.IndexOf(find, StringComparison.Ordinal);
        return text[..i] + replace + text[(i + find.Length)..];
    }

    [Fact]
    public void Missing_data_files_and_a_broken_sound_file_are_asset_errors()
    {
        string assets = CopyOfAssets();
        File.Delete(Path.Combine(assets, "templates.json"));
        var (code, _, err) = Run("--headless", "--frames", "1", "--assets", assets);
        Assert.Equal(ExitCodes.BadAssets, code);
        Assert.Contains("templates.json", err);

        // Needs a second folder: the first has lost its templates file, and File.Copy refuses to
        // overwrite the files still there.
        assets = CopyOfAssets("assets2");
        Directory.CreateDirectory(Path.Combine(assets, "sound"));
        // The RIFF and WAVE marks are in place, but what follows is four bytes, too short for a
        // chunk's name and size.
        File.WriteAllBytes(Path.Combine(assets, "sound", "killPop.wav"), "RIFF\0\0\0\0WAVEjunk"u8.ToArray());
        (code, _, err) = Run("--headless", "--frames", "1", "--assets", assets);
        Assert.Equal(ExitCodes.BadAssets, code);
        Assert.Contains("killPop.wav", err);
    }

    /// <summary>
    /// Each row holds the arguments and words the error must contain. In the row with " 5" and " x"
    /// the message must name --seed, which shows that the padded seconds were accepted. The last
    /// row has a valid command line and fails only on writing, as /proc takes no new folders.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--frobnicate"], "--frobnicate" },
        { ["--frames", "many"], "many" },
        { ["--headless"], "--headless needs" },
        { ["--headless", "--frames", "0"], "--frames" },
        { ["--headless", "--seconds", "-3"], "--seconds must be more than 0" },
        { ["--headless", "--seconds", "2147483648"], "less than 10000000 (about 115 days of game time), not 2147483648" },
        { ["--headless", "--seconds", " 5", "--seed", " x"], "--seed wants a whole number" },
        { ["--size", "800by600"], "--size" },
        { ["--vsync", "maybe"], "--vsync wants on or off" },
        { ["--windowed", "--fullscreen"], "exclude" },
        { ["--headless", "--frames", "1", "--report", "/proc/no/such/report.json"], "cannot write the report" },
    };

    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--vsync", "on" }, true)]
    [InlineData(new[] { "--vsync", "off" }, false)]
    public void Vsync_is_on_unless_turned_off(string[] args, bool vsync)
    {
        // Parses without running, since without --headless a real run would try to open a window.
        Assert.Equal(CommandLine.Outcome.Run, CommandLine.Parse(args, new StringWriter(), new StringWriter(), out var options, out _));
        Assert.Equal(vsync, options.Vsync);
    }

    [Fact]
    public void A_folder_given_as_the_preferences_file_is_refused_and_left_alone()
    {
        string folder = InDir("settings");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "keep.txt"), "mine");
        var stderr = new StringWriter();
        // Called directly so that the folder is the only --prefs on the command line.
        int code = GameProgram.Run(["--headless", "--frames", "1", "--prefs", folder], new StringWriter(), stderr);
        Assert.Equal(ExitCodes.BadCommandLine, code);
        Assert.Contains("is a folder", stderr.ToString());
        Assert.Equal("mine", File.ReadAllText(Path.Combine(folder, "keep.txt")));
        // Together with the check above, this shows the folder was neither emptied nor renamed out
        // of the way.
        Assert.False(Directory.Exists(folder + ".bad"));
    }

    [Fact]
    public void Every_number_option_takes_spaces_around_its_number_alike()
    {
        // Covers a space before, after and on both sides of the number, over three different
        // options.
        var (code, _, err) = Run("--headless", "--seconds", " 1 ", "--frames", " 30", "--seed", " 5 ");
        Assert.True(code == ExitCodes.Done, err);
    }

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_exits_2_saying_what_is_wrong_with_the_usage(string[] args, string says)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(ExitCodes.BadCommandLine, code);
        Assert.Contains(says, err);
        // The failed report write is a fault of the system, not of the arguments, so its row is
        // excused from showing the usage.
        if (!says.StartsWith("cannot", StringComparison.Ordinal)) Assert.Contains("Usage:", err);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData(":987", "")]
    public void Without_a_display_the_window_is_never_opened_and_the_run_exits_3(string display, string wayland)
    {
        // Either value may be null when the variable is unset, and setting null back removes it
        // again, so the finally block restores that state too.
        string? oldX = Environment.GetEnvironmentVariable("DISPLAY"), oldW = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            // Leaves out --headless so that the run goes for a window; the single frame keeps it
            // short should a display answer after all.
            var (code, _, err) = Run("--mute", "--frames", "1");
            Assert.Equal(ExitCodes.NoDisplay, code);
            Assert.StartsWith("no display: ", err.Trim());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", oldX);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", oldW);
        }
    }

    [Fact]
    public void An_artists_stereo_wav_is_mixed_to_mono_and_a_truncated_one_keeps_its_whole_samples()
    {
        // Two frames of stereo: (1000, 3000) and (-2000, 0), then a data chunk that claims more than it holds.
        byte[] wav = Wav(channels: 2, [1000, 3000, -2000, 0], claimExtra: 8);
        // Each output sample is the mean of a left and right pair: (1000 + 3000) / 2 = 2000 and
        // (-2000 + 0) / 2 = -1000. The data chunk claims 16 bytes but holds 8, so the parser has
        // to stop at the end of the file.
        var pcm = WavFile.Parse(wav);
        Assert.Equal(22050, pcm.SampleRate);
        Assert.Equal(new short[] { 2000, -1000 }, pcm.Samples);

        Assert.Throws<InvalidDataException>(() => WavFile.Parse(Wav(channels: 3, [1, 2, 3], 0)));
    }

    /// <summary>
    /// Builds a 16-bit PCM file at 22050 Hz with a 44-byte header; samples are interleaved by
    /// channel. claimExtra enlarges only the size in the data chunk, not the RIFF size or the bytes
    /// written, which makes the file look cut short.
    /// </summary>
    static byte[] Wav(int channels, short[] samples, int claimExtra)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(22050);
        w.Write(22050 * 2 * channels); w.Write((short)(2 * channels)); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2 + claimExtra);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return m.ToArray();
    }
}
