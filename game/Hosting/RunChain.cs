namespace NovaPatrol.Game;

/// <summary>
/// The window's runs of the game, one after another. The game's shared record lives in static
/// fields, so a run cannot be left and taken up again. For the replays screen the run ends on the
/// title and a new one begins on the same title; when the run's recording has grown large
/// (<see cref="GameKeeper.WantsAfresh"/>) it ends on the frame a game starts, and the new one
/// starts that game in its first frame. To the player it is still one run: the limits
/// (--frames, --seconds) and the report count every run (a game's start once), and the window's
/// pictures keep their clock.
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

    /// <summary>True when a game has just started and the run should end here, to keep its recording small.</summary>
    public bool WantsAfresh => keeper is { WantsAfresh: true };

    /// <summary>
    /// Ends the current run between frames: a game still going is kept, the recording closed, and
    /// the sounds it left playing stopped. A run ended for <see cref="WantsAfresh"/> drops the game
    /// it has just started: the title returned is the one before it, and starts that game at once.
    /// </summary>
    /// <returns>The title the run showed.</returns>
    public TitleCarry End()
    {
        var title = TitleCarry.Capture(Session.World);
        var before = keeper?.TitleBeforeStart;
        // The keys held as the game started stay held, not pressed again.
        if (before is { } shown) title = title with { State = shown with { StartGame = true } };
        clockBefore += Session.World.Time.UnscaledTime;
        End(Session, keeper);
        Earlier.Add(Session, startGoesOn: before != null);
        return title;
    }

    /// <summary>The last run's end, as the window closes or a signal ends it (its figures stay readable for the report).</summary>
    public void EndLast() => End(Session, keeper);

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

    static void End(GameSession session, GameKeeper? keeper)
    {
        session.Stop();
        if (keeper != null)
        {
            keeper.RunEnding(session);
            session.FinishRecording();
            keeper.RunEnded();
        }
        ShelfHost.StopSounds(session.World);
        session.Dispose();
    }
}
