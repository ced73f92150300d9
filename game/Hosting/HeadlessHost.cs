namespace NovaPatrol.Game;

/// <summary>Runs a session without window or sound: frames of exactly 1/60 s, as fast as the machine allows.</summary>
public static class HeadlessHost
{
    public const float FrameDelta = 1f / 60f;

    public static void Run(GameSession session, StopSignals? stop = null)
    {
        stop ??= StopSignals.None;
        while (!session.Finished && !stop.Requested) session.Step(FrameDelta);
        session.Stop();
    }
}
