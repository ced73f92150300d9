using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// What a shot, a shield ball or the ship does to what it touches: an alien loses shields and is
/// destroyed at 0 or below, anything else is an alien shot and goes. Points, the hit effect and the
/// removal come in the order each hitter's own rules give them.
/// </summary>
internal static class AlienHit
{
    /// <summary>The order a kill is paid out in; wounds and shots shot down are scored, shown, then removed by all.</summary>
    internal enum KillOrder { EffectDestroyScore, ScoreEffectDestroy, DestroyEffect }

    internal static void Strike(Component by, GameObject other, int damage, int killPoints, int woundPoints, int shotPoints, KillOrder order)
    {
        var at = other.Position;
        if (other.Tag != "alien")
        {
            menu.award(shotPoints);
            HitEffects.ShotDown(by, at);
            by.Destroy(other);
            return;
        }
        var alien = other.GetComponent<alienShip>()!;
        alien.shields -= damage;
        if (alien.shields > 0)
        {
            menu.award(woundPoints);
            HitEffects.Wound(by, other);
            return;
        }
        switch (order)
        {
            case KillOrder.EffectDestroyScore:
                HitEffects.Kill(by, other);
                by.Destroy(other);
                menu.award(killPoints);
                break;
            case KillOrder.ScoreEffectDestroy:
                menu.award(killPoints);
                HitEffects.Kill(by, other);
                by.Destroy(other);
                break;
            case KillOrder.DestroyEffect:
                by.Destroy(other);
                HitEffects.Kill(by, other);
                break;
        }
    }
}
