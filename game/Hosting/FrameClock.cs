using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// Turns measured frame times into the deltas the game is given in the window: whole steps of
/// 1/1920 s, with what rounding left over carried into the next frame, so game time keeps to the
/// wall clock over any run. A display's frames, a shade off 1/60 s each, then mostly come out as
/// exactly 1/60 s: the recording holds them as unchanged frames, a few bytes a second instead of a
/// new number every frame.
/// </summary>
public struct FrameClock
{
    public const double Step = 1.0 / 1920;
    double carry;

    public float Next(double measuredSeconds)
    {
        // A stall (the process stopped, the machine asleep) is one long frame, no longer than the
        // game takes in a frame anyway; handing it over whole would leave a recording its own
        // reader refuses, and the rounding carried is dropped with the rest of it.
        if (measuredSeconds > GameTime.MaxFrameDelta)
        {
            carry = 0;
            measuredSeconds = GameTime.MaxFrameDelta;
        }
        double wanted = measuredSeconds + carry;
        double steps = Math.Max(0, Math.Round(wanted / Step));
        carry = wanted - steps * Step;
        return (float)(steps * Step);
    }
}
