using System.Text.Json;
using NovaPatrol.Scripts;

namespace NovaPatrol.Game;

/// <summary>
/// What a recording holds, found by reading it through once without keeping its frames: the header,
/// how many whole frames and checkpoints it has, where its last game began, and its end. Reading it
/// through also means a malformed line is refused before the first frame plays.
/// </summary>
public sealed class ReplayFile
{
    ReplayFile(string path, ReplayHeader header) { Path = path; Header = header; }

    public string Path { get; }
    public ReplayHeader Header { get; }
    public ulong Seed => Header.Seed;
    public IReadOnlyDictionary<string, int>? Prefs => Header.Prefs;
    public DeviceProfile Device => Header.Device;
    public long Frames { get; private set; }
    public int Checkpoints { get; private set; }
    /// <summary>The last checkpoint, if the recording has any.</summary>
    public Checkpoint? LastCheckpoint { get; private set; }
    /// <summary>The frame after which the recording's last game began, or -1 when it holds none.</summary>
    public long LastGameStart { get; private set; } = -1;
    /// <summary>The recorded run's final report fields, when the recording reached its end.</summary>
    public JsonElement? EndReport { get; private set; }
    /// <summary>True when the file ends inside a line, as a crash or a kill leaves it.</summary>
    public bool CutShort { get; private set; }
    public bool Compressed { get; private set; }

    /// <summary>The game time the recording covers.</summary>
    public double Seconds { get; private set; }
    /// <summary>The frame from which a player took the recorded game over (-1: none did).</summary>
    public long TakeOverFrame { get; private set; } = -1;
    /// <summary>True when its last game was a practice game.</summary>
    public bool LastGamePractice { get; private set; }
    /// <summary>The game time at which its last game began (0 when it holds none).</summary>
    public double LastGameStartSeconds { get; private set; }

    readonly List<HitMoment> hits = new();
    /// <summary>The moments its last game's ship lost hull (hits close together as one), in order (none in recordings older than the hit lines).</summary>
    public IReadOnlyList<HitMoment> Hits => hits;

    public static ReplayFile Read(string path)
    {
        using var reader = ReplayReader.Open(path);
        return Scan(path, reader);
    }

    public static ReplayFile Scan(string path, ReplayReader reader)
    {
        var file = new ReplayFile(path, reader.Header) { Compressed = reader.Compressed };
        double seconds = 0;
        while (true)
        {
            switch (reader.Next())
            {
                case ReplayItem.None:
                    file.Frames = reader.FramesRead;
                    file.CutShort = reader.CutShort;
                    file.Seconds = seconds;
                    return file;
                case ReplayItem.Frame:
                    seconds += reader.Frame.Delta;
                    break;
                case ReplayItem.Checkpoint:
                    file.Checkpoints++;
                    file.LastCheckpoint = reader.Checkpoint;
                    break;
                case ReplayItem.GameStart:
                    file.LastGameStart = reader.GameStartFrame;
                    file.LastGamePractice = reader.GameStartPractice;
                    file.LastGameStartSeconds = seconds;
                    file.hits.Clear();
                    break;
                case ReplayItem.TakeOver:
                    file.LastGamePractice = true;
                    file.TakeOverFrame = reader.TakeOver.Frame;
                    break;
                case ReplayItem.Hit:
                    HitMoment.Add(file.hits, new HitMoment(reader.Hit.Frame + 1, seconds - file.LastGameStartSeconds, reader.Hit.Lost));
                    break;
                case ReplayItem.End:
                    file.EndReport = reader.EndReport;
                    break;
            }
        }
    }

    /// <summary>One line for the player when the recording was made by another version of the game, else null.</summary>
    public string? VersionWarning()
    {
        string here = GameVersion.Build;
        if (Header.Build == here) return null;
        string made = Header.Build == null ? "an older version" : "version " + Header.Build;
        return $"{Path} was recorded by {made} of the game and this is {here}: it may play differently";
    }
}
