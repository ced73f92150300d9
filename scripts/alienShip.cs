using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// An alien: flies its attack pattern one heading a second and is removed at its end, spins, and
/// fires in one of three modes: -2 a random heading per shot, -1 a sweep 10 degrees on each shot,
/// otherwise around a fixed heading. Whoever brings its shields to 0 destroys it.
/// </summary>
public partial class alienShip : Component
{
    public int[] pattern = null!;
    public float moveSpeed;
    public float shotSpeed = 2f;
    public float shotTimer;
    public int whichShot;
    public int rot;
    int moveIdx;
    GameObject? shot;
    int shotAngle;
    public int shields = 5;

    const int RandomShots = -2;
    const int SweepShots = -1;
    const int Halt = -1;
    const float ShotSpin = 300f;

    static readonly string[] ShotTemplateNames = waveScript.BuildNames("alienShot", 9);

    public override void Start()
    {
        nextMove();
        shotAngle = Random.Range(0, 359);
        GameObject.Body!.AngularVelocity = rot;
        InvokeRepeating(nameof(fire), Random.Range(0f, shotTimer), shotTimer);
    }

    void nextMove()
    {
        if (moveIdx == pattern.Length)
        {
            Destroy(GameObject);
            return;
        }
        int h = pattern[moveIdx];
        GameObject.Body!.Velocity = h == Halt ? Vector2.Zero : Heading(h) * moveSpeed;
        moveIdx++;
        Invoke(nameof(nextMove), 1f);
    }

    void fire()
    {
        int a = whichShot switch
        {
            RandomShots => Random.Range(0, 359),
            SweepShots => shotAngle + 10,
            // 40 values: one more below the heading than above it.
            _ => whichShot + Random.Range(-20, 19),
        };
        shotAngle = a;
        int n = Random.Range(1, 9);
        shot = Instantiate(ShotTemplateNames[n], Position, a);
        var body = shot.Body!;
        body.Velocity = Heading(a) * shotSpeed;
        body.AngularVelocity = ShotSpin;
    }

    /// <summary>The unit direction of a heading in whole degrees.</summary>
    internal static Vector2 Heading(int degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        return new Vector2(PlayMath.Cos(r), PlayMath.Sin(r));
    }
}
