using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// The three hit effects that the ship, the shots and the shield balls leave where they touch
/// something: each spawned at the point touched and gone after its own time.
/// </summary>
internal static class HitEffects
{
    /// <summary>An alien destroyed: "hitpart", 0.3 s.</summary>
    public static void Kill(Component by, Vector3 at) =>
        by.Destroy(by.Instantiate("hitpart", new Vector3(at.X, at.Y, 1), 0), 0.3f);

    /// <summary>An alien hit that lives on: "smallHitpart", 0.2 s.</summary>
    public static void Wound(Component by, Vector3 at) =>
        by.Destroy(by.Instantiate("smallHitpart", new Vector3(at.X, at.Y, 0.9f), 0), 0.2f);

    /// <summary>Something met an alien shot: "bulOnBulpart", 0.3 s.</summary>
    public static void ShotDown(Component by, Vector3 at) =>
        by.Destroy(by.Instantiate("bulOnBulpart", new Vector3(at.X, at.Y, 0.9f), 0), 0.3f);
}
