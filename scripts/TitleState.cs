namespace NovaPatrol.Scripts;

/// <summary>
/// What the title shows that a game before it left behind, so a world begun for the game started on
/// it (and, in recordings of older windows, a run begun after the replays screen) opens on the
/// same screen: the last score; after a game the high score line, the banner and the row still to
/// sign (-1 for none); the hull gauge's value (-1: full, as a first start has it); the level last
/// played (0: the first start's), whose tint and waves the title keeps; whether the music plays;
/// the title control with the focus (its place in the title's menu, -1 for the first start's);
/// when the next interstitial is ready (0: it is, a wait in seconds for one still to load, -1: as a
/// first start has it); whether a game starts at once, as the start control starts one; and the
/// level a practice game asked for starts at (0: the game is a real one).
/// </summary>
public readonly record struct TitleState(int Score, bool AfterGame, int RowToSign,
    float Hull = -1, int Level = 0, int LevelMult = 0, bool Music = false, int Focus = -1,
    float InterstitialIn = -1, bool StartGame = false, int Practice = 0);
