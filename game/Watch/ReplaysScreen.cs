using System.Globalization;
using NovaPatrol.Engine;
using NovaPatrol.Scripts;

namespace NovaPatrol.Game;

/// <summary>
/// The list of kept games, newest first: date, score, level reached and length. The menu keys (up
/// and down, the d-pad) move the gold row, accept (Enter, Space, gamepad A) watches it, back (Escape,
/// gamepad B, or the quit keys) goes back to the title; the mouse clicks a row or "Back". A kept
/// game that cannot be played says so, and why, on a line under the list.
/// </summary>
public sealed class ReplaysScreen
{
    public const int RowsShown = 11;
    const float RowTop = 0.78f, RowHeight = 0.055f;
    static readonly Rgba Backdrop = new(0.02f, 0.03f, 0.08f, 0.93f), FocusBand = new(0.25f, 0.35f, 0.7f, 0.45f);

    readonly string dir;
    readonly ScreenPage page;
    List<KeptReplay> kept = new();
    int focus, first;
    string? refusal;

    public enum Choice { None, Watch, Back }

    /// <param name="bindings">The player's key bindings (null: the defaults).</param>
    public ReplaysScreen(string dir, InputBindings? bindings = null)
    {
        this.dir = dir;
        page = new ScreenPage(bindings);
        Refresh();
    }

    public World World => page.World;
    public Choice Chosen { get; private set; }
    /// <summary>The game to watch, after <see cref="Choice.Watch"/>.</summary>
    public KeptReplay? Picked { get; private set; }

    /// <summary>Reads the folder again (after a replay, a game may have come or gone) and keeps the gold row where it was.</summary>
    public void Refresh()
    {
        string? focused = focus < kept.Count ? kept[focus].Path : null;
        kept = KeptReplay.List(dir);
        focus = Math.Max(0, kept.FindIndex(k => k.Path == focused));
        Chosen = Choice.None;
        Picked = null;
        page.IgnoreHeldKeys();
        Build();
    }

    public void Step(IInputDriver device, float delta)
    {
        page.Step(device, delta);
        if (Chosen != Choice.None) return;
        if (page.Pressed(InputAction.MenuBack) || page.Pressed(InputAction.Quit)) { Chosen = Choice.Back; return; }
        if (kept.Count == 0)
        {
            // "Back" is all there is, and has the focus.
            if (page.Pressed(InputAction.MenuAccept)) Chosen = Choice.Back;
            return;
        }
        if (page.Pressed(InputAction.MenuAccept)) { Watch(focus); return; }
        int move = (page.Pressed(InputAction.MenuDown) ? 1 : 0) - (page.Pressed(InputAction.MenuUp) ? 1 : 0);
        if (move != 0) Focus(Math.Clamp(focus + move, 0, kept.Count - 1));
    }

    void Watch(int index)
    {
        // Read through first (a kept game is small), so a damaged one is refused here, on the list.
        try { ReplayFile.Read(kept[index].Path); }
        catch (ReplayFormatException e) { CannotPlay(index, e.Reason); return; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { CannotPlay(index, "it cannot be read: " + e.Message); return; }
        Picked = kept[index];
        Chosen = Choice.Watch;
    }

    /// <summary>The line under the list: the game in that row cannot be played, and why; it goes when the focus moves.</summary>
    public void CannotPlay(int index, string reason)
    {
        focus = index;
        refusal = Short(reason);
        Build();
    }

    /// <summary>
    /// The reason as the line under the list can hold it: without the line it was found on, and a
    /// long one down to its first parts ("the compressed data is damaged or cut short: not one line
    /// comes out of it" says enough without its last part).
    /// </summary>
    static string Short(string reason)
    {
        const int Fits = 52;
        if (reason.StartsWith("line ", StringComparison.Ordinal) && reason.IndexOf(": ", StringComparison.Ordinal) is int at and > 0)
            reason = reason[(at + 2)..];
        while (reason.Length > Fits && reason.LastIndexOf(": ", StringComparison.Ordinal) is int cut and > 0) reason = reason[..cut];
        return reason.Length > Fits ? reason[..(Fits - 3)] + "..." : reason;
    }

    /// <summary>The same, for a game whose replay would not start.</summary>
    public void CannotPlay(KeptReplay game, string reason) => CannotPlay(Math.Max(0, kept.FindIndex(k => k.Path == game.Path)), reason);

    /// <summary>The line saying why the focused game cannot be played, while it shows.</summary>
    public string? Refusal => refusal;

    void Focus(int index)
    {
        refusal = null;
        focus = index;
        if (focus < first) first = focus;
        if (focus >= first + RowsShown) first = focus - RowsShown + 1;
        Build();
    }

    void Build()
    {
        page.Clear();
        page.Panel(0, 0, 1, 1, Backdrop);
        page.Text("Replays", 0.05f, 0.87f, 0.95f, 0.97f, 44, TextAlign.Center, Rgba.White, "banner");
        if (kept.Count == 0)
        {
            page.Text("No games kept yet: play one!", 0.05f, 0.6f, 0.95f, 0.68f, 26, TextAlign.Center, ScreenPage.Dim);
            page.Text("Every game you play is kept here to watch again.", 0.05f, 0.53f, 0.95f, 0.58f, 18, TextAlign.Center, ScreenPage.Dim);
        }
        else
        {
            Row(RowTop + RowHeight * 0.9f, "Date", "Score", "Level", "Length", 18, ScreenPage.Dim, null);
            first = Math.Clamp(first, 0, Math.Max(0, kept.Count - RowsShown));
            for (int i = first; i < Math.Min(kept.Count, first + RowsShown); i++)
            {
                var k = kept[i];
                int index = i;
                float y = RowTop - RowHeight * (i - first);
                page.Panel(0.03f, y, 0.97f, y + RowHeight, i == focus ? FocusBand : Rgba.Clear, () => Watch(index));
                // A practice game says so in place of its hour: its score is no record.
                Row(y, k.Date.ToString(k.Practice ? "d MMM 'practice'" : "d MMM HH:mm", CultureInfo.InvariantCulture), k.Score.ToString(CultureInfo.InvariantCulture),
                    k.Level.ToString(CultureInfo.InvariantCulture), k.Length + (k.CutShort ? " cut" : "") + (k.Assisted ? "*" : ""), 22, i == focus ? ScreenPage.Gold : Rgba.White, null);
            }
            // A game played with assists is starred, and the star explained under the list.
            bool starred = false;
            for (int i = first; i < Math.Min(kept.Count, first + RowsShown); i++) starred |= kept[i].Assisted;
            const string Star = "* played with assists";
            if (starred && kept.Count <= RowsShown)
            {
                float below = RowTop - RowHeight * (kept.Count - first - 1);
                page.Text(Star, 0.05f, below - 0.035f, 0.95f, below, 15, TextAlign.Right, ScreenPage.Dim);
            }
            if (kept.Count > RowsShown)
                page.Text($"{first + 1} to {Math.Min(kept.Count, first + RowsShown)} of {kept.Count}{(starred ? "; " + Star : "")}", 0.05f, RowTop - RowHeight * RowsShown - 0.005f, 0.95f, RowTop - RowHeight * (RowsShown - 0.7f), 16, TextAlign.Center, ScreenPage.Dim);
            if (refusal == null && HitsOf(kept[focus]) is { Length: > 0 } hits)
                page.Text(hits, 0.03f, 0.125f, 0.97f, 0.16f, 15, TextAlign.Center, ScreenPage.Gold);
            if (refusal != null)
            {
                page.Text("This game cannot be played:", 0.03f, 0.12f, 0.97f, 0.15f, 16, TextAlign.Center, ScreenPage.Gold);
                page.Text(refusal, 0.03f, 0.09f, 0.97f, 0.12f, 13, TextAlign.Center, ScreenPage.Gold);
            }
            else page.Text("Up and down to choose, Enter to watch", 0.05f, 0.085f, 0.95f, 0.12f, 16, TextAlign.Center, ScreenPage.Dim);
        }
        var back = page.Text("Back", 0.3f, 0.015f, 0.7f, 0.07f, 26, TextAlign.Center, Rgba.White, "button", () => Chosen = Choice.Back);
        if (kept.Count == 0) page.Focus(back);
    }

    readonly Dictionary<string, string> hitLines = new(StringComparer.Ordinal);

    /// <summary>
    /// The moments the focused game's ship lost hull, read from its recording once (a kept game is
    /// small); a recording that cannot be read has none here, and says why when it is chosen.
    /// </summary>
    public string HitsOf(KeptReplay game)
    {
        if (hitLines.TryGetValue(game.Path, out var line)) return line;
        try { line = HitMoment.Line(ReplayFile.Read(game.Path).Hits, 60); }
        catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException) { line = ""; }
        hitLines[game.Path] = line;
        return line;
    }

    void Row(float y, string date, string score, string level, string length, float size, Rgba colour, Action? onClick)
    {
        float y1 = y + RowHeight;
        page.Text(date, 0.05f, y, 0.4f, y1, size, TextAlign.Left, colour, "", onClick);
        page.Text(score, 0.4f, y, 0.6f, y1, size, TextAlign.Right, colour, "", onClick);
        page.Text(level, 0.6f, y, 0.72f, y1, size, TextAlign.Right, colour, "", onClick);
        page.Text(length, 0.72f, y, 0.95f, y1, size, TextAlign.Right, colour, "", onClick);
    }
}
