using System.Globalization;
using System.Text;
using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// A short summary of the game's state after one frame: what a player would see (score, level,
/// lives, hull), how many objects live, and digests of every object's place and of the random
/// generator. A replay that agrees on all of them at every checkpoint is playing the recorded game.
/// </summary>
public readonly record struct Checkpoint(long Frame, double Time, int Score, int Level, int Lives, float Hull, int Objects, ulong Places, ulong Random)
{
    /// <summary>Game time between two checkpoints of a recording.</summary>
    public const double Interval = 10;

    public static Checkpoint Take(World world, long frame) => Take(world, frame, ScriptState.Of(world));

    static Checkpoint Take(World world, long frame, ScriptState state) => new(
        frame, world.Time.UnscaledTime, state.Score, state.LevelShown, state.Lives,
        state.Hull, world.LiveObjects, PlacesDigest(world), world.Random.StateDigest);

    /// <summary>FNV-1a over the position and turn of every live object, in the world's own order.</summary>
    static ulong PlacesDigest(World world)
    {
        ulong h = 14695981039346656037UL;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed) continue;
            var p = go.LocalPosition;
            h = Mix(h, BitConverter.SingleToUInt32Bits(p.X));
            h = Mix(h, BitConverter.SingleToUInt32Bits(p.Y));
            h = Mix(h, BitConverter.SingleToUInt32Bits(go.LocalRotation));
            h = Mix(h, go.ActiveSelf ? 1u : 0u);
        }
        return h;
    }

    static ulong Mix(ulong h, uint word)
    {
        for (int b = 0; b < 4; b++)
        {
            h ^= (byte)(word >> (8 * b));
            h *= 1099511628211UL;
        }
        return h;
    }

    /// <summary>The fields that differ from <paramref name="recorded"/>, as "name now (recorded then)", or null when all agree.</summary>
    public string? Differences(in Checkpoint recorded)
    {
        var sb = new StringBuilder();
        void Field<T>(string name, T now, T then) where T : IEquatable<T>
        {
            if (now.Equals(then)) return;
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(CultureInfo.InvariantCulture, $"{name} {now} (recorded {then})");
        }
        Field("score", Score, recorded.Score);
        Field("level", Level, recorded.Level);
        Field("lives", Lives, recorded.Lives);
        Field("hull", Hull, recorded.Hull);
        Field("objects", Objects, recorded.Objects);
        if (Places != recorded.Places) Append(sb, "object places");
        if (Random != recorded.Random) Append(sb, "random generator");
        return sb.Length > 0 ? sb.ToString() : null;
    }

    static void Append(StringBuilder sb, string what)
    {
        if (sb.Length > 0) sb.Append(", ");
        sb.Append(what);
    }

    /// <summary>Game time as minutes and seconds, as a player reads it ("2:05.5").</summary>
    public static string Clock(double seconds)
    {
        int minutes = (int)(seconds / 60);
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{seconds - minutes * 60:00.0##}");
    }
}
