/*
 * Builds the world that the player tests run in and gives them helpers to step it, spawn into it
 * and count what is live. The constructor works in a fixed order: world and contact layers,
 * templates, the static menu values, then the ship with its children, which joins the world last.
 * Because menu and playerCon are reached through static members, building a second fixture takes
 * them over from the first. Tests then call Spawn or Alien, advance with Frames and finish with
 * AssertClean.
 */
using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts.Tests;

/// <summary>
/// A small playfield built in code: the ship with its engines, the shield ring of four balls, the
/// HUD pieces the ship touches, and plain templates for shots, aliens, alien shots, bonuses and
/// effects. Frames are 1/50 s, so each frame runs exactly one physics step.
/// </summary>
sealed class PlayerFixture
{
    public const float Frame = 0.02f;

    public readonly World World;
    public readonly MemoryErrorLog Log = new();
    public readonly GameObject Ship;
    public readonly playerCon Player;
    public readonly GameObject Engines;
    public readonly GameObject Holder;
    public readonly GameObject[] Balls = new GameObject[4];
    public readonly Dictionary<string, AudioClip> Clips = new();

    /// <summary>
    /// These must match playerCon's public field names letter for letter, since the constructor
    /// looks them up by reflection; a name without a field gives null and the constructor throws.
    /// </summary>
    static readonly string[] ShipClips =
    {
        "bonusLifeSound", "lilBangSound", "machineGunSound", "multBullet", "singBullet",
        "laserBuller", "flameBullet", "axeBullet", "bonusSound",
    };

    public PlayerFixture(ulong seed = 1, int lives = 3, int gameState = 1, bool start = true)
    {
        // The new record keeps settings such as playerCon.godMode from carrying over into the next
        // fixture. The menu values are set only after it.
        World = new World(seed, new Services { Log = Log }) { State = new GameRecord() };
        var contacts = World.Physics.Contacts;
        // Layers are added before the pairs and LayerOf calls below refer to them by name.
        foreach (var layer in new[] { "ship", "playerShot", "shieldBall", "alien", "alienShot", "bonus" }) contacts.AddLayer(layer);
        // A bonus is paired with the ship alone, and no pair joins the ship to its own shots or
        // shield balls.
        contacts.Allow("ship", "alien");
        contacts.Allow("ship", "alienShot");
        contacts.Allow("ship", "bonus");
        contacts.Allow("playerShot", "alien");
        contacts.Allow("playerShot", "alienShot");
        contacts.Allow("shieldBall", "alien");
        contacts.Allow("shieldBall", "alienShot");

        for (int i = 1; i <= 8; i++)
            AddTemplate("myShot" + i, "playerShot", null, 0.2f, () => new myShot());
        AddTemplate("alien", "alien", "alien", 0.5f, () => new alienShip());
        AddTemplate("alienShot", "alienShot", "alienShot", 0.2f, null);
        AddTemplate("wave", null, "alien", 0, null);
        foreach (var b in new[] { "b1", "l1", "s1", "p1", "g1", "g2", "g3", "g4", "g5", "g6", "g7", "g8", "x1" })
            AddTemplate(b, "bonus", "bonus", 0.4f, null);
        foreach (var e in new[] { "hitpart", "smallHitpart", "bulOnBulpart", "bombPart", "endGamePart" })
            AddTemplate(e, null, null, 0, null);

        menu.gameState = gameState;
        menu.lives = lives;
        menu.level = 1;
        menu.score = 0;
        menu.bombImage = Hud<UiImage>("bombImage");
        menu.bombImage.Visible = false;   // as the flow leaves it at set-up
        menu.ls1 = Hud<UiImage>("ls1");
        menu.ls2 = Hud<UiImage>("ls2");
        menu.ls3 = Hud<UiImage>("ls3");
        // This slider holds the hull itself, not a copy: damage and repair tests read and write
        // its Value.
        menu.shipDamage = Hud<UiSlider>("Slider");
        menu.shipDamage.MinValue = 0;
        menu.shipDamage.MaxValue = 50;
        menu.shipDamage.Value = 50;

        Player = new playerCon();
        foreach (var name in ShipClips)
        {
            var clip = new AudioClip(name, 0.5f);
            Clips[name] = clip;
            typeof(playerCon).GetField(name)!.SetValue(Player, clip);
        }
        Ship = new GameObject("myShip")
        {
            Body = new Body2D(),
            Collider = new Collider { Radius = 0.6f, Layer = contacts.LayerOf("ship") },
            Sprite = new SpriteRenderer(),
            Audio = new AudioSource(),
        };
        // Inside the box the movement tests expect, x from -6 to 6 and y from -8 to 9, so the
        // clamp does not move it at the start.
        Ship.LocalPosition = new Vector3(0, -6, 0);
        Ship.AddComponent(Player);
        Engines = new GameObject("engines");
        Engines.SetParent(Ship);
        Player.engines = Engines;
        Holder = new GameObject("shieldHolder");
        Holder.AddComponent(new shield1());
        Holder.SetParent(Ship);
        for (int i = 0; i < 4; i++)
        {
            var ball = new GameObject("sb" + i) { Collider = new Collider { Radius = 0.3f, Layer = contacts.LayerOf("shieldBall") } };
            ball.AddComponent(new shielddBall());
            // Quarter turns put the balls at (1.6, 0), (0, 1.6), (-1.6, 0) and (0, -1.6). Their
            // inner edge is 1.3 from the centre, clear of the ship's radius of 0.6.
            float a = i * MathF.PI / 2;
            ball.LocalPosition = new Vector3(1.6f * MathF.Cos(a), 1.6f * MathF.Sin(a), 0);
            ball.SetParent(Holder);
            Balls[i] = ball;
        }
        // Only the ship is added; engines, holder and balls are already parented below it and come
        // with it.
        World.Add(Ship);
        // A step of zero seconds takes the ship through its first step without game time passing;
        // start: false leaves that to the test.
        if (start) World.Step(0);
    }

    /// <summary>
    /// A null layer gives a template neither body nor collider, so effects and the wave take no
    /// part in contacts and their radius is ignored.
    /// </summary>
    void AddTemplate(string name, string? layer, string? tag, float radius, Func<Component>? component)
    {
        var def = new ObjectDef { Name = name, Layer = layer, Tag = tag, Body = layer != null };
        if (layer != null) def.Collider = new Collider { Radius = radius };
        // Passes on the factory, not a finished component, so copies need not share one.
        if (component != null) def.Components.Add(new ComponentDef(name, component));
        World.AddTemplate(new Template(def));
    }

    T Hud<T>(string name) where T : UiElement, new()
    {
        var go = new GameObject(name) { Ui = new T() };
        World.Add(go);
        return (T)go.Ui;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) World.Step(Frame);
    }

    /// <summary>Spawns a copy of a template at a point, waking it up as the engine would.</summary>
    public GameObject Spawn(string template, float x, float y, float rotation = 0) =>
        World.Instantiate(template, new Vector3(x, y, 0), rotation);

    public GameObject Alien(float x, float y, int shields)
    {
        var go = Spawn("alien", x, y);
        var alien = go.GetComponent<alienShip>()!;
        // Written after Spawn has woken the alien, so these values replace whatever waking left in
        // the fields.
        alien.shields = shields;
        alien.pattern = StandStill;     // holds its place and never fires: the test moves it
        alien.shotTimer = 1e6f;
        return go;
    }

    /// <summary>
    /// One array serves every alien made here, so nothing may write to it.
    /// </summary>
    static readonly int[] StandStill = Enumerable.Repeat(-1, 600).ToArray();

    /// <summary>
    /// The name must match in full, "(Clone)" included, so "hitpart(Clone)" does not count
    /// "smallHitpart(Clone)". Destroyed objects can still be listed and are skipped.
    /// </summary>
    public int Live(string cloneName)
    {
        int n = 0;
        foreach (var go in World.Objects) if (!go.IsDestroyed && go.Name == cloneName) n++;
        return n;
    }

    /// <summary>
    /// Matches by prefix, so shots from any of the eight myShot templates are collected.
    /// </summary>
    public List<GameObject> LiveShots()
    {
        var list = new List<GameObject>();
        foreach (var go in World.Objects)
            if (!go.IsDestroyed && go.Name.StartsWith("myShot", StringComparison.Ordinal)) list.Add(go);
        return list;
    }

    /// <summary>No hook threw: the engine logs and swallows exceptions, so every test checks this.</summary>
    public void AssertClean() => Assert.Empty(Log.Errors);
}
