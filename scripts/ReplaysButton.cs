using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>The title's "Replays" control: shown on the title where games are kept, it asks the host for the replays screen.</summary>
public sealed class ReplaysButton : Component
{
    UiText button = null!;
    ScoreBoard board = null!;

    public override void Start()
    {
        button = (UiText)World.Find("replays")!.Ui!;
        board = World.Find("scoreBoard")!.GetComponent<ScoreBoard>()!;
    }

    public override void Update() => button.Visible = menu.startGameText.Visible && !board.IsOpen && World.Services.Replays.Available;

    public void open()
    {
        if (menu.startGameText.Visible) World.Services.Replays.Open();
    }
}
