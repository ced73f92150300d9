using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// A player's shot or bomb: takes the current weapon's values at set-up, flies against its right
/// direction, bends back toward straight up for the turning weapons, damages and scores on contact.
/// </summary>
public partial class myShot : Component
{
    internal float speed = 10;
    internal float rotSpeed = 0;
    internal int power = 1;
    internal bool shotRemains = false;
    internal int shotType = 0;
    public bool bomb = false;

    // The blast walks snapshots of the tagged objects in a list kept once per thread, which keeps it
    // allocation-free. Not once per process: worlds step on several threads at once (games played
    // side by side), and a shared list let one world's blast walk another world's aliens.
    [ThreadStatic] static List<GameObject>? blastTargets;

    public override void Start()
    {
        power = playerCon.shotPower;
        shotRemains = playerCon.shotRemain;
        shotType = playerCon.shotType;
        speed = playerCon.shotSpeed;
        rotSpeed = playerCon.shotRotSpeed;
        if (bomb)
        {
            shotRemains = true;
            power = 15;
            speed = 6;
            shotType = 19;
            Invoke(nameof(blowBomb), 1f);
        }
        GameObject.Body!.Velocity = -speed * GameObject.Right;
    }

    public override void Update()
    {
        Vector3 p = Position;
        if (MathF.Abs(p.X) > menu.sideEdge || MathF.Abs(p.Y) > menu.topBotEdge)
        {
            if (shotType == 19) blowBomb();
            Destroy(GameObject);
            return;
        }
        if ((shotType >= 4 && shotType <= 8) || shotType == 16)
        {
            float t = Math.Clamp(Time.DeltaTime * rotSpeed, 0f, 1f);
            GameObject.Rotation = TurnToward(GameObject.Rotation, 270f, t);
            GameObject.Body!.Velocity = -speed * GameObject.Right;
        }
    }

    /// <summary>
    /// The spherical interpolation of two rotations about z: the angle moves toward the target
    /// along the shorter arc by the fraction t of what is left.
    /// </summary>
    internal static float TurnToward(float from, float to, float t)
    {
        float diff = (to - from) % 360f;
        if (diff > 180f) diff -= 360f;
        else if (diff < -180f) diff += 360f;
        return from + diff * t;
    }

    public override void OnTriggerEnter(GameObject other)
    {
        AlienHit.Strike(this, other, power, killPoints: 100, woundPoints: 15, shotPoints: 1, AlienHit.KillOrder.EffectDestroyScore);

        if (bomb) return;
        if (shotRemains) power = 1;
        else Destroy(GameObject);
    }

    internal void blowBomb()
    {
        GameObject.Body!.Velocity = Vector2.Zero;
        Vector3 p = Position;
        Destroy(Instantiate("bombPart", new Vector3(p.X, p.Y, 1), 270), 3f);
        HitEffects.Bomb(this);

        var tagged = blastTargets ??= new List<GameObject>(128);
        World.FindAllWithTag("alien", tagged);
        for (int i = 0; i < tagged.Count; i++)
        {
            var alien = tagged[i];
            if (FlatDistance(alien.Position, p) < 8f && alien.Name != "wave(Clone)")
            {
                var ship = alien.GetComponent<alienShip>()!;
                ship.shields -= power;
                menu.award(15);
                if (ship.shields <= 0)
                {
                    Destroy(alien);
                    menu.award(100);
                }
            }
        }

        World.FindAllWithTag("alienShot", tagged);
        for (int i = 0; i < tagged.Count; i++)
        {
            if (FlatDistance(tagged[i].Position, p) < 6f) Destroy(tagged[i]);
            menu.award(2);
        }
        tagged.Clear();
        Destroy(GameObject);
    }

    static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
