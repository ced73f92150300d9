namespace NovaPatrol.Game;

/// <summary>
/// The window's runs of the game, one after another. The game's shared record lives in static
/// fields, so a run cannot be left and taken up again: for the replays screen, and when the run's
/// recording has grown large (<see cref="GameKeeper.WantsAfresh"/>), the run ends on the title and
/// a new one begins on the same title. To the player it is still one run: the limits
/// (--frames, --seconds) and the report count every run, and the window's pictures keep their clock.
/// </summary>
public sealed class RunChain
{
    readonly GameOptions options;
    readonly GameKeeper? keeper;
    readonly Func<GameOptions, TitleCarry, GameSession> begin;
    double clockBefore;

    /// <param name="first">The window's first run.</param>
    /// <param name="begin">Makes the session of a run that follows, from its options and the title it opens on.</param>
    public RunChain(GameOptions options, GameSession first, GameKeeper? keeper, Func<GameOptions, TitleCarry, GameSession> begin)
    {
        this.options = options;
        this.keeper = keeper;
        this.begin = begin;
        Session = first;
    }

    public GameSession Session { get; private set; }
    /// <summary>The runs ended so far.</summary>
    public RunTotals Earlier { get; } = new();
    /// <summary>Game time of the runs ended so far: what the window adds to the run's own clock to draw by.</summary>
    public double ClockOffset => clockBefore;

    /// <summary>After each frame: the keeper notes a game's start and keeps it when it ends.</summary>
    public void AfterFrame() => keeper?.AfterFrame(Session);

    /// <summary>True when the run should end here and begin anew on its title, to keep its recording small.</summary>
    public bool WantsAfresh => keeper != null && keeper.WantsAfresh(Session);

    /// <summary>
    /// Ends the current run between frames: a game still going is kept, the recording closed.
    /// <paramref name="silence"/> stops the sounds it left playing (the replays screen follows);
    /// without it they ring out, unheard as a cut, while the next run begins.
    /// </summary>
    /// <returns>The title the run showed.</returns>
    public TitleCarry End(bool silence)
    {
        var title = TitleCarry.Capture(Session.World);
        clockBefore += Session.World.Time.UnscaledTime;
        End(Session, keeper, silence);
        Earlier.Add(Session);
        return title;
    }

    /// <summary>The last run's end, as the window closes or a signal ends it (its figures stay readable for the report).</summary>
    public void EndLast() => End(Session, keeper, silence: true);

    /// <summary>Begins the next run, opening on <paramref name="title"/>, with what is left of the window's limits.</summary>
    public GameSession Begin(TitleCarry title)
    {
        long? left = options.FrameLimit is long limit ? Math.Max(1, limit - Earlier.Frames) : null;
        var next = new GameOptions
        {
            Seed = options.SeedGiven ? options.Seed : (ulong)Environment.TickCount64 ^ (ulong)DateTime.UtcNow.Ticks,
            SeedGiven = options.SeedGiven, Mute = options.Mute, PrefsPath = options.PrefsPath, AssetsDir = options.AssetsDir,
            Autoplay = options.Autoplay, God = options.God, Touch = options.Touch, Frames = left,
            RecordPath = keeper?.LivePath, RecordingOptional = true,
        };
        Session = begin(next, title);
        return Session;
    }

    static void End(GameSession session, GameKeeper? keeper, bool silence)
    {
        session.Stop();
        if (keeper != null)
        {
            keeper.RunEnding(session);
            session.FinishRecording();
            keeper.RunEnded();
        }
        if (silence) ShelfHost.StopSounds(session.World);
        session.Dispose();
    }
}
