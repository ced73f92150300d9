using System.Diagnostics;
using NovaPatrol.Engine;

namespace NovaPatrol.Game;

/// <summary>
/// Watching a kept game in the window. The recording plays from its run's start, so the viewer
/// first runs, undrawn and as fast as it can, up to the game's own start; then it plays at 1x, 2x,
/// 4x or 8x (several recorded frames to a drawn one), pauses, and goes back to the list.
/// Keys: P, Space or gamepad Start pause and go on; left and right (the d-pad, the move keys) slow
/// down and speed up; back (Escape, gamepad B, or the quit keys) goes back. The mouse clicks the
/// controls in the band above the hull gauge.
/// </summary>
public sealed class ReplayViewer : IDisposable
{
    static readonly int[] Speeds = [1, 2, 4, 8];
    static readonly Rgba Bar = new(0.02f, 0.03f, 0.08f, 0.75f);
    /// <summary>Real time spent per drawn frame running up to the game's start.</summary>
    const double CatchUpMs = 12;

    readonly ScreenPage page;
    readonly long gameStart;
    readonly UiText status, pause;
    readonly UiText[] speedTexts = new UiText[Speeds.Length];
    int speed;
    bool warnedDrift;
    long shownSecond = -1;
    int shownState = -1;

    /// <param name="bindings">The watcher's key bindings, not the recorded player's (null: the defaults).</param>
    public ReplayViewer(GameSession session, InputBindings? bindings = null)
    {
        Session = session;
        page = new ScreenPage(bindings);
        gameStart = Math.Max(0, session.Replay!.File.LastGameStart);
        // A band above the hull gauge, clear of the game's own score and pause button at the top,
        // and stopping short of the bomb icon at the bottom right.
        const float y0 = 0.058f, y1 = 0.108f, right = 0.83f;
        page.Panel(0, y0 - 0.006f, right, y1 + 0.006f, Bar);
        status = page.Text("", 0.012f, y0, 0.225f, y1, 14, TextAlign.Left, ScreenPage.Gold);
        pause = page.Text("Pause", 0.245f, y0, 0.345f, y1, 15, TextAlign.Center, Rgba.White, "button", TogglePause);
        for (int i = 0; i < Speeds.Length; i++)
        {
            int which = i;
            float x = 0.38f + i * 0.08f;
            speedTexts[i] = page.Text(Speeds[i] + "x", x, y0, x + 0.05f, y1, 15, TextAlign.Center, Rgba.White, "button", () => SetSpeed(which));
        }
        page.Text("Back", 0.705f, y0, right - 0.015f, y1, 15, TextAlign.Center, Rgba.White, "button", () => Done = true);
        Show();
    }

    public GameSession Session { get; }
    public World Overlay => page.World;
    public bool Paused { get; private set; }
    public int Speed => Speeds[speed];
    /// <summary>True once the player asked to go back.</summary>
    public bool Done { get; private set; }
    /// <summary>True while the replay still runs, undrawn, up to the game's start.</summary>
    public bool CatchingUp => Session.Frames <= gameStart && !Session.Finished;

    /// <summary>One drawn frame: the player's keys and clicks, then the recorded frames due.</summary>
    public void Step(IInputDriver device, float delta)
    {
        page.Step(device, delta);
        if (page.Pressed(InputAction.MenuBack) || page.Pressed(InputAction.Quit)) Done = true;
        // The pause keys but Escape, which goes back here; Space as well, the key a watcher reaches for.
        else if (page.Pressed(InputAction.Pause) || page.Pressed(Key.Space)) TogglePause();
        if (page.Pressed(InputAction.MenuRight)) SetSpeed(Math.Min(speed + 1, Speeds.Length - 1));
        if (page.Pressed(InputAction.MenuLeft)) SetSpeed(Math.Max(speed - 1, 0));
        if (Done) return;

        if (CatchingUp)
        {
            var clock = Stopwatch.StartNew();
            while (CatchingUp && clock.Elapsed.TotalMilliseconds < CatchUpMs) Session.Step(0);
        }
        else if (!Paused)
        {
            for (int i = 0; i < Speed && !Session.Finished; i++) Session.Step(0);
        }
        if (!warnedDrift && Session.Replay!.Mismatch is var (recorded, fields))
        {
            warnedDrift = true;
            Session.Log.Warn($"{Session.Replay.File.Path} plays differently from its recording from {Checkpoint.Clock(recorded.Time)} on: {fields}");
        }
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
        Show();
    }

    // The status line changes a few times a second at most, so its text is made only then.
    void Show()
    {
        var file = Session.Replay!.File;
        int state = CatchingUp ? 0 : Session.Finished ? 1 : Paused ? 2 : 3;
        long second = CatchingUp ? 100 * Session.Frames / Math.Max(1, gameStart) : (long)Math.Max(0, Session.World.Time.UnscaledTime - file.LastGameStartSeconds);
        if (state != shownState || second != shownSecond)
        {
            shownState = state;
            shownSecond = second;
            status.Text = state switch
            {
                0 => $"Going to the game {second}%",
                1 => "Replay over",
                _ => $"{(state == 2 ? "Paused" : "Replay")} {second / 60}:{second % 60:00}",
            };
        }
        pause.Text = Paused ? "Go on" : "Pause";
        for (int i = 0; i < speedTexts.Length; i++) speedTexts[i].Color = i == speed ? ScreenPage.Gold : ScreenPage.Dim;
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
