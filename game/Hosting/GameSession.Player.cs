using NovaPatrol.Scripts;

namespace NovaPatrol.Game;

// The player's side of the wiring: the built-in pilot (--autoplay) and the god mode (--god).
public sealed partial class GameSession
{
    /// <summary>
    /// Adds the built-in pilot as an input driver after the devices, so it presses the same keys a
    /// player would. It is never installed during a replay: the recording holds the keys it pressed.
    /// The pilot must draw its own random numbers, never the world's, or a replay would drift.
    /// </summary>
    void InstallPilot()
    {
        drivers.Add(new Autopilot());
    }

    /// <summary>Makes the ship take no damage (demos and benchmarks).</summary>
    void ApplyGodMode()
    {
        playerCon.godMode = true;
    }
}
