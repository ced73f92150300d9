using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

// The auto-fire, the weapon switch and the bomb.
public partial class playerCon
{
    /// <summary>Makes weapon <see cref="shotType"/> current and restarts the auto-fire.</summary>
    public void changeFire()
    {
        int t = shotType;
        shotRotSpeed = 0;
        shotRemain = false;
        shotPower = 1;
        if (t >= 1 && t <= WeaponTable.Count)
        {
            WeaponRow row = WeaponTable.Rows[t];
            shotTypeObj = World.GetTemplate(row.Template);
            numShots = row.NumShots == WeaponTable.Drawn ? Random.Range(4, 9) : row.NumShots;
            shotDelay = row.ShotDelay;
            if (row.Sound != GunClip.Unchanged) gunSound = ClipFor(row.Sound);
            shotSpeed = row.ShotSpeed;
            shotRotSpeed = row.ShotRotSpeed;
            shotPower = row.ShotPower;
            shotRemain = row.ShotRemain;
        }
        CancelInvoke(nameof(fire));
        InvokeRepeating(nameof(fire), 0.1f, shotDelay);
    }

    AudioClip? ClipFor(GunClip clip) => clip switch
    {
        GunClip.SingBullet => singBullet,
        GunClip.MultBullet => multBullet,
        GunClip.FlameBullet => flameBullet,
        GunClip.AxeBullet => axeBullet,
        GunClip.LaserBullet => laserBuller,
        GunClip.MachineGunSound => machineGunSound,
        _ => gunSound,
    };

    /// <summary>One volley; runs as the repeating "fire".</summary>
    public void fire()
    {
        if (!myAudio.IsPlaying)
        {
            myAudio.Clip = gunSound;
            myAudio.Pitch = 1;
            myAudio.Play();
        }
        int t = shotType;
        if (t <= 0 || t > WeaponTable.Count || shotTypeObj == null) return;   // weapon 0 spawns nothing
        Vector3 p = Position;
        switch (WeaponTable.Rows[t].Form)
        {
            case VolleyForm.Ring:
                // The step is a whole number of degrees, so 7 shots a volley come out as 8 (51 apart).
                int step = 360 / numShots;
                for (int a = 0; a < 360; a += step)
                    tempShot = Instantiate(shotTypeObj, new Vector3(p.X, p.Y, 1), 270 + a);
                break;
            case VolleyForm.Twin:
                Instantiate(shotTypeObj, new Vector3(p.X - 1, p.Y + 0.6f, 1), 270);
                tempShot = Instantiate(shotTypeObj, new Vector3(p.X + 1, p.Y + 0.6f, 1), 270);
                break;
            case VolleyForm.Spinning:
                tempShot = Instantiate(shotTypeObj, new Vector3(p.X, p.Y, 1), 270);
                tempShot.Body!.AngularVelocity = 1120;
                break;
        }
    }

    /// <summary>Launches one bomb. It does not look at the count: the controls only offer it while a bomb is held.</summary>
    public void fireBomb()
    {
        Vector3 p = Position;
        var bomb = Instantiate("myShot8", new Vector3(p.X, p.Y, 1), 270);
        bomb.GetComponent<myShot>()!.bomb = true;
        bombsAvail--;
        if (bombsAvail == 0) menu.bombImage.Visible = false;
    }
}
