using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// The window's worlds: the one on screen, and a new one for each game the player starts (see
/// <see cref="WorldPerGame"/>), which opens on the title the game was started on and starts it in
/// its first frame. Its run and its recording begin at the game's start, so a game kept holds only
/// itself. To the player it is one run: the limits (--frames, --seconds) and the report count every
/// world, and the window's pictures keep their clock. The effects still fading in the world a game
/// leaves (its explosions, its sparks) fade on over the new one, as they would have in one world.
/// </summary>
public sealed class GameWorlds
{
    readonly GameOptions options;
    readonly GameKeeper? keeper;
    readonly Func<GameOptions, TitleCarry, GameSession> begin;

    /// <param name="first">The window's first world, on the title.</param>
    /// <param name="begin">Makes the session of a game's own world, from its options and the title it opens on.</param>
    public GameWorlds(GameOptions options, GameSession first, GameKeeper? keeper, Func<GameOptions, TitleCarry, GameSession> begin)
    {
        this.options = options;
        this.keeper = keeper;
        this.begin = begin;
        Session = first;
    }

    public GameSession Session { get; private set; }
    /// <summary>The worlds ended so far.</summary>
    public RunTotals Earlier { get; } = new();
    /// <summary>Game time of the worlds ended so far: what the window adds to the world's own clock to draw by.</summary>
    public double ClockOffset { get; private set; }
    /// <summary>The effects of the worlds ended so far that are still fading, drawn with the one on screen.</summary>
    public FadingEffects Fading { get; } = new();

    /// <summary>After each frame: the keeper notes a game's start and keeps it when it ends; the ended worlds' effects fade on by the frame's game time.</summary>
    public void AfterFrame()
    {
        keeper?.AfterFrame(Session);
        Fading.Advance(Session.World.Time.DeltaTime);
    }

    /// <summary>Between frames: a game asked for on this world's title begins in a world of its own, which is the session from now on.</summary>
    /// <returns>True when a new world has begun (its first frame is next).</returns>
    public bool BeginAskedGame()
    {
        if (Session.Starts is not { Requested: true } || Session.Finished) return false;
        // Keys and the pointer held as the game was asked for stay held, not pressed again.
        var title = TitleCarry.Capture(Session.World);
        title = title with { State = title.State with { StartGame = true } };
        ClockOffset += Session.World.Time.UnscaledTime;
        Fading.TakeFrom(Session.World);
        End(Session, keeper);
        Earlier.Add(Session);
        long? left = options.FrameLimit is long limit ? Math.Max(1, limit - Earlier.Frames) : null;
        var next = new GameOptions
        {
            Seed = options.SeedGiven ? options.Seed : (ulong)Environment.TickCount64 ^ (ulong)DateTime.UtcNow.Ticks,
            SeedGiven = options.SeedGiven, Mute = options.Mute, PrefsPath = options.PrefsPath, AssetsDir = options.AssetsDir,
            Autoplay = options.Autoplay, God = options.God, Touch = options.Touch, Frames = left,
            RecordPath = keeper?.LivePath, RecordingOptional = true,
        };
        Session = begin(next, title);
        return true;
    }

    /// <summary>The last world's end, as the window closes or a signal ends it (its figures stay readable for the report).</summary>
    public void EndLast() => End(Session, keeper);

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
