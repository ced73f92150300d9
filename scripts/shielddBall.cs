using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>One ball of the shield ring: hurts aliens, swallows alien shots, and goes out after three contacts.</summary>
public partial class shielddBall : Component
{
    int damage = 3;
    public int shieldPower = 0;

    public override void OnTriggerEnter(GameObject other)
    {
        AlienHit.Strike(this, other, damage, killPoints: 100, woundPoints: 15, shotPoints: 2, AlienHit.KillOrder.ScoreEffectDestroy);

        shieldPower--;
        if (shieldPower <= 0)
        {
            playerCon.shieldBallsActive--;
            GameObject.SetActive(false);
        }
    }
}
