using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

// The assists a player opted into: a slower game and extra ships at the start. A game played with
// either is marked as assisted from then on (a slower speed chosen mid-game counts too).
public partial class menu
{
    internal readonly Assists assists = new();

    static int gameSpeedUsed { get => GameRecord.Current.gameSpeedUsed; set => GameRecord.Current.gameSpeedUsed = value; }
    static int gameExtraLives { get => GameRecord.Current.gameExtraLives; set => GameRecord.Current.gameExtraLives = value; }

    /// <summary>True when the game in progress (or the last one) was played with an assist.</summary>
    public static bool gameAssisted => gameSpeedUsed < 100 || gameExtraLives > 0;

    /// <summary>"80 % speed, 1 extra life" for the game in progress (or the last one); empty without assists.</summary>
    public static string gameAssistText => Assists.Describe(gameSpeedUsed, gameExtraLives);

    /// <summary>At the end of <see cref="startGame"/>: the extra ships join the three, and the speed applies.</summary>
    void beginAssists()
    {
        gameSpeedUsed = assists.Speed;
        gameExtraLives = assists.ExtraLives;
        lives += gameExtraLives;
        if (lives >= 4) ls3.Visible = true;
        followAssists();
    }

    /// <summary>
    /// Every frame: a game runs at the chosen speed (the title's demonstration at the designed one),
    /// so a speed changed from the pause screen holds from the moment play goes on.
    /// </summary>
    void followAssists()
    {
        bool inGame = pauseText.Visible && !startGameText.Visible;
        Time.Pace = inGame ? assists.Speed / 100f : 1f;
        if (inGame && assists.Speed < gameSpeedUsed) gameSpeedUsed = assists.Speed;
        showAssistMark(inGame && gameAssisted);
    }

    static readonly Rgba AssistMarkColour = new(0.75f, 0.8f, 1f, 0.75f);
    UiText? assistMark;
    int markedSpeed, markedLives;

    /// <summary>
    /// A small line under the life icons while an assisted game is on, so the player always knows.
    /// Made at the first assisted game, so a designed game's screen holds nothing new.
    /// </summary>
    void showAssistMark(bool shown)
    {
        if (shown && assistMark == null)
        {
            assistMark = new UiText
            {
                FontSize = 15, Align = TextAlign.Left, Color = AssistMarkColour,
                AnchorMin = new System.Numerics.Vector2(0.02f, 0.835f), AnchorMax = new System.Numerics.Vector2(0.6f, 0.87f),
            };
            World.Add(new GameObject("assistMark") { Ui = assistMark });
        }
        if (assistMark == null) return;
        assistMark.Visible = shown;
        // The text changes only with the assists, not every frame.
        if (shown && (markedSpeed != gameSpeedUsed || markedLives != gameExtraLives))
        {
            markedSpeed = gameSpeedUsed;
            markedLives = gameExtraLives;
            assistMark.Text = "Assisted: " + gameAssistText;
        }
    }
}
