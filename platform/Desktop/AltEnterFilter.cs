namespace NovaPatrol.Desktop;

/// <summary>
/// Alt+Enter toggles full screen and is no Enter of the game's. The Enter stays hidden until it is
/// let go, so letting go of Alt first does not make it a fresh press that starts a game.
/// </summary>
public sealed class AltEnterFilter
{
    bool hiding;

    /// <summary>True when this frame's Enter is to be kept from the game.</summary>
    public bool Hides(bool altDown, bool enterDown)
    {
        if (!enterDown) hiding = false;
        else if (altDown) hiding = true;
        return hiding;
    }
}
