namespace NovaPatrol.Scripts;

// The title's "Replays" entry: the kept games are the host's, which shows them after the frame.
public partial class menu
{
    public void openReplays()
    {
        if (startGameText.Visible) World.Services.Replays.Open();
    }
}
