using NovaPatrol.Scripts;

namespace NovaPatrol.Game;

/// <summary>
/// Where each frame of a recording falls in game time, read once when a replay is opened, so the
/// time bar can turn a point of the bar into a frame and a frame into a clock. Positions are counts
/// of frames played: position 0 is before the first frame, position <see cref="Frames"/> after the last.
/// </summary>
public sealed class ReplayTimeline
{
    // ends[p] is the game time once p frames have played; ends[0] is 0.
    readonly double[] ends;

    ReplayTimeline(double[] ends, long gameStart, List<HitMoment> hits)
    {
        this.ends = ends;
        GameStart = gameStart;
        Hits = hits;
    }

    /// <summary>The position from which a player took the recorded game over (-1: nobody did).</summary>
    public long TakeOver { get; private init; } = -1;
    /// <summary>The moments the game's ship lost hull, in order.</summary>
    public IReadOnlyList<HitMoment> Hits { get; }

    /// <summary>Frames the recording holds.</summary>
    public long Frames => ends.Length - 1;
    /// <summary>The position at which its last game has begun (the frame after which it started, plus one); 0 without one.</summary>
    public long GameStart { get; }
    /// <summary>Game time at the game's start: the time bar's left end.</summary>
    public double StartTime => ends[GameStart];
    /// <summary>The game's length on the time bar.</summary>
    public double Length => ends[^1] - StartTime;

    public static ReplayTimeline Read(string path)
    {
        using var reader = ReplayReader.Open(path);
        var ends = new List<double>(4096) { 0 };
        long start = -1;
        double t = 0, startTime = 0;
        var hits = new List<HitMoment>();
        long takeOver = -1;
        while (true)
        {
            var item = reader.Next();
            if (item == ReplayItem.None) break;
            if (item == ReplayItem.Frame)
            {
                t += reader.Frame.Delta;
                ends.Add(t);
            }
            else if (item == ReplayItem.GameStart)
            {
                start = reader.GameStartFrame;
                startTime = t;
                hits.Clear();
            }
            else if (item == ReplayItem.TakeOver) takeOver = reader.TakeOver.Frame;
            else if (item == ReplayItem.Hit) HitMoment.Add(hits, new HitMoment(reader.Hit.Frame + 1, t - startTime, reader.Hit.Lost));
        }
        return new ReplayTimeline(ends.ToArray(), Math.Clamp(start + 1, 0, ends.Count - 1), hits) { TakeOver = takeOver };
    }

    /// <summary>Game time since the game's start, at a position (negative before it).</summary>
    public double TimeAt(long position) => ends[Math.Clamp(position, 0, Frames)] - StartTime;

    /// <summary>The first position of the game at or after <paramref name="seconds"/> since its start, within the game.</summary>
    public long PositionAt(double seconds)
    {
        double t = StartTime + seconds;
        int at = Array.BinarySearch(ends, (int)GameStart, ends.Length - (int)GameStart, t);
        if (at < 0) at = ~at;
        return Math.Clamp(at, GameStart, Frames);
    }

    /// <summary>Where a position falls along the game, 0 at its start to 1 at its end.</summary>
    public float Fraction(long position) => Length > 0 ? (float)Math.Clamp(TimeAt(position) / Length, 0, 1) : 1;
}
