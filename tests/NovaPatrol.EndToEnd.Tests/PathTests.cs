/*
 * Runs the game with command lines it has to turn down and checks the exit code, the message and
 * that the test's folder is left as it was. The table of unusable paths feeds one theory, which
 * fills a fresh folder with a pipe, links, a subfolder and ordinary files, lists it, runs the game
 * in this process under a time limit and lists it again. A second theory covers window options
 * beside --headless. The last one starts the game as a process and expects success, since there an
 * @ belongs to a file name or introduces a response file.
 */
using NovaPatrol.Game;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>
/// Paths on the command line that the game must refuse before it touches anything: empty names,
/// devices, pipes and folders where a file belongs, and two options naming one file.
/// </summary>
public sealed class PathTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each has a folder of its own and Dispose
    /// removes it with the links and pipes inside.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("novapatrol-paths-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    string InDir(string name) => Path.Combine(dir, name);

    static void MakeFifo(string path)
    {
        // .NET has no portable call that makes a named pipe, so the mkfifo tool does it; a
        // non-zero exit code fails the test here and not later in a puzzling way.
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Runs the game on a worker, so a run that waits on a pipe fails the test instead of hanging it.</summary>
    static async Task<(int Code, string Err)> RunBounded(string[] args)
    {
        var stderr = new StringWriter();
        var run = Task.Run(() => GameProgram.Run(args, new StringWriter(), stderr));
        // On timeout WaitAsync throws but does not stop the worker, which may stay blocked on the
        // pipe. The text of stderr is therefore read only after the run has ended.
        int code = await run.WaitAsync(TimeSpan.FromSeconds(20));
        return (code, stderr.ToString());
    }

    // What is in the folder, kinds and contents: nothing may change.
    string Listing() => string.Join("\n", Directory.EnumerateFileSystemEntries(dir).Order(StringComparer.Ordinal).Select(p =>
    {
        // The link test comes first because Directory.Exists and File.ReadAllText follow links:
        // p-link must show as a link to p.json, so that replacing the link with a plain file shows
        // up as a change.
        var info = new FileInfo(p);
        string kind = info.LinkTarget != null ? "link>" + info.LinkTarget : Directory.Exists(p) ? "dir" : NovaPatrol.Engine.FileKinds.Of(p).ToString();
        // Contents are read for regular files only; opening the pipe to read would block for want
        // of a writer.
        string body = kind == "File" ? File.ReadAllText(p) : "";
        return $"{Path.GetFileName(p)} {kind} {body}";
    }));

    /// <summary>
    /// The arguments hold placeholders because this table is static, while the folder's name exists
    /// only once a test instance does. A new case needs words that tell its refusal from the
    /// others, as exit code 2 is common to them all.
    /// </summary>
    public static TheoryData<string, string[], string> Unusable => new()
    {
        // case, arguments ({d} is the test's folder), what the one line says
        { "a pipe as preferences", ["--headless", "--frames", "1", "--prefs", "{d}/fifo"], "not a regular file" },
        { "a link to a device as preferences", ["--headless", "--frames", "1", "--prefs", "{d}/null"], "not a regular file" },
        { "a pipe as the recording to play", ["--headless", "--replay", "{d}/fifo", "--prefs", "{d}/p.json"], "not a regular file" },
        { "a pipe to record into", ["--headless", "--frames", "1", "--record", "{d}/fifo", "--prefs", "{d}/p.json"], "not a regular file" },
        { "a device to report into", ["--headless", "--frames", "1", "--report", "{d}/null", "--prefs", "{d}/p.json"], "not a regular file" },
        { "a pipe for the screenshot", ["--frames", "1", "--screenshot", "{d}/fifo", "--prefs", "{d}/p.json"], "not a regular file" },
        { "a folder to record into", ["--headless", "--frames", "1", "--record", "{d}/sub", "--prefs", "{d}/p.json"], "is a folder" },
        { "a recording that is not there", ["--headless", "--replay", "{d}/no-such.replay", "--prefs", "{d}/p.json"], "does not exist" },
        { "a folder to play", ["--headless", "--replay", "{d}/sub", "--prefs", "{d}/p.json"], "is a folder" },
        { "the report over the recording it plays", ["--headless", "--replay", "{d}/run.replay", "--report", "{d}/run.replay", "--prefs", "{d}/p.json"], "--replay and --report name the same file" },
        { "the report over the preferences", ["--headless", "--frames", "1", "--prefs", "{d}/p.json", "--report", "{d}/p.json"], "--prefs and --report name the same file" },
        { "the recording over the preferences, by another way", ["--headless", "--frames", "1", "--prefs", "{d}/p.json", "--record", "{d}/sub/../p.json"], "--prefs and --record name the same file" },
        { "the report through a link to the preferences", ["--headless", "--frames", "1", "--prefs", "{d}/p.json", "--report", "{d}/p-link"], "--prefs and --report name the same file" },
        { "the screenshot over the recording", ["--frames", "1", "--record", "{d}/shot.png", "--screenshot", "{d}/shot.png", "--prefs", "{d}/p.json"], "--record and --screenshot name the same file" },
        { "an empty preferences name", ["--headless", "--frames", "1", "--prefs", ""], "--prefs wants a name" },
        { "an empty recording name", ["--headless", "--frames", "1", "--record", "", "--prefs", "{d}/p.json"], "--record wants a name" },
        { "an empty replay name", ["--headless", "--replay", "", "--prefs", "{d}/p.json"], "--replay wants a name" },
        { "an empty report name", ["--headless", "--frames", "1", "--report", "", "--prefs", "{d}/p.json"], "--report wants a name" },
        { "an empty export folder", ["--export-assets", ""], "--export-assets wants a name" },
        { "an empty screenshot name", ["--frames", "1", "--screenshot", "", "--prefs", "{d}/p.json"], "--screenshot wants a name" },
        { "the report over the score table", ["--headless", "--frames", "1", "--prefs", "{d}/p.json", "--report", "{d}/p.scores.json"], "is the score table" },
        { "the recording over the score table", ["--headless", "--frames", "1", "--prefs", "{d}/p.json", "--record", "{d}/p.scores.json"], "is the score table" },
        { "the report over the log", ["--headless", "--frames", "1", "--prefs", "{d}/p.json", "--report", "{d}/novapatrol.log"], "is the game's log" },
        { "the recording over a set-aside copy", ["--headless", "--frames", "1", "--prefs", "{d}/p.json", "--record", "{d}/p.json.bad"], "is a copy of the preferences file" },
        { "the report over a lock file", ["--headless", "--frames", "1", "--prefs", "{d}/p.json", "--report", "{d}/p.scores.json.lock"], "is a copy of the score table" },
        { "the screenshot over the preferences through a link", ["--frames", "1", "--prefs", "{d}/p-link", "--screenshot", "{d}/p.json.bad.3"], "is a copy of the preferences file" },
        { "the report over the default score table", ["--frames", "1", "--report", "{config}/scores.json"], "is the score table" },
        { "the report in the replays folder", ["--headless", "--frames", "1", "--report", "{replays}/mine.json"], "in the replays folder" },
        { "a folder as a response file", ["@{d}/sub"], "is a folder" },
        { "a pipe as a response file", ["@{d}/fifo"], "not a regular file" },
    };

    [Theory, MemberData(nameof(Unusable))]
    public async Task An_unusable_path_exits_2_with_one_line_and_touches_nothing(string name, string[] args, string says)
    {
        _ = name;
        // The same set is laid out for each case, whether or not the case names it, so a stray
        // write to a neighbouring file is noticed as well.
        MakeFifo(InDir("fifo"));
        File.CreateSymbolicLink(InDir("null"), "/dev/null");
        Directory.CreateDirectory(InDir("sub"));
        File.WriteAllText(InDir("p.json"), "{\"high\": 1234}");
        File.CreateSymbolicLink(InDir("p-link"), InDir("p.json"));
        File.WriteAllText(InDir("run.replay"), "recorded");
        // Taken after the last file is laid out and before the run; anything created later would
        // look like the game's doing.
        string before = Listing();

        // Two cases name the real configuration and replays folders. Listing covers only the
        // test's folder, so for those paths the exit code and the message are what is checked.
        var places = NovaPatrol.Engine.GamePlaces.Current();
        var (code, err) = await RunBounded(Array.ConvertAll(args, a => a.Replace("{d}", dir).Replace("{config}", places.Config).Replace("{replays}", places.Replays)));

        Assert.Equal(ExitCodes.BadCommandLine, code);
        Assert.Contains(says, err);
        // Dropping empty entries lets the message end with a newline, while a second line, such as
        // a stack trace, still fails.
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(before, Listing());
    }

    [Theory]
    [InlineData("--fullscreen")]
    [InlineData("--windowed")]
    [InlineData("--size", "800x600")]
    public void A_headless_run_refuses_window_options(params string[] window)
    {
        // The option and its value arrive as separate words, so --size 800x600 gives two elements,
        // and the message is expected to name the first, --size.
        var stderr = new StringWriter();
        int code = GameProgram.Run(["--headless", "--frames", "1", .. window], new StringWriter(), stderr);
        Assert.Equal(ExitCodes.BadCommandLine, code);
        Assert.Contains($"--headless opens no window, so {window[0]}", stderr.ToString());
    }

    [Theory]
    // the arguments (run in the test's folder, which holds at2.npr: "--seed"), the file the recording must be
    [InlineData("--record @take.npr", "@take.npr")]
    [InlineData("--record @at2.npr", "@at2.npr")]
    [InlineData("--record=@take.npr", "@take.npr")]
    [InlineData("@args --record @take.npr", "@take.npr")]
    [InlineData("@last --record", "@take.npr")]
    public async Task An_at_sign_in_a_path_is_part_of_the_path_and_a_response_file_stands_where_an_option_does(string line, string recorded)
    {
        File.WriteAllText(InDir("at2.npr"), "--seed\n");
        File.WriteAllText(InDir("args"), "# the run\n--headless --frames 30\n--prefs p.json\n");
        File.WriteAllText(InDir("last"), "--headless --frames 30 --prefs p.json\n");
        var words = line.Split(' ').ToList();
        if (words[^1] == "--record") words.Add("@take.npr");
        else if (words[0] != "@args") words.InsertRange(0, ["--headless", "--frames", "30", "--prefs", "p.json"]);
        using var game = GameProcess.Start(words, workingDirectory: dir);
        var (code, err) = await game.Ended(TimeSpan.FromSeconds(60));

        Assert.True(code == 0, err);
        // Thirty frames show that the options took effect, also when they came out of a response
        // file with a comment and several lines.
        Assert.True(ReplayFile.Read(InDir(recorded)).Frames == 30, err);
        Assert.False(File.Exists(InDir("--seed")));
        Assert.Equal("--seed\n", File.ReadAllText(InDir("at2.npr")));
    }
}
