namespace NovaPatrol.Scripts;

/// <summary>
/// A moment the ship lost hull in a game: where it happened (in a recording, the frames played
/// up to it), its game time since the game's start, and whether it lost the ship.
/// </summary>
public readonly record struct HitMoment(long Position, double Seconds, bool Lost)
{
    /// <summary>"1:05", or "1:05 lost" for a ship lost, as the list and the card show it.</summary>
    public override string ToString()
    {
        int s = (int)Seconds;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}{(Lost ? " lost" : "")}");
    }

    /// <summary>Hits this close after the one before are the same moment (a ship pressed against an alien loses hull every step).</summary>
    public const double SameMoment = 1;

    /// <summary>Adds a hit to a game's moments: a new one, or folded into the last when it follows within <see cref="SameMoment"/>.</summary>
    public static void Add(List<HitMoment> moments, HitMoment hit)
    {
        if (moments.Count > 0 && moments[^1] is var last && hit.Seconds - last.Seconds < SameMoment)
            moments[^1] = last with { Lost = last.Lost || hit.Lost };
        else moments.Add(hit);
    }

    /// <summary>The hits of a game as one short line, the first few when there are many ("" when none).</summary>
    public static string Line(IReadOnlyList<HitMoment> hits, int fits)
    {
        if (hits.Count == 0) return "";
        var sb = new System.Text.StringBuilder(hits.Count == 1 ? "Hit at " : $"Hit {hits.Count} times: ");
        for (int i = 0; i < hits.Count; i++)
        {
            string next = (i > 0 ? ", " : "") + hits[i];
            if (sb.Length + next.Length > fits - 4) { sb.Append(", ..."); break; }
            sb.Append(next);
        }
        return sb.ToString();
    }
}
