using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// What a hit looks like, a look only: the three effects that the ship, the shots and the shield
/// balls leave where they touch something (each spawned at the point touched and gone after its own
/// time), the flash of a wounded alien, and the shake of the view when the ship is lost or a bomb
/// goes off. "Reduce flashing" shows the flashes and the shake weaker (the view's flash scale).
/// </summary>
internal static class HitEffects
{
    /// <summary>The drawn size of an alien at scale 1, in world units: a kill's blast is scaled from it.</summary>
    const float AlienSize = 1.2f;
    const float WoundFlash = 0.85f, WoundFlashSeconds = 0.12f;
    const float ShipLostShake = 0.3f, ShipLostShakeSeconds = 0.55f;
    const float BombShake = 0.2f, BombShakeSeconds = 0.45f;

    /// <summary>An alien destroyed: "hitpart", 0.3 s, as large as the alien was drawn.</summary>
    public static void Kill(Component by, GameObject alien)
    {
        var at = alien.Position;
        var blast = by.Instantiate("hitpart", new Vector3(at.X, at.Y, 1), 0);
        float size = alien.Sprite is { } s ? MathF.Max(s.Size.X, s.Size.Y) * MathF.Abs(alien.LossyScale.X) / AlienSize : 1f;
        if (size > 0 && float.IsFinite(size)) blast.LocalScale = new Vector3(size, size, 1);
        by.Destroy(blast, 0.3f);
    }

    /// <summary>An alien hit that lives on: "smallHitpart", 0.2 s, and the alien flashes.</summary>
    public static void Wound(Component by, GameObject alien)
    {
        var at = alien.Position;
        by.Destroy(by.Instantiate("smallHitpart", new Vector3(at.X, at.Y, 0.9f), 0), 0.2f);
        alien.Sprite?.Flash(by.Time.UnscaledTime, WoundFlash, WoundFlashSeconds);
    }

    /// <summary>Something met an alien shot: "bulOnBulpart", 0.3 s.</summary>
    public static void ShotDown(Component by, Vector3 at) =>
        by.Destroy(by.Instantiate("bulOnBulpart", new Vector3(at.X, at.Y, 0.9f), 0), 0.3f);

    /// <summary>The ship is lost: the view shakes for half a second.</summary>
    public static void ShipLost(Component by) => by.World.View.Kick(by.Time.UnscaledTime, ShipLostShake, ShipLostShakeSeconds);

    /// <summary>A bomb goes off: a smaller shake.</summary>
    public static void Bomb(Component by) => by.World.View.Kick(by.Time.UnscaledTime, BombShake, BombShakeSeconds);
}
