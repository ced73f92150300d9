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
                Destroy(Instantiate("hitpart", new Vector3(o.X, o.Y, 1), 0), 0.3f);
                Destroy(other);
            }
            else
            {
                menu.score += 15;
                Destroy(Instantiate("smallHitpart", new Vector3(o.X, o.Y, 0.9f), 0), 0.2f);
            }
        }
        else
        {
            menu.score += 2;
            Destroy(Instantiate("bulOnBulpart", new Vector3(o.X, o.Y, 0.9f), 0), 0.3f);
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
