using System.Globalization;
using System.Text.Json;
using NovaPatrol.Engine;
using NovaPatrol.Scripts;

namespace NovaPatrol.Game;

/// <summary>
/// Keeps every game played in the window. The whole windowed run is recorded into a hidden file in
/// the replays folder; when a game ends (game over, or back to the title) the recording as it stands
/// is copied, given its ending, and put in place atomically under a name that tells its date and
/// score. The last <see cref="KeepLast"/> games stay, and every game that made the high-score table.
/// A replay begins where the run did: the window plays each game in a world of its own (see
/// <see cref="WorldPerGame"/>), whose run and recording begin at the game's start, so a game kept
/// holds only itself at any hour of a session.
/// </summary>
public sealed class GameKeeper
{
    public const int KeepLast = 20;
    const string LivePrefix = ".recording-", Keeping = ".keeping";
    readonly IErrorLog log;
    readonly string? scoresPath;
    int seenStarted, seenOver;
    bool inGame;
    /// <summary>On the recording's own clock (every frame's length, pauses and slower assisted play included), as the replay's time bar and its hits count it.</summary>
    double startedAt;
    bool warned;

    public GameKeeper(string dir, string? scoresPath, IErrorLog log)
    {
        Dir = dir;
        this.scoresPath = scoresPath;
        this.log = log;
        LivePath = System.IO.Path.Combine(dir, LivePrefix + Environment.ProcessId + KeptReplay.Extension);
    }

    public string Dir { get; }
    /// <summary>Where this run's recording grows while it plays.</summary>
    public string LivePath { get; }

    /// <summary>The system's place for the games kept (see <see cref="GamePlaces"/>), or null when it gives none.</summary>
    public static string? DefaultDir() => GamePlaces.Current().Replays;

    /// <summary>After each frame: notes a game's start and keeps it when it ends.</summary>
    public void AfterFrame(GameSession session)
    {
        if (ScriptState.Of(session.World).GamesStarted != seenStarted)
        {
            // Quit and started again within one frame: the game before is kept first.
            if (inGame) Keep(session, cutShort: false);
            seenStarted = ScriptState.Of(session.World).GamesStarted;
            seenOver = ScriptState.Of(session.World).GamesOver;
            inGame = true;
            startedAt = session.World.Time.UnscaledTime;
            return;
        }
        if (inGame && (ScriptState.Of(session.World).GamesOver != seenOver || ScriptState.Of(session.World).OnTitle))
        {
            inGame = false;
            Keep(session, cutShort: false);
        }
    }

    /// <summary>The run is ending (window closed, signal): a game still going is kept as it stands.</summary>
    public void RunEnding(GameSession session)
    {
        if (!inGame) return;
        inGame = false;
        Keep(session, cutShort: false);
    }

    /// <summary>Once the run's recording is closed: the hidden file goes, every game in it being kept.</summary>
    public void RunEnded()
    {
        // The run that follows (a game's own) counts its games from nought again.
        seenStarted = seenOver = 0;
        inGame = false;
        try { File.Delete(LivePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    void Keep(GameSession session, bool cutShort)
    {
        var recorder = session.Recorder;
        if (recorder == null || recorder.Failed) return;
        string tmp = LivePath + Keeping;
        try
        {
            long length = recorder.EndPart();
            if (length < 0) return;
            using (var from = new FileStream(recorder.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            using (var to = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            {
                CopyPrefix(from, to, length);
                InputRecorder.WriteEnding(to, Checkpoint.Take(session.World, session.Frames - 1), session.Frames, RunReport.GameFields(session));
                to.Flush(flushToDisk: true);
            }
            var game = ScriptState.Of(session.World);
            string name = KeptReplay.FileName(DateTime.Now, game.Score, game.LevelShown, session.World.Time.UnscaledTime - startedAt, cutShort, game.Practice, game.Assisted);
            Prune(MoveIn(tmp, Dir, name));
        }
        // Whatever goes wrong while keeping a game, the run plays on: the game is lost, not the run.
        catch (Exception e)
        {
            if (!warned) log.Warn($"a game could not be kept in {Dir}: {e.Message}");
            warned = true;
            try { File.Delete(tmp); } catch (Exception) { }
        }
    }

    static void CopyPrefix(Stream from, Stream to, long length)
    {
        var buffer = new byte[1 << 16];
        long left = length;
        while (left > 0)
        {
            int n = from.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
            if (n == 0) throw new IOException("the recording is shorter than it was a moment ago");
            to.Write(buffer, 0, n);
            left -= n;
        }
    }

    /// <summary>Moves a finished recording into <paramref name="dir"/> under <paramref name="name"/>, or the first free name after it; returns where it went.</summary>
    public static string MoveIn(string from, string dir, string name)
    {
        for (int tries = 0; ; tries++)
        {
            // Another window may take the same name at the same moment: the next free one then.
            string path = Unused(System.IO.Path.Combine(dir, name));
            try { File.Move(from, path); return path; }
            catch (IOException) when (tries < 10 && File.Exists(path)) { }
        }
    }

    /// <summary>The path, or the first of path-2, path-3, ... that is free.</summary>
    static string Unused(string path)
    {
        if (!File.Exists(path)) return path;
        string stem = path[..^KeptReplay.Extension.Length];
        for (int n = 2; ; n++)
        {
            string other = $"{stem}-{n}{KeptReplay.Extension}";
            if (!File.Exists(other)) return other;
        }
    }

    /// <summary>
    /// Removes all but the newest <see cref="KeepLast"/> games, sparing those in the high-score table
    /// and <paramref name="justKept"/>. Only what the game itself wrote is counted or removed (see
    /// <see cref="KeptReplay.MadeByTheGame"/>): a player's own copy, a link, a pipe or a device named
    /// like a game stays as it is.
    /// </summary>
    public void Prune(string? justKept = null)
    {
        var table = TableRows();
        var ours = KeptReplay.NewestFirst(KeptReplay.List(Dir).Where(k => KeptReplay.MadeByTheGame(k.Path)), DateTime.Now);
        for (int i = KeepLast; i < ours.Count; i++)
        {
            var k = ours[i];
            if (k.Path == justKept || table.Contains((k.Score, DateOnly.FromDateTime(k.Date)))) continue;
            try { File.Delete(k.Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The score and date of every row of the high-score table (both rankings), when there is one to read.</summary>
    HashSet<(int, DateOnly)> TableRows()
    {
        var rows = new HashSet<(int, DateOnly)>();
        if (scoresPath == null) return rows;
        try
        {
            // Read bounded, only from a regular file, and checked for UTF-8 by the shared reader.
            if (FileKinds.Of(scoresPath) != PathKind.File) return rows;
            using var json = JsonFile.Read(scoresPath, InputFile.Megabyte);
            var root = json.Root.Value;
            if (root.ValueKind != JsonValueKind.Object) return rows;
            // The assisted games' top ten is spared as the other is.
            foreach (var name in (ReadOnlySpan<string>)["scores", "assisted"])
            {
                if (!root.TryGetProperty(name, out var list) || list.ValueKind != JsonValueKind.Array) continue;
                foreach (var row in list.EnumerateArray())
                {
                    if (row.ValueKind == JsonValueKind.Object
                        && row.TryGetProperty("score", out var s) && s.TryGetInt32(out int score)
                        && row.TryGetProperty("date", out var d) && d.ValueKind == JsonValueKind.String
                        && DateOnly.TryParseExact(d.GetString(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                        rows.Add((score, date));
                }
            }
        }
        catch (Exception e) when (e is SceneDataException or IOException or UnauthorizedAccessException or InvalidOperationException) { }
        return rows;
    }

    /// <summary>
    /// Recordings left by runs that a crash or a kill ended: a game they hold is kept (marked cut
    /// short, playing to its last whole frame), the rest removed.
    /// </summary>
    public void TakeInLeftovers()
    {
        IEnumerable<string> files;
        try
        {
            // A copy that a crash interrupted is of no use: the recording it came from is still there.
            foreach (var copy in Directory.GetFiles(Dir, LivePrefix + "*" + KeptReplay.Extension + Keeping))
                if (OwnerGone(copy[..^Keeping.Length])) File.Delete(copy);
            files = Directory.GetFiles(Dir, LivePrefix + "*" + KeptReplay.Extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var path in files)
        {
            if (!OwnerGone(path)) continue;
            try
            {
                ReplayFile file;
                try { file = ReplayFile.Read(path); }
                catch (ReplayFormatException) { File.Delete(path); continue; }
                // Holding no game (no start, so not a frame of one), it is only a title: nothing to watch.
                if (file.LastGameStart < 0) { File.Delete(path); continue; }
                // Killed before its game's first checkpoint, the game is kept all the same; its
                // score, not yet written down, shows as 0 until it is watched.
                var (score, level) = file.LastCheckpoint is { } last && last.Frame >= file.LastGameStart ? (last.Score, last.Level) : (0, 1);
                var date = File.GetLastWriteTime(path);
                string name = KeptReplay.FileName(date, score, level, file.Seconds - file.LastGameStartSeconds, cutShort: true, file.LastGamePractice);
                MoveIn(path, Dir, name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Where this process records a game taken over from a replay while it plays (taken in, cut short, should it crash).</summary>
    public static string TakeOverPath(string dir) =>
        System.IO.Path.Combine(dir, LivePrefix + Environment.ProcessId + ".takeover" + KeptReplay.Extension);

    /// <summary>True when the run that named this recording after its process is no longer running.</summary>
    static bool OwnerGone(string livePath)
    {
        string id = System.IO.Path.GetFileNameWithoutExtension(livePath)[LivePrefix.Length..];
        // ".recording-123.takeover": a game taken over from a replay in that process.
        if (id.IndexOf('.') is int dot and >= 0) id = id[..dot];
        return int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid != Environment.ProcessId && !Running(pid);
    }

    static bool Running(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }
}
