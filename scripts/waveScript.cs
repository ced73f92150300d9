using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// A wave: after its delay it releases one alien a second at its start position, hands each its
/// flight plan and strength, and removes itself with the last release. It bears the tag "alien", so
/// it keeps its level open until then.
/// </summary>
public partial class waveScript : Component
{
    GameObject? tempAlien;
    public int[] pattern = null!;
    public int numAliens;
    public Vector3 startPos;
    public float moveSpeed;
    public float shotSpeed;
    public float shotTimer;
    public int whichAlien;
    public int whichShot;
    public int rot;
    public int shieldStren;
    public float waveDelay;
    public float scale = 1f;

    // "alien" + N, built once so a release builds no text.
    static readonly string[] AlienTemplateNames = BuildNames("alien", 40);

    internal static string[] BuildNames(string prefix, int count)
    {
        var names = new string[count + 1];
        for (int i = 0; i <= count; i++) names[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }

    public override void Start() => InvokeRepeating(nameof(newAlien), waveDelay + 1f, 1f);

    void newAlien()
    {
        numAliens--;
        string template = (uint)whichAlien < (uint)AlienTemplateNames.Length ? AlienTemplateNames[whichAlien] : "alien" + whichAlien;
        var a = Instantiate(template, startPos, 0);
        tempAlien = a;
        a.LocalScale *= scale;
        var ship = a.GetComponent<alienShip>()!;
        ship.pattern = pattern;
        ship.moveSpeed = moveSpeed;
        ship.shotSpeed = shotSpeed;
        ship.shotTimer = shotTimer;
        ship.whichShot = whichShot;
        ship.rot = rot;
        ship.shields = shieldStren * (menu.levelMult + 1);
        if (numAliens == 0) Destroy(GameObject);
    }
}
