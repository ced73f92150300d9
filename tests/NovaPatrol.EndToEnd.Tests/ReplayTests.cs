/*
 * Records short automatic games, then replays, verifies, cuts or rewrites the files and compares
 * the results. Run calls the game in this process with preferences in the test's folder; Recorded
 * and Report build on it, and two runs count as the same game when their reports match as text.
 * Lines, WriteGzip and FullLines take a recording apart and put it together again, so that a test
 * can damage one chosen place. Other tests use GameSession, InputRecorder or FrameClock directly,
 * where they need to look at warnings, scores or a file still being written.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using NovaPatrol.Engine;
using NovaPatrol.Game;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>Recordings as files: checkpoints that verify, a changed frame caught, a cut file still played, the older plain format, a failing disk.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// The random name keeps tests that run side by side apart; xUnit makes a new instance, and so
    /// a new folder, for each case.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "novapatrol-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error must not turn a passed test into
        // a failed one.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    string InDir(string name) => Path.Combine(dir, name);

    (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The preferences are added to each run, which keeps the player's own file out of it. Runs
        // within one test share this file, and the score table beside it.
        int code = GameProgram.Run([.. args, "--prefs", InDir("prefs.json")], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Sends the report to standard output and parses it from there, so nothing else may be printed
    /// on that stream. Fields that depend on the wall clock are taken out, since they would differ
    /// between two runs of the same game.
    /// </summary>
    JsonObject Report(params string[] args)
    {
        var (code, output, err) = Run([.. args, "--report", "-"]);
        Assert.True(code == 0, $"exit {code}: {err}");
        var report = JsonNode.Parse(output)!.AsObject();
        foreach (var field in RunReport.WallClockFields) report.Remove(field);
        return report;
    }

    static string Text(JsonObject o) => o.ToJsonString();

    /// <summary>The pilot's game of <paramref name="seconds"/> seconds, recorded.</summary>
    string Recorded(int seconds, string name = "run.npr", int seed = 7, bool god = false)
    {
        // The defaults matter elsewhere: FullLines writes seed 7 into its header, and the cut test
        // plays seed 7 again for comparison.
        string path = InDir(name);
        var (code, _, err) = Run(["--headless", "--autoplay", "--seed", seed.ToString(), "--seconds", seconds.ToString(), "--record", path, .. god ? ["--god"] : Array.Empty<string>()]);
        Assert.True(code == 0, err);
        return path;
    }

    /// <summary>
    /// Also used on cut files, where it counts on the decoder handing over what it could unpack
    /// before the data ran out; the last line may then be a fragment.
    /// </summary>
    static List<string> Lines(byte[] gzip)
    {
        using var reader = new StreamReader(new GZipStream(new MemoryStream(gzip), CompressionMode.Decompress));
        var lines = new List<string>();
        while (reader.ReadLine() is string l) lines.Add(l);
        return lines;
    }

    static void WriteGzip(string path, IEnumerable<string> lines)
    {
        // Disposing the zip stream writes the gzip trailer and closes the file, so the recording
        // is complete once this returns.
        using var zip = new GZipStream(File.Create(path), CompressionLevel.Fastest);
        foreach (var l in lines) zip.Write(Encoding.UTF8.GetBytes(l + "\n"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_recorded_game_verifies_with_its_checkpoints_and_final_figures(bool god)
    {
        // A ship that takes no damage is part of what the recording must repeat.
        string path = Recorded(65, god: god);
        // 65 s at 60 frames a second is 3900 frames. The marks at 10, 20, 30, 40, 50 and 60 s make
        // six, and the one at the end the seventh.
        var file = ReplayFile.Read(path);
        Assert.True(file.Compressed);
        Assert.Equal(65 * 60, file.Frames);
        // Every 10 s and once more at the end.
        Assert.Equal(7, file.Checkpoints);
        Assert.NotNull(file.EndReport);

        var (code, output, err) = Run("--verify-replay", path);
        Assert.True(code == ExitCodes.Done, err);
        Assert.Contains("7 checkpoints and the final figures match", output);
        Assert.Equal("", err);
    }

    [Theory]
    [InlineData(1, "holds no frame after its header")]   // cut to its header
    [InlineData(301, "holds no checkpoints")]             // five seconds of frames, cut before the first checkpoint
    public void A_recording_with_nothing_to_compare_does_not_pass_as_verified(int lines, string says)
    {
        string cut = InDir("cut.npr");
        // Packing the kept lines again gives an intact gzip file that is merely short, so the
        // refusal comes from what is missing inside and not from a broken stream.
        WriteGzip(cut, Lines(File.ReadAllBytes(Recorded(15))).Take(lines));

        var (code, output, err) = Run("--verify-replay", cut);
        Assert.Equal(ExitCodes.NothingVerified, code);
        Assert.Contains("replay verifies nothing", err);
        Assert.Contains(says, err);
        Assert.DoesNotContain("verifies:", output);
    }

    /// <summary>
    /// Frame 1750 falls at about 29.2 s and frame 2000 at about 33.3 s, so the next ten-second
    /// marks are 30 and 40. A frame moved across a mark needs another expected time.
    /// </summary>
    public static TheoryData<int, string, string> ChangedFrames => new()
    {
        // frame changed, what is put in its place, the first checkpoint after it
        { 1750, "\"dt\":0.05", "at 0:30.0" },
        { 2000, "\"k\":" + (1L << (int)Key.Left), "at 0:40.0" },
    };

    [Theory]
    [MemberData(nameof(ChangedFrames))]
    public void One_changed_frame_fails_at_the_first_checkpoint_after_it_with_exit_5(int frame, string change, string at)
    {
        // FullLines is needed because the recorder leaves out frame numbers and unchanged fields:
        // the line could not be found by number, and a changed key would carry on into the frames
        // after it.
        var lines = FullLines(Recorded(60), keepMarks: true);
        // The comma after the number keeps 1750 from matching 17500.
        int i = lines.FindIndex(l => l.StartsWith($"{{\"f\":{frame},", StringComparison.Ordinal));
        // A field given twice counts as its last, so the change goes at the end of the line.
        lines[i] = lines[i][..^1] + "," + change + "}";
        string changed = InDir("changed.npr");
        WriteGzip(changed, lines);

        var (code, _, err) = Run("--verify-replay", changed);
        Assert.Equal(ExitCodes.ReplayMismatch, code);
        Assert.StartsWith("replay does not verify " + at + " of game time", err);
        Assert.Single(err.Trim().Split('\n'));
    }

    /// <summary>
    /// A recording rewritten the older way, every frame numbered and holding every field, optionally
    /// with its checkpoints kept.
    /// </summary>
    static List<string> FullLines(string path, bool keepMarks)
    {
        // The header is written by hand and must agree with the recorded run: seed 7 and a 480 by
        // 686 screen. It names no build, which is what marks the file as coming from an older
        // version.
        var lines = new List<string> { "{\"seed\":7,\"version\":1,\"game\":\"NovaPatrol\",\"desktop\":1,\"accel\":0,\"dpi\":96,\"sw\":480,\"sh\":686,\"prefs\":{}}" };
        using var reader = ReplayReader.Open(path);
        long f = 0;
        while (reader.Next() is var item && item != ReplayItem.None)
        {
            // Items that are not frames take no number, so f stays the index of the frame. The
            // start and end items are dropped in either mode.
            if (item != ReplayItem.Frame)
            {
                if (keepMarks && item == ReplayItem.Checkpoint) lines.Add(CheckpointLine(reader.Checkpoint));
                continue;
            }
            var x = reader.Frame;
            // The R format gives back the same float when read, and the invariant culture keeps a
            // decimal point; a rounded delta could make the game run differently.
            lines.Add(FormattableString.Invariant(
                $"{{\"f\":{f++},\"dt\":{x.Delta:R},\"k\":{(long)x.Keys},\"px\":{x.Pointer.X:R},\"py\":{x.Pointer.Y:R},\"pd\":{(x.PointerDown ? 1 : 0)},\"ax\":{x.Acceleration.X:R},\"ay\":{x.Acceleration.Y:R},\"az\":{x.Acceleration.Z:R},\"fo\":{(x.Focused ? 1 : 0)},\"sw\":{x.ScreenWidth},\"sh\":{x.ScreenHeight}}}"));
        }
        return lines;
    }

    /// <summary>
    /// Places and Random go out as quoted hexadecimal padded to 16 digits, so 0xABCDEF becomes
    /// 0000000000abcdef.
    /// </summary>
    static string CheckpointLine(Checkpoint c) => FormattableString.Invariant(
        $"{{\"c\":{{\"fr\":{c.Frame},\"t\":{c.Time:R},\"score\":{c.Score},\"level\":{c.Level},\"lives\":{c.Lives},\"hull\":{c.Hull:R},\"objects\":{c.Objects},\"places\":\"{c.Places:x16}\",\"random\":\"{c.Random:x16}\"}}}}");

    [Fact]
    public void A_recording_cut_at_any_byte_plays_to_its_last_whole_frame()
    {
        string path = Recorded(20);
        byte[] whole = File.ReadAllBytes(path);
        // A fixed seed gives the same cuts for the same file, so a failure can be repeated.
        var random = new Random(13);
        for (int round = 0; round < 6; round++)
        {
            // Next leaves out its upper bound, so at least two bytes are missing each time, and at
            // least 200 are kept.
            int cut = random.Next(200, whole.Length - 1);
            string cutPath = InDir($"cut{round}.npr");
            File.WriteAllBytes(cutPath, whole[..cut]);
            // What the cut file still holds: the whole frame lines before the cut.
            var left = Lines(whole[..cut]);
            // ReadLine returns a last line the same way with or without its newline, so whether
            // that line is whole has to be asked of the decoded bytes.
            bool lastWhole = whole.Length > 0 && DecodedEndsWithNewline(whole[..cut]);
            int frames = 0;
            // Counting starts after the header. A last line with neither newline nor closing brace
            // is a torn frame and ends the count; one that has its brace counts as whole even
            // without the newline. Checkpoint, start and end lines are no frames.
            for (int i = 1; i < left.Count; i++)
            {
                if (i == left.Count - 1 && !lastWhole && !left[i].EndsWith('}')) break;
                if (!left[i].StartsWith("{\"c\"", StringComparison.Ordinal) && !left[i].StartsWith("{\"start\"", StringComparison.Ordinal) && !left[i].StartsWith("{\"end\"", StringComparison.Ordinal)) frames++;
            }

            var replayed = Report("--headless", "--replay", cutPath);
            // The expected result is a new game of exactly that many frames, so one frame too many
            // or too few in the replay shows in the report.
            var direct = Report("--headless", "--autoplay", "--seed", "7", "--frames", frames.ToString());
            Assert.Equal(Text(direct), Text(replayed));
        }
    }

    static bool DecodedEndsWithNewline(byte[] gzip)
    {
        using var zip = new GZipStream(new MemoryStream(gzip), CompressionMode.Decompress);
        using var all = new MemoryStream();
        zip.CopyTo(all);
        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // the last byte is found by Length.
        return all.Length > 0 && all.GetBuffer()[all.Length - 1] == '\n';
    }

    [Fact]
    public void An_older_plain_recording_plays_the_same_game_and_says_it_came_from_another_version()
    {
        string path = Recorded(30);
        var recorded = Report("--headless", "--replay", path);

        // The older format: plain lines, every frame numbered and holding every field.
        var plain = FullLines(path, keepMarks: false);
        // Dropping the checkpoints leaves inputs alone, and the text is written without gzip, so
        // the reader has to recognise both forms.
        string old = InDir("old.replay");
        File.WriteAllLines(old, plain);

        Assert.Equal(Text(recorded), Text(Report("--headless", "--replay", old)));

        var log = new MemoryErrorLog();
        using var session = new GameSession(new GameOptions { Headless = true, ReplayPath = old }, DeviceProfile.Headless(false), new PlatformParts { Log = log });
        // Assert.Single makes sure of one warning, and the two splits cut out the words between
        // its first " was " and the next " and ".
        Assert.Equal("recorded by an older version of the game", Assert.Single(log.Warnings).Split(" was ")[1].Split(" and ")[0]);
    }

    [Theory]
    [InlineData("\"build\":\"0.0.9+0badc0de\",", "version 0.0.9+0badc0de of the game")]
    [InlineData("", "an older version of the game")]
    [InlineData(null, null)]
    public void A_recording_from_another_build_says_so_in_one_warning(string? build, string? says)
    {
        // A null build stands for the running game's own version and expects no warning; an empty
        // one leaves the field out, which reads as an older version.
        string header = "{\"seed\":1,\"version\":2," + (build ?? $"\"build\":\"{GameVersion.Build}\",") + "\"sw\":480,\"sh\":686}";
        string path = InDir("short.npr");
        WriteGzip(path, [header, "{\"dt\":0.016666668}", "{}", "{}"]);
        var log = new MemoryErrorLog();
        using var session = new GameSession(new GameOptions { Headless = true, ReplayPath = path }, DeviceProfile.Headless(false), new PlatformParts { Log = log });
        if (says == null) Assert.Empty(log.Warnings);
        else Assert.Contains(says, Assert.Single(log.Warnings));
    }

    // A recording keeps only what changed from the frame before: every field of the input, changed
    // on a frame of its own and changed back, reads back as it was.
    [Fact]
    public void Every_input_field_reads_back_as_it_was_written()
    {
        // The starting frame, followed by 18 changes, gives 19 frames. Each starts from the one
        // before, so changes pile up until a later entry undoes them, and a field carried over
        // wrongly shows in the frames that follow.
        var f = new FrameInput { Delta = 1 / 60f, Focused = true, ScreenWidth = 480, ScreenHeight = 686, Dpi = 96, Acceleration = new(0, -0.5f, -1) };
        var frames = new List<FrameInput> { f };
        foreach (var change in (ReadOnlySpan<Action<FrameInput[]>>)[
            g => g[0].Keys = 1UL << 4 | 1UL << 20, g => g[0].Pointer.X = 120.5f, g => g[0].Pointer.Y = 333.25f, g => g[0].PointerDown = true,
            g => g[0].Acceleration.X = 0.5f, g => g[0].Acceleration.Y = 0, g => g[0].Acceleration.Z = -0.75f, g => g[0].Focused = false,
            g => g[0].GamepadConnected = true, g => g[0].ScreenWidth = 720, g => g[0].ScreenHeight = 1080, g => g[0].Dpi = 144, g => g[0].Delta = 0.02f,
            g => g[0].Keys = 0, g => g[0].PointerDown = false, g => g[0].Focused = true, g => g[0].GamepadConnected = false, g => g[0].Pointer = default])
        {
            var next = new[] { frames[^1] };
            change(next);
            frames.Add(next[0]);
        }
        string path = InDir("fields.npr");
        var recorder = new InputRecorder(path, 1, DeviceProfile.Headless(false));
        for (int i = 0; i < frames.Count; i++) recorder.Write(i, frames[i]);
        recorder.Close();

        using var reader = ReplayReader.Open(path);
        var read = new List<FrameInput>();
        while (reader.Next() is var item && item != ReplayItem.None) if (item == ReplayItem.Frame) read.Add(reader.Frame);
        Assert.Equal(frames.Select(Shown), read.Select(Shown));
    }

    /// <summary>
    /// Comparing text makes a failure readable, but only fields named here are compared. A field
    /// added to FrameInput needs a place here and a change in the list above.
    /// </summary>
    static string Shown(FrameInput f) => FormattableString.Invariant(
        $"dt {f.Delta} k {f.Keys} p {f.Pointer} down {f.PointerDown} a {f.Acceleration} focus {f.Focused} pad {f.GamepadConnected} {f.ScreenWidth}x{f.ScreenHeight} dpi {f.Dpi}");

    // Verifying compares every figure a checkpoint holds: one that differs alone is named.
    [Theory]
    [InlineData("score")]
    [InlineData("level")]
    [InlineData("lives")]
    [InlineData("hull")]
    [InlineData("objects")]
    [InlineData("object places")]
    [InlineData("random generator")]
    public void A_checkpoint_names_the_one_figure_that_differs(string field)
    {
        var recorded = new Checkpoint(600, 10, 1500, 2, 3, 41.5f, 120, 0xABCDEF, 0x123456);
        // Each case moves one figure by the smallest step or a small amount, such as 1500 to 1501,
        // and leaves the others equal.
        var now = field switch
        {
            "score" => recorded with { Score = 1501 },
            "level" => recorded with { Level = 3 },
            "lives" => recorded with { Lives = 2 },
            "hull" => recorded with { Hull = 41 },
            "objects" => recorded with { Objects = 121 },
            "object places" => recorded with { Places = 0xABCDEE },
            _ => recorded with { Random = 0x123457 },
        };
        Assert.Null(recorded.Differences(recorded));
        string? said = now.Differences(recorded);
        Assert.NotNull(said);
        Assert.StartsWith(field, said);
        // A comma would mean that a second figure was named as well.
        Assert.DoesNotContain(",", said);
    }

    [Fact]
    public void A_replay_starts_from_the_high_score_table_its_run_began_with_and_writes_none()
    {
        const string table = "{\"lastInitials\":\"JOE\",\"scores\":[{\"initials\":\"ANN\",\"score\":9000,\"level\":3,\"date\":\"2026-12-01\"},{\"initials\":\"JOE\",\"score\":4000,\"level\":2,\"date\":\"2026-12-02\",\"unsigned\":true}]}";
        File.WriteAllText(InDir("scores.json"), table);
        string path = Recorded(5);
        // The table on disk is emptied after recording, so the rows found in the session below can
        // only have come out of the recording.
        File.WriteAllText(InDir("scores.json"), "{\"scores\":[]}");

        var log = new MemoryErrorLog();
        using var session = new GameSession(new GameOptions { Headless = true, ReplayPath = path, PrefsPath = InDir("prefs.json") },
            DeviceProfile.Headless(false), new PlatformParts { Log = log });
        var scores = session.World.Services.Scores;
        // The last game's row, still open to signing, is open in the replay too.
        Assert.Equal(["ANN 9000 3 2026-12-01", "JOE 4000 2 2026-12-02 unsigned"],
            scores.Entries.Select(e => FormattableString.Invariant($"{e.Initials} {e.Score} {e.Level} {e.Date:yyyy-MM-dd}{(e.Unsigned ? " unsigned" : "")}")));
        Assert.Equal("JOE", scores.LastInitials);
        while (!session.Finished) session.Step(HeadlessHost.FrameDelta);
        Assert.Equal("{\"scores\":[]}", File.ReadAllText(InDir("scores.json")));
    }

    [Fact]
    public void The_recording_reaches_the_disk_once_a_second_so_a_kill_loses_at_most_that()
    {
        string path = InDir("live.npr");
        var options = new GameOptions { Headless = true, Autoplay = true, Seed = 3, SeedGiven = true, RecordPath = path };
        using var session = new GameSession(options, DeviceProfile.Headless(false), new PlatformParts { Log = new MemoryErrorLog() });
        // 150 frames are 2.5 s. With one write to disk a second, the first two seconds, 120
        // frames, must be readable, and the rest may or may not be.
        for (int f = 0; f < 150; f++) session.Step(HeadlessHost.FrameDelta);

        // Read while the session still holds the file open, as after a kill -9.
        using var reader = ReplayReader.Open(InDir("live.npr"));
        long frames = 0;
        while (reader.Next() is var item && item != ReplayItem.None) if (item == ReplayItem.Frame) frames++;
        Assert.InRange(frames, 120, 150);
    }

    /// <summary>A disk that fills up after so many bytes.</summary>
    sealed class FillingStream(int room) : MemoryStream
    {
        /// <summary>
        /// Refuses a write as a whole: with room for 600 and 590 used, 10 bytes fit and 20 throw,
        /// leaving the length at 590. Both overloads are needed because a caller may use either.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Length + buffer.Length > room) throw new IOException("No space left on device");
            base.Write(buffer);
        }
    }

    [Fact]
    public void The_windows_frame_times_come_out_mostly_as_whole_sixtieths_and_game_time_keeps_to_the_clock()
    {
        // A display a little slower than 60 Hz, each frame a shade early or late, and one long frame.
        var clock = new FrameClock();
        var random = new Random(5);
        double measured = 0, given = 0;
        int sixtieths = 0;
        for (int i = 0; i < 3600; i++)
        {
            // Each frame is up to 0.2 ms off. At 59.94 Hz, 3600 frames last about 0.06 s longer
            // than as many sixtieths, so a clock that only ever gave 1/60 would fall behind, even
            // without the long frame.
            double frame = (i == 1800 ? 0.25 : 1 / 59.94) + (random.NextDouble() - 0.5) * 0.0004;
            float delta = clock.Next(frame);
            measured += frame;
            given += delta;
            // Compared exactly on purpose: only a delta that is the very float 1/60 counts.
            if (delta == 1f / 60f) sixtieths++;
        }
        Assert.True(sixtieths > 2700, $"{sixtieths} of 3600 frames were 1/60 s");
        Assert.InRange(given - measured, -FrameClock.Step, FrameClock.Step);
    }

    [Theory]
    [InlineData(11.0)]    // the process stopped (Ctrl+Z, a debugger) or the machine asleep
    [InlineData(3600.0)]
    public void A_stalled_frame_is_given_as_one_long_frame_at_most_so_its_recording_still_plays(double stall)
    {
        var clock = new FrameClock();
        float delta = clock.Next(stall);
        Assert.InRange(delta, 0.25f, NovaPatrol.Engine.GameTime.MaxFrameDelta);
        // The stall is not carried on into the frames after it.
        Assert.Equal(1f / 60f, clock.Next(1 / 60.0));

        string path = Path.Combine(Path.GetTempPath(), "novapatrol-stall-" + Guid.NewGuid().ToString("N") + ".npr");
        try
        {
            var options = new GameOptions { Headless = true, Autoplay = true, Seed = 3, SeedGiven = true, RecordPath = path };
            using (var session = new GameSession(options, DeviceProfile.Headless(false), new PlatformParts { Log = new MemoryErrorLog() }))
            {
                // Frame 60 gets the stalled delta and the others ordinary ones, so the long frame
                // lies in the middle of the recording, with frames after it that must still be
                // read.
                for (int i = 0; i < 120; i++) session.Step(i == 60 ? delta : clock.Next(1 / 60.0));
                // The recording is finished and the session disposed before the file is read back
                // below.
                session.FinishRecording();
            }
            Assert.Equal(120, ReplayFile.Read(path).Frames);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_full_disk_stops_the_recording_with_one_warning_and_the_game_goes_on()
    {
        var log = new MemoryErrorLog();
        var world = new World(1) { State = new NovaPatrol.Scripts.GameRecord() };
        var disk = new FillingStream(600);
        var recorder = new InputRecorder(disk, "full.npr", 1, DeviceProfile.Headless(false), null, log);
        var frame = new FrameInput { Delta = 1f / 60f, ScreenWidth = 480, ScreenHeight = 686, Focused = true };
        for (long f = 0; f < 3000; f++)
        {
            // The multiplier is odd, so the low ten bits do not repeat within 1024 frames: 0, 433,
            // 866, 275 and so on. Unchanged fields are left out of a recording, and steady keys
            // might never fill 600 bytes.
            frame.Keys = (ulong)(f * 2654435761 % 1024);
            // The input is written before the world steps with it, and AfterFrame sees the world
            // that came of it.
            recorder.Write(f, frame);
            world.Step(frame.Delta);
            recorder.AfterFrame(world, f);
        }
        // Closing after the failure must neither throw nor log again, since one warning is
        // expected in all.
        recorder.Close();
        Assert.True(recorder.Failed);
        Assert.Single(log.Warnings);
        Assert.Contains("full.npr stopped: No space left on device", log.Warnings[0]);
    }
}
