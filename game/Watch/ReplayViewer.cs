using System.Diagnostics;
using NovaPatrol.Engine;
using NovaPatrol.Scripts;

namespace NovaPatrol.Game;

/// <summary>
/// Watching a kept game in the window. The recording plays from its run's start, so the viewer
/// first runs, undrawn and as fast as it can, up to the game's own start; then it plays at 0.25x to
/// 8x (a recorded frame every few drawn ones, or several to one), pauses, steps one frame, and jumps
/// along a time bar: a jump forward runs the frames between unseen, a jump back starts the replay
/// again and runs unseen up to the point (a recording is exact, so that lands on the very state).
/// Keys, which follow the player's bindings of the menu and move keys: P, Space or gamepad Start
/// pause and go on; left and right jump 10 s; up and down go faster and slower; 0 (the left
/// trigger) and End (the right trigger) go to the start and the end, 1 to 9 to that tenth of the
/// game; the bomb key (gamepad X) steps one frame; Enter (gamepad A) takes the game over from this frame; Tab (the right shoulder) goes to a little
/// before the next hit, the left shoulder to the one before; back (Escape, gamepad B, or the quit keys) goes back. The mouse clicks the
/// controls and anywhere on the time bar.
/// </summary>
public sealed class ReplayViewer : IDisposable
{
    static readonly float[] Speeds = [0.25f, 0.5f, 1, 2, 4, 8];
    static readonly string[] SpeedNames = ["0.25x", "0.5x", "1x", "2x", "4x", "8x"];
    const int NormalSpeed = 2;
    const float HideAfterSeconds = 3;
    const double JumpSeconds = 10;
    static readonly Rgba HitMark = new(1f, 0.55f, 0.15f, 1f), LostMark = new(1f, 0.15f, 0.15f, 1f);
    /// <summary>How far before a hit a jump to it lands, so the player sees it coming.</summary>
    const double HitLeadIn = 2;
    static readonly Rgba Bar = new(0.02f, 0.03f, 0.08f, 0.75f), Track = new(0.25f, 0.3f, 0.45f, 0.9f), Played = new(1f, 0.85f, 0.3f, 0.9f);
    /// <summary>Real time spent per drawn frame running up to the game's start.</summary>
    const double CatchUpMs = 12;
    // The band above the hull gauge, clear of the game's own score and pause button at the top and
    // stopping short of the bomb icon at the bottom right: the buttons, the status and speeds, the bar.
    const float Right = 0.83f, ButtonsY0 = 0.058f, ButtonsY1 = 0.1f, StatusY0 = 0.104f, StatusY1 = 0.142f, BarY0 = 0.15f, BarY1 = 0.178f;
    const float BarX0 = 0.02f, BarX1 = Right - 0.015f, SpeedsX0 = 0.2f, SpeedsX1 = 0.68f;
    /// <summary>A button's frame around its name, counted in letters, when the speeds share their row.</summary>
    const int SpeedPadLetters = 3;

    readonly ScreenPage page;
    readonly Func<GameSession> reopen;
    readonly AudioGate? gate;
    readonly UiText status, pause;
    readonly UiText[] speedTexts = new UiText[Speeds.Length];
    readonly UiPanel played;
    int speed = NormalSpeed;
    float owed, idle;
    bool warnedDrift;
    long shownSecond = -1;
    int shownState = -1;
    /// <summary>Where the pointer holds the bar (a fraction of it), while it is down there.</summary>
    float? dragging;

    /// <param name="session">The replay to watch, not yet stepped.</param>
    /// <param name="reopen">Makes the same replay afresh, for a jump back (null: a headless session of the same file).</param>
    /// <param name="bindings">The watcher's key bindings, not the recorded player's (null: the defaults).</param>
    /// <param name="gate">The replay's sound output, closed while frames run unseen (null: the replay makes no sound).</param>
    public ReplayViewer(GameSession session, Func<GameSession>? reopen = null, InputBindings? bindings = null, AudioGate? gate = null)
    {
        Session = session;
        string path = session.Replay!.File.Path;
        this.reopen = reopen ?? (() => new GameSession(new GameOptions { ReplayPath = path, Headless = true }, DeviceProfile.Headless(false), new PlatformParts { Log = session.Log }));
        this.gate = gate;
        Timeline = ReplayTimeline.Read(path);
        page = new ScreenPage(bindings);
        page.Panel(0, ButtonsY0 - 0.006f, Right, BarY1 + 0.006f, Bar);

        // Each button's share of the row: the short ones narrower, so "Go on" has room.
        (string Text, float Share, Action Press)[] buttons =
        [
            ("|<", 0.75f, () => SeekTo(Timeline.GameStart)), ("-10s", 1, () => Jump(-JumpSeconds)), ("Pause", 1.2f, TogglePause),
            ("+10s", 1, () => Jump(JumpSeconds)), (">|", 0.75f, () => SeekTo(Timeline.Frames)), ("Step", 1, StepOne),
            ("Hit >", 1.1f, NextHit), ("Back", 1.1f, () => Done = true),
        ];
        float shares = 0;
        foreach (var b in buttons) shares += b.Share;
        float x = 0.012f, unit = (Right - 0.012f) / shares;
        UiText? pauseText = null;
        foreach (var (text, share, press) in buttons)
        {
            var t = page.Text(text, x, ButtonsY0, x + unit * share - 0.016f, ButtonsY1, 13, TextAlign.Center, Rgba.White, "button", press);
            if (text == "Pause") pauseText = t;
            x += unit * share;
        }
        pause = pauseText!;

        status = page.Text("", 0.012f, StatusY0, 0.2f, StatusY1, 13, TextAlign.Left, ScreenPage.Gold);
        // The speeds share the row by the length of their names, so "0.25x" does not run into "0.5x".
        float letters = 0;
        foreach (var name in SpeedNames) letters += name.Length + SpeedPadLetters;
        float sx = SpeedsX0, perLetter = (SpeedsX1 - SpeedsX0) / letters;
        for (int i = 0; i < Speeds.Length; i++)
        {
            int which = i;
            float w = perLetter * (SpeedNames[i].Length + SpeedPadLetters);
            speedTexts[i] = page.Text(SpeedNames[i], sx, StatusY0, sx + w - 0.008f, StatusY1, 12, TextAlign.Center, Rgba.White, "button", () => SetSpeed(which));
            sx += w;
        }
        page.Text("Take over", 0.69f, StatusY0, Right - 0.01f, StatusY1, 12, TextAlign.Center, ScreenPage.Gold, "button", AskTakeOver);

        page.Track(BarX0, BarY0, BarX1, BarY1, Track, at => dragging = at, at =>
        {
            dragging = null;
            SeekTo(Timeline.PositionAt(at * Timeline.Length));
        });
        played = page.Panel(BarX0, BarY0, BarX0, BarY1, Played);
        // Where a player took this game over, if one did: the recording's play gives way to theirs there.
        if (Timeline.TakeOver >= 0)
        {
            float at = BarX0 + (BarX1 - BarX0) * Timeline.Fraction(Timeline.TakeOver);
            page.Panel(at - 0.002f, BarY0 - 0.008f, at + 0.002f, BarY1 + 0.008f, Rgba.White);
        }
        // The moments the ship lost hull, over the bar: red where it lost the ship. A click goes to a little before it.
        foreach (var hit in Timeline.Hits)
        {
            float at = BarX0 + (BarX1 - BarX0) * Timeline.Fraction(hit.Position);
            var h = hit;
            page.Panel(at - 0.004f, BarY0 - 0.004f, at + 0.004f, BarY1 + 0.004f, hit.Lost ? LostMark : HitMark, () => GoToHit(h));
        }
        Show();
    }

    /// <summary>The replay's session: another one after a jump back.</summary>
    public GameSession Session { get; private set; }
    public ReplayTimeline Timeline { get; }
    public World Overlay => page.World;
    public bool Paused { get; private set; }
    /// <summary>False while the controls stand aside.</summary>
    public bool ControlsShown => page.Shown;
    public float Speed => Speeds[speed];
    /// <summary>True once the player asked to go back.</summary>
    public bool Done { get; private set; }
    /// <summary>True while the replay still runs, undrawn, up to the game's start.</summary>
    public bool CatchingUp => Session.Frames < Timeline.GameStart && !Session.Finished;
    /// <summary>Frames played so far: the replay's place on the time bar.</summary>
    public long Position => Session.Frames;

    /// <summary>One drawn frame: the player's keys and clicks, then the recorded frames due.</summary>
    public void Step(IInputDriver device, float delta)
    {
        page.Read(device);
        // The controls step aside while the replay plays on untouched, as a video player's do, and
        // come back at a key, a touch of the mouse, a pause or the end. They come back before the
        // page runs its clicks: a click on the place of the bar or of a button does what it would
        // with them shown, as the keys do, rather than only bringing them back.
        idle = page.Stirred ? 0 : idle + delta;
        page.Shown = idle < HideAfterSeconds || Paused || CatchingUp || Session.Finished;
        page.Run(delta);
        if (page.Pressed(InputAction.MenuBack) || page.Pressed(InputAction.Quit)) Done = true;
        if (Done) return;

        if (CatchingUp)
        {
            var clock = Stopwatch.StartNew();
            while (CatchingUp && clock.Elapsed.TotalMilliseconds < CatchUpMs) Session.Step(0);
            Show();
            return;
        }
        ReadKeys();
        if (!Paused && !Session.Finished)
        {
            owed += Speed;
            for (; owed >= 1 && !Session.Finished; owed--) Session.Step(0);
        }
        if (!warnedDrift && Session.Replay!.Mismatch is var (recorded, fields))
        {
            warnedDrift = true;
            Session.Log.Warn($"{Session.Replay.File.Path} plays differently from its recording from {Checkpoint.Clock(recorded.Time)} on: {fields}");
        }
        Show();
    }

    void ReadKeys()
    {
        // The pause keys but Escape, which goes back here; Space as well, the key a watcher reaches for.
        if (page.Pressed(InputAction.Pause) || page.Pressed(Key.Space)) TogglePause();
        if (page.Pressed(InputAction.MenuUp)) SetSpeed(Math.Min(speed + 1, Speeds.Length - 1));
        if (page.Pressed(InputAction.MenuDown)) SetSpeed(Math.Max(speed - 1, 0));
        if (page.Pressed(InputAction.MenuLeft)) Jump(-JumpSeconds);
        if (page.Pressed(InputAction.MenuRight)) Jump(JumpSeconds);
        if (page.Pressed(Key.Digit0) || page.Pressed(Key.GamepadLeftTrigger)) SeekTo(Timeline.GameStart);
        for (int tenth = 1; tenth <= 9; tenth++)
            if (page.Pressed(Key.Digit0 + tenth)) SeekTo(Timeline.PositionAt(Timeline.Length * tenth / 10));
        if (page.Pressed(Key.End) || page.Pressed(Key.GamepadRightTrigger)) SeekTo(Timeline.Frames);
        if (page.Pressed(InputAction.Bomb)) StepOne();
        // Enter or the pad's A, not Space: Space pauses here.
        if ((page.Pressed(InputAction.MenuAccept) && !page.Pressed(Key.Space)) || page.Pressed(Key.GamepadA)) AskTakeOver();
        if (page.Pressed(Key.Tab) || page.Pressed(Key.GamepadRightShoulder)) NextHit();
        if (page.Pressed(Key.GamepadLeftShoulder)) PreviousHit();
    }

    /// <summary>True once the player asked to play on from this very frame (while a game is going in the replay).</summary>
    public bool TakeOverAsked { get; private set; }

    void AskTakeOver()
    {
        if (!CatchingUp && !Session.Finished && ScriptState.Of(Session.World).GameState != GameState.NoGame) TakeOverAsked = true;
    }

    long LeadIn(HitMoment hit) => Math.Min(hit.Position - 1, Timeline.PositionAt(hit.Seconds - HitLeadIn));

    void GoToHit(HitMoment hit) => SeekTo(LeadIn(hit));

    /// <summary>To a little before the next hit after this moment (after the last, the first again).</summary>
    public void NextHit()
    {
        var hits = Timeline.Hits;
        if (hits.Count == 0) return;
        for (int i = 0; i < hits.Count; i++)
            if (LeadIn(hits[i]) > Position) { GoToHit(hits[i]); return; }
        GoToHit(hits[0]);
    }

    /// <summary>To a little before the last hit before this moment (before the first, the last).</summary>
    public void PreviousHit()
    {
        var hits = Timeline.Hits;
        if (hits.Count == 0) return;
        for (int i = hits.Count - 1; i >= 0; i--)
            if (LeadIn(hits[i]) < Position) { GoToHit(hits[i]); return; }
        GoToHit(hits[^1]);
    }

    void Jump(double seconds) => SeekTo(Timeline.PositionAt(Timeline.TimeAt(Position) + seconds));

    /// <summary>
    /// Puts the replay at <paramref name="position"/> (within its game): forward by running the
    /// frames between unseen and unheard, back by starting the replay again and running up to it.
    /// </summary>
    public void SeekTo(long position)
    {
        position = Math.Clamp(position, Timeline.GameStart, Timeline.Frames);
        if (position == Position) return;
        if (gate != null) gate.Closed = true;
        try
        {
            if (position < Position)
            {
                // Made before the old one goes, so a replay that cannot be opened again stays where it was.
                var fresh = reopen();
                ShelfHost.StopSounds(Session.World);
                Session.Dispose();
                Session = fresh;
            }
            while (Position < position && !Session.Finished) Session.Step(0);
        }
        finally { gate?.Reopen(Session.World); }
        owed = 0;
        Show();
    }

    /// <summary>One recorded frame on, and paused there.</summary>
    public void StepOne()
    {
        Paused = true;
        if (!Session.Finished) Session.Step(0);
        Show();
    }

    void TogglePause()
    {
        Paused = !Paused;
        Show();
    }

    void SetSpeed(int which)
    {
        speed = which;
        owed = 0;
        Show();
    }

    // The status line changes a few times a second at most, so its text is made only then.
    void Show()
    {
        int state = CatchingUp ? 0 : Session.Finished ? 1 : Paused ? 2 : 3;
        long second = CatchingUp ? 100 * Session.Frames / Math.Max(1, Timeline.GameStart) : (long)Math.Max(0, Timeline.TimeAt(Position));
        if (state != shownState || second != shownSecond)
        {
            shownState = state;
            shownSecond = second;
            long total = (long)Timeline.Length;
            status.Text = state switch
            {
                0 => $"To the game {second}%",
                1 => $"Over {total / 60}:{total % 60:00}",
                _ => $"{second / 60}:{second % 60:00} / {total / 60}:{total % 60:00}",
            };
        }
        pause.Text = Paused ? "Go on" : "Pause";
        for (int i = 0; i < speedTexts.Length; i++) speedTexts[i].Color = i == speed ? ScreenPage.Gold : ScreenPage.Dim;
        float at = dragging ?? (CatchingUp ? 0 : Timeline.Fraction(Position));
        played.AnchorMax = new System.Numerics.Vector2(BarX0 + (BarX1 - BarX0) * at, BarY1);
    }

    /// <summary>
    /// Draws the replayed world without the HUD's "Pause (P)": it answers to the game's own keys,
    /// which a replay does not read, and the bar has its own "Pause". It is hidden only while
    /// drawing, so the replayed game never sees it change.
    /// </summary>
    public void DrawGame(Action<World> draw)
    {
        var hud = ScriptState.Of(Session.World).PauseButton;
        bool shown = hud is { Visible: true };
        if (shown) hud!.Visible = false;
        try { draw(Session.World); }
        finally { if (shown) hud!.Visible = true; }
    }

    public void Dispose() => Session.Dispose();
}
