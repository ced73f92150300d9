/*
 * Turns physics contacts with the ship into pickups or hull damage. Both trigger callbacks feed
 * handleContact, which filters by game state and sends objects tagged "bonus" to collect; other
 * contacts strike the object and drain the menu's hull gauge. Pickups look up their row by object
 * name and change the weapon, bombs, lives, shields or hull, with weapon changes going through
 * setWeapon so the auto-fire restarts.
 */
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

// What touches the ship: bonuses are collected, everything else hurts.
public partial class playerCon
{
    public override void OnTriggerEnter(GameObject other) => handleContact(other);

    // A lasting contact (in play, an alien ramming the ship) hurts again on every physics step.
    public override void OnTriggerStay(GameObject other) => handleContact(other);

    internal void handleContact(GameObject other)
    {
        if (menu.gameState == GameState.NoGame || menu.gameState == GameState.ShipDestroyed) return;
        if (other.Tag == "bonus")
        {
            // Taken before the Playing check below, so a ship with new-life protection still
            // collects bonuses.
            collect(other);
            return;
        }
        if (menu.gameState != GameState.Playing || shieldBallsActive > 0 || godMode) return;

        myAudio.Stop();
        myAudio.Clip = lilBangSound;
        myAudio.Pitch = Random.Range(0.5f, 2.7f);
        myAudio.Play();
        // The ship scores nothing for what it rams.
        AlienHit.Strike(this, other, 1, killPoints: 0, woundPoints: 0, shotPoints: 0, AlienHit.KillOrder.DestroyEffect);
        var hull = menu.shipDamage;
        // The upper bound grows with the level: Range(3, 8) at level 1, Range(3, 12) at level 5.
        hull.Value -= Random.Range(3, menu.level + 7);
        if (hull.Value < 1) weAreDead();
    }

    void collect(GameObject bonus)
    {
        int index = PickupTable.IndexOf(bonus.Name);
        // A name missing from the table has no effect, but the bonus is still destroyed below.
        if (index >= 0)
        {
            PickupRow row = PickupTable.Rows[index];
            switch (row.Effect)
            {
                case PickupEffect.Bomb:
                    bombsAvail++;
                    menu.bombImage.Visible = true;
                    break;
                case PickupEffect.Life:
                    addLife();
                    break;
                case PickupEffect.Weapon:
                    setWeapon(row.Weapon);
                    break;
                case PickupEffect.WeaponG2:
                    setWeapon(row.Weapon);
                    if (Random.Range(1, 2) == 2) setWeapon(3);
                    break;
                case PickupEffect.WeaponG3:
                    setWeapon(Random.Range(4, 8));
                    if (Random.Range(1, 9) == 1) setWeapon(18);
                    break;
                case PickupEffect.WeaponG4:
                    setWeapon(row.Weapon);
                    // Each setWeapon replaces the one before, so if both rolls hit, weapon 11
                    // stays.
                    if (Random.Range(1, 3) == 2) setWeapon(10);
                    if (Random.Range(1, 4) == 2) setWeapon(11);
                    break;
                case PickupEffect.Shields:
                    for (int i = 0; i < 4; i++)
                    {
                        shields[i].SetActive(true);
                        shields[i].GetComponent<shielddBall>()!.shieldPower = 3;
                    }
                    // Set, not added: a second pickup refills the four balls instead of stacking.
                    // While the count is above 0, handleContact skips all damage.
                    shieldBallsActive = 4;
                    break;
                case PickupEffect.Repair:
                    var hull = menu.shipDamage;
                    float value = hull.Value + Random.Range(10, 29);
                    hull.Value = value > hull.MaxValue ? hull.MaxValue : value;
                    break;
            }
            if (row.BonusSound) playBonusSound();
        }
        Destroy(bonus);
    }

    void setWeapon(int weapon)
    {
        // Must precede changeFire, which reads shotType to load the weapon's values.
        shotType = weapon;
        changeFire();
    }

    internal void playBonusSound()
    {
        // fire starts the gun sound only when this source is idle, so the bonus sound plays out
        // over the shooting.
        myAudio.Stop();
        myAudio.Clip = bonusSound;
        myAudio.Pitch = Random.Range(0.8f, 1.2f);
        myAudio.Play();
    }
}
