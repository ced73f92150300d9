using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.DrawBench;

/// <summary>
/// The game's busiest scene as far as drawing goes: sprites of 16 of its pictures (aliens turning,
/// the player's shots, alien shots, bonuses) at their sizes in the game, spread over the playfield
/// at depths that interleave the pictures, as a depth-sorted frame of play does.
/// </summary>
static class Crowd
{
    // Name, width and height in world units, frames of its strip, drawn additive.
    public static readonly (string Name, float Width, float Height, int Frames, bool Additive)[] Pictures =
    [
        ("alien1", 1.6f, 1.6f, 2, false), ("alien5", 1.6f, 1.6f, 2, false), ("alien9", 1.6f, 1.6f, 2, false), ("alien13", 1.6f, 1.6f, 2, false),
        ("alien17", 1.6f, 1.6f, 2, false), ("alien21", 1.6f, 1.6f, 2, false), ("alien25", 1.6f, 1.6f, 2, false), ("alien29", 1.6f, 1.6f, 2, false),
        ("myShot1", 0.3f, 0.75f, 1, true), ("myShot3", 0.6f, 0.6f, 1, true), ("myShot5", 0.25f, 1.5f, 1, true), ("alienShot1", 0.45f, 0.45f, 1, true),
        ("alienShot4", 0.45f, 0.45f, 1, true), ("g1", 0.9f, 0.9f, 1, false), ("s1", 0.9f, 0.9f, 1, false), ("p1", 0.9f, 0.9f, 1, false),
    ];

    public readonly record struct Sprite(string Name, Vector2 At, float Z, Vector2 Size, float Turn, int Frames, bool Additive);

    public static Sprite[] Make(int count, ulong seed = 5)
    {
        var random = new GameRandom(seed);
        var list = new Sprite[count];
        for (int i = 0; i < count; i++)
        {
            var p = Pictures[i % Pictures.Length];
            var at = new Vector2(random.Range(-7f, 7f), random.Range(-10f, 10f));
            // Aliens turn; shots and bonuses keep upright. Depths spread so pictures interleave in the sort.
            float turn = p.Name.StartsWith("alien", StringComparison.Ordinal) && !p.Name.StartsWith("alienShot", StringComparison.Ordinal) ? random.Range(0f, 360f) : 0;
            list[i] = new Sprite(p.Name, at, random.Range(-1f, 1f), new Vector2(p.Width, p.Height), turn, p.Frames, p.Additive);
        }
        return list;
    }

    /// <summary>The same sprites as objects of a world, for the game's renderer.</summary>
    public static World World(Sprite[] sprites)
    {
        var world = new World(1);
        foreach (var s in sprites)
        {
            var go = new GameObject(s.Name)
            {
                // A still frame, as the bare calls draw it.
                Sprite = new SpriteRenderer { Sprite = s.Name, Size = s.Size, Frames = s.Frames, Additive = s.Additive },
            };
            go.LocalPosition = new Vector3(s.At, s.Z);
            go.LocalRotation = s.Turn;
            world.Add(go);
        }
        world.Step(0);
        return world;
    }
}
