using System.Globalization;
using NovaPatrol.Engine;
using NovaPatrol.Scripts;

namespace NovaPatrol.Game;

/// <summary>
/// The title a window's world showed as a game was started on it, so the game's own world opens on
/// the same title and starts the game at once (recordings of older windows also hold the title a
/// run after the replays screen opened on). A recording holds it in its header, so the replay of
/// that run does the same. Keys and the pointer held at that moment go over as held, not as
/// presses: a player's Enter held down does not start or pause anything in the new world.
/// </summary>
public readonly record struct TitleCarry(TitleState State, ulong HeldKeys = 0, bool HeldPointer = false)
{
    /// <summary>The title of the run now ending (read before its session is disposed).</summary>
    public static TitleCarry Capture(World world) =>
        new(world.Find("menu")!.GetComponent<menu>()!.titleState(), world.Input.KeyBits, world.Input.PointerDown);

    /// <summary>Before the run's first frame: what was held stays held.</summary>
    public void HoldKeys(World world) => world.Input.HeldFromBefore(HeldKeys, HeldPointer);

    /// <summary>After the scene's start in the run's first frame: the title as it was.</summary>
    public void ApplyTo(World world) => world.Find("menu")?.GetComponent<menu>()?.resumeTitle(State);

    /// <summary>The header's entry: ,"title":{"score":5661,"after":1,"sign":0,"hull":12.5,"level":4,"mult":0,"music":1,"focus":2,"inter":31.5,"start":1,"held":0,"hp":0}.</summary>
    public string HeaderText()
    {
        var s = State;
        return string.Create(CultureInfo.InvariantCulture,
            $",\"title\":{{\"score\":{s.Score},\"after\":{(s.AfterGame ? 1 : 0)},\"sign\":{s.RowToSign},\"hull\":{s.Hull.ToString("R", CultureInfo.InvariantCulture)},\"level\":{s.Level},\"mult\":{s.LevelMult},\"music\":{(s.Music ? 1 : 0)},\"focus\":{s.Focus},\"inter\":{s.InterstitialIn.ToString("R", CultureInfo.InvariantCulture)},\"start\":{(s.StartGame ? 1 : 0)}{(s.Practice > 0 ? ",\"practice\":" + s.Practice : "")},\"held\":{HeldKeys},\"hp\":{(HeldPointer ? 1 : 0)}}}");
    }

    /// <summary>Reads the header's entry; the entries after "sign" came later and may be missing.</summary>
    public static TitleCarry Read(JsonEntry title)
    {
        title.OnlyKeys("score", "after", "sign", "hull", "level", "mult", "music", "focus", "inter", "start", "practice", "held", "hp");
        int Whole(string key, int fallback, int min = int.MinValue) => title.TryGet(key, out var v) ? v.Whole(min) : fallback;
        return new TitleCarry(new TitleState(
            title["score"].Whole(),
            Whole("after", 0) != 0,
            Whole("sign", -1, -1),
            title.TryGet("hull", out var hull) ? hull.Single(-1f, 1e6f) : -1,
            Whole("level", 0, 0),
            Whole("mult", 0, 0),
            Whole("music", 0) != 0,
            Whole("focus", -1, -1),
            title.TryGet("inter", out var inter) ? inter.Single(-1f, 1e6f) : -1,
            Whole("start", 0) != 0,
            Whole("practice", 0, 0)),
            title.TryGet("held", out var held) ? held.Unsigned() : 0,
            Whole("hp", 0) != 0);
    }
}
