using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Benchmarks;

/// <summary>
/// A playfield crowded with moving trigger bodies on the game's layers and with the game's collider
/// sizes, in roughly the game's mix: many shots, fewer aliens, a few bonuses, the ship and its four
/// shield balls.
/// </summary>
static class GameField
{
    public const float HalfWidth = 7.5f, HalfHeight = 10.7f;

    public static readonly string[] Layers = ["ship", "playerShot", "shieldBall", "alien", "alienShot", "bonus"];
    public static readonly (string, string)[] Contacts =
        [("ship", "alien"), ("ship", "alienShot"), ("ship", "bonus"), ("playerShot", "alien"), ("playerShot", "alienShot"), ("shieldBall", "alien"), ("shieldBall", "alienShot")];

    static readonly Vector2[] ShotBars = [new(0.75f, 0.3f), new(0.9f, 0.15f), new(0.9f, 0.45f), new(1f, 0.25f), new(1f, 0.5f), new(1.8f, 0.3f)];

    /// <summary>Fills the world with <paramref name="bodies"/> objects over a field scaled by <paramref name="spread"/>.</summary>
    public static List<GameObject> Fill(World world, int bodies, float spread = 1f, ulong seed = 1)
    {
        var m = world.Physics.Contacts;
        foreach (var l in Layers) m.AddLayer(l);
        foreach (var (a, b) in Contacts) m.Allow(a, b);
        var random = new GameRandom(seed);
        var list = new List<GameObject>(bodies);
        for (int i = 0; i < bodies; i++)
        {
            string layer;
            float radius, speed;
            Vector2? box = null;
            if (i == 0) { layer = "ship"; radius = 0.55f; speed = 6; }
            else if (i <= 4) { layer = "shieldBall"; radius = 0.3f; speed = 4; }
            else
            {
                float pick = random.Value;
                if (pick < 0.35f)
                {
                    // The player's shots: mostly bars of the weapon table, some round ones.
                    layer = "playerShot"; radius = 0.3f; speed = 14;
                    if (pick < 0.25f) box = ShotBars[random.Range(0, ShotBars.Length - 1)];
                }
                else if (pick < 0.75f) { layer = "alienShot"; radius = 0.16f; speed = 6; }
                else if (pick < 0.95f) { layer = "alien"; radius = 0.5f; speed = 3; }
                else { layer = "bonus"; radius = 0.45f; speed = 2; }
            }
            var go = new GameObject($"{layer}{i}")
            {
                LocalPosition = new Vector3(random.Range(-HalfWidth, HalfWidth) * spread, random.Range(-HalfHeight, HalfHeight) * spread, 0),
                LocalRotation = random.Range(0f, 360f),
                Body = new Body2D(),
                Collider = box is Vector2 size
                    ? new Collider { Shape = ColliderShape.Box, Size = size, Layer = m.LayerOf(layer) }
                    : new Collider { Shape = ColliderShape.Circle, Radius = radius, Layer = m.LayerOf(layer) },
            };
            float heading = random.Range(0f, 360f) * (MathF.PI / 180f);
            go.Body.Velocity = new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * speed;
            go.Body.AngularVelocity = layer == "alien" ? 90 : 0;
            list.Add(world.Add(go));
        }
        return list;
    }
}
