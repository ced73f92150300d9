using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

// The game-over card, up for the 2.5 s between the game over and the title screen, and the row a
// game earns in the high-score table.
public partial class menu
{
    static readonly Rgba NewHighColour = new(1f, 0.85f, 0.3f, 1f);

    UiText overText = null!, overScoreText = null!, overNoteText = null!;
    float noteSize;
    int lastPlace = -1;

    void bindCard()
    {
        overText = TextNamed("overCard");
        overScoreText = TextNamed("overScore");
        overNoteText = TextNamed("overNote");
        noteSize = overNoteText.FontSize;
        hideCard();
    }

    /// <summary>
    /// A finished game's row in the table, added at once and signed with the initials signed last,
    /// so a player who walks away loses nothing; the title then offers to sign it.
    /// </summary>
    void enterTable()
    {
        var table = World.Services.Scores;
        lastPlace = table.Add(score, level + maxLevels * levelMult, table.Today(), gameSpeedUsed, gameExtraLives);
        ScoreBoard.toSign = lastPlace;
    }

    /// <summary>
    /// Shows "Game over", the final score and, when the stored high score was beaten, "New high
    /// score!" (else the place in the top ten when the game earned one). A game played with assists
    /// says so instead, with its place among the assisted games.
    /// </summary>
    void showCard(bool beaten)
    {
        overText.Text = practice ? "Practice over" : "Game over";
        overScoreText.Text = "Score " + score;
        // The assists and the hits make longer lines: they take a smaller size.
        overNoteText.FontSize = practice && hits.Count > 0 ? noteSize * 0.55f : gameAssisted && !practice ? noteSize * 0.6f : noteSize;
        // A practice game's card says where the ship was hit, to watch again from the replays.
        if (practice) overNoteText.Text = hits.Count > 0 ? HitMoment.Line(hits, 40) : "Not hit once";
        else if (gameAssisted) overNoteText.Text = "Assisted: " + gameAssistText + (lastPlace >= 0 ? "; number " + (lastPlace + 1) : "");
        else overNoteText.Text = beaten ? "New high score!" : lastPlace >= 0 ? "Top ten: number " + (lastPlace + 1) : "";
        overNoteText.Color = NewHighColour;
        overText.Visible = true;
        overScoreText.Visible = true;
        overNoteText.Visible = overNoteText.Text.Length > 0;
    }

    // The moments this game's ship lost hull, for a practice game's card: noted each frame from the
    // gauge, as the recording notes them, so the card and the replays list agree.
    readonly List<HitMoment> hits = new();
    double gameStartedAt;
    float hullSeen;
    int stateSeen;

    void noteHits()
    {
        float hull = shipDamage.Value;
        if (hull < hullSeen && stateSeen == GameState.Playing)
            HitMoment.Add(hits, new HitMoment(0, Time.UnscaledTime - gameStartedAt, gameState == GameState.ShipDestroyed));
        hullSeen = hull;
        stateSeen = gameState;
    }

    void hideCard()
    {
        overText.Visible = false;
        overScoreText.Visible = false;
        overNoteText.Visible = false;
    }
}
