namespace NovaPatrol.Game;

/// <summary>The first line of a recording: how to start the run it holds.</summary>
/// <param name="Build">The version of the game that made it (null in the plain recordings of older versions).</param>
/// <param name="Prefs">The stored preferences the recorded run started from, when the recording holds them.</param>
/// <param name="Scores">The high-score table it started from (rows, and the initials signed last), when the recording holds it.</param>
/// <param name="Title">The title the run opened on when it began for a game started on a window's title (null: the first start's).</param>
/// <param name="God">True when the ship took no damage in the recorded run (--god), which its replay must repeat.</param>
/// <param name="WorldPerGame">True when the run played only a game started in its first frame and left any later start to a world of its own (see <see cref="Game.WorldPerGame"/>), as its replay must.</param>
public sealed record ReplayHeader(int Version, ulong Seed, DeviceProfile Device, IReadOnlyDictionary<string, int>? Prefs, string? Build,
    (IReadOnlyList<NovaPatrol.Engine.ScoreEntry> Rows, string Last)? Scores = null, bool God = false, TitleCarry? Title = null, bool WorldPerGame = false);
