using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>One ball of the shield ring: hurts aliens, swallows alien shots, and goes out after three contacts.</summary>
public class shielddBall : Component
{
    int damage = 3;
    public int shieldPower = 0;

    public override void OnTriggerEnter(GameObject other)
    {
        Vector3 o = other.Position;
        if (other.Tag == "alien")
        {
            var alien = other.GetComponent<alienShip>()!;
            alien.shields -= damage;
            if (alien.shields <= 0)
            {
                menu.score += 100;
                HitEffects.Kill(this, o);
                Destroy(other);
            }
            else
            {
                menu.score += 15;
                HitEffects.Wound(this, o);
            }
        }
        else
        {
            menu.score += 2;
            HitEffects.ShotDown(this, o);
            Destroy(other);
        }

        shieldPower--;
        if (shieldPower <= 0)
        {
            playerCon.shieldBallsActive--;
            GameObject.SetActive(false);
        }
    }
}
