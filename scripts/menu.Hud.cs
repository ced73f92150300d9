using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

// Pause, back to the title, music and the two links.
public partial class menu
{
    public void onPause() { }
    public void onBack() { }
    public void turnMusicOn() { }
    public void turnMusicOff() { }
    public void moreGames() { }
    public void www() { }
}
