using System.Numerics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// The player's ship "myShip": movement in its box, the life cycle of each ship, the auto-fire with
/// the weapon table, the bomb, and the ship's contacts (pickups and hull damage).
/// </summary>
public partial class playerCon : Component
{
    // ---- shot parameters and ship state, in the record's order ----
    public static int moveSpeed { get => GameRecord.Current.moveSpeed; set => GameRecord.Current.moveSpeed = value; }
    public float leftMin = -6;
    public float rightMax = 6;
    public float topMin = 9;
    public float botMin = -8;
    public GameObject? engines;
    public Vector3 startPosition;
    public Template? shotTypeObj;
    public GameObject? tempShot;
    public float shotDelay = 0.23f;
    public static int shotType { get => GameRecord.Current.shotType; set => GameRecord.Current.shotType = value; }
    public int numShots = 1;
    public static int shotSpeed { get => GameRecord.Current.shotSpeed; set => GameRecord.Current.shotSpeed = value; }
    public static int shotRotSpeed { get => GameRecord.Current.shotRotSpeed; set => GameRecord.Current.shotRotSpeed = value; }
    public static int shotPower { get => GameRecord.Current.shotPower; set => GameRecord.Current.shotPower = value; }
    public static bool shotRemain { get => GameRecord.Current.shotRemain; set => GameRecord.Current.shotRemain = value; }
    public static int shieldBallsActive { get => GameRecord.Current.shieldBallsActive; set => GameRecord.Current.shieldBallsActive = value; }
    public GameObject[] shields = null!;
    public int bombsAvail = 0;
    internal AudioSource myAudio = null!;
    public AudioClip? bonusLifeSound;
    public AudioClip? lilBangSound;
    public AudioClip? machineGunSound;
    public AudioClip? multBullet;
    public AudioClip? singBullet;
    public AudioClip? laserBuller;
    public AudioClip? flameBullet;
    public AudioClip? axeBullet;
    public AudioClip? bonusSound;
    internal AudioClip? gunSound;

    /// <summary>How the keys steer: classic (as designed) unless the player chose otherwise in the options.</summary>
    public static Steering steering { get => GameRecord.Current.steering; set => GameRecord.Current.steering = value; }
    /// <summary>The protected ship shows a steady ring instead of blinking (an option; off as designed).</summary>
    public static bool reduceFlashing { get => GameRecord.Current.reduceFlashing; set => GameRecord.Current.reduceFlashing = value; }

    /// <summary>Demonstrations and benchmarks: the ship takes no hull damage; everything else plays as usual.</summary>
    public static bool godMode { get => GameRecord.Current.godMode; set => GameRecord.Current.godMode = value; }

    // ---- set-up, physics step, frame ----

    public override void Start()
    {
        startPosition = Position;
        shields = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            shields[i] = World.Find(ShieldBallNames[i])!;
            shields[i].SetActive(false);
        }
        shotType = 1;
        myAudio = GameObject.Audio!;
    }

    // "sb" followed by the ball's index.
    static readonly string[] ShieldBallNames = { "sb0", "sb1", "sb2", "sb3" };

    public override void FixedUpdate()
    {
        if (menu.gameState == GameState.NoGame) return;
        var body = GameObject.Body!;
        if (menu.platformVersion == BuildVariant.AndroidStoreKeys) body.Velocity *= 0.8f;
        // The box must hold after this step's move too, not only before it: a ship pushed against
        // an edge stops on it, so the shots it fires from there start inside the field.
        Vector3 p = Position;
        Vector2 v = body.Velocity;
        const float dt = GameTime.FixedDeltaTime;
        float x = Math.Clamp(p.X, leftMin, rightMax), y = Math.Clamp(p.Y, botMin, topMin);
        if (x + v.X * dt > rightMax) { x = rightMax; v.X = 0; }
        else if (x + v.X * dt < leftMin) { x = leftMin; v.X = 0; }
        if (y + v.Y * dt > topMin) { y = topMin; v.Y = 0; }
        else if (y + v.Y * dt < botMin) { y = botMin; v.Y = 0; }
        Position = new Vector3(x, y, p.Z);
        body.Velocity = v;
    }

    /// <summary>
    /// The bomb control (the icon's click and the bomb keys): it follows the icon, shown exactly while
    /// a bomb is held, and acts only in a running game, so bombs left over at a game over cannot be
    /// dropped from the hidden ship on the title screen, nor while paused.
    /// </summary>
    public void bombControl()
    {
        if (menu.bombImage.Visible && menu.gameState != GameState.NoGame && Time.TimeScale > 0) fireBomb();
    }

    public override void Update()
    {
        if (Input.WasPressed(InputAction.Bomb))
            bombControl();

        if (menu.gameState != GameState.Playing && menu.gameState != GameState.NewLifeProtected) return;
        var body = GameObject.Body!;
        float speed = moveSpeed;
        bool right = Input.IsDown(InputAction.MoveRight), left = Input.IsDown(InputAction.MoveLeft);
        bool up = Input.IsDown(InputAction.MoveUp), down = Input.IsDown(InputAction.MoveDown);
        // On the desktop the mouse held on the field steers as the touch joystick does; a movement
        // key held meanwhile takes over, so the keys always answer.
        bool mouse = Input.IsDesktop && myJoystick.joyActive && !(right || left || up || down);
        if (!mouse && (menu.platformVersion == BuildVariant.AndroidStoreKeys || Input.IsDesktop))
        {
            Vector2 v = body.Velocity;
            if (right) v.X = speed;
            else if (left) v.X = -speed;
            if (up) v.Y = speed;
            else if (down) v.Y = -speed;
            // Classic steering (as designed) keeps a component's speed until every key is let go;
            // precise steering stops each axis as soon as its own keys are.
            if (steering == Steering.Precise)
            {
                if (!right && !left) v.X = 0;
                if (!up && !down) v.Y = 0;
            }
            else if (!Input.AnyKey) v = Vector2.Zero;
            body.Velocity = v;
        }
        else if (myJoystick.joyActive)
        {
            body.Velocity = new Vector2(myJoystick.joyX * speed * 5, myJoystick.joyY * speed * 5);
        }
        else
        {
            Vector3 a = Input.Acceleration;
            body.Velocity = new Vector2(a.X * speed * 5, (a.Y + 0.5f) * speed * 5);
        }
    }

    // ---- life cycle ----

    public void resetShip()
    {
        bombsAvail = 0;
        menu.bombImage.Visible = false;
        Position = startPosition;
        shotType = 1;
        if (menu.lives == 2) shotType = 3;
        if (menu.lives == 1) shotType = 14;
        changeFire();
        GameObject.Body!.Velocity = Vector2.Zero;
        GameObject.Sprite!.Visible = true;
        InvokeRepeating(nameof(flashShip), 0.1f, 0.2f);
        Invoke(nameof(nowVulnerable), 2.5f);
        for (int i = 0; i < 4; i++)
        {
            shields[i].SetActive(false);
            shields[i].GetComponent<shielddBall>()!.shieldPower = 3;
        }
        shieldBallsActive = 0;
    }

    internal void flashShip()
    {
        engines?.SetActive(false);
        var sprite = GameObject.Sprite!;
        // With reduced flashing the protected ship stays in view inside a steady ring.
        if (reduceFlashing)
        {
            sprite.Visible = true;
            sprite.Outline = ProtectedOutline;
        }
        else sprite.Visible = !sprite.Visible;
    }

    static readonly Rgba ProtectedOutline = new(0.45f, 0.9f, 1f, 0.85f);

    internal void nowVulnerable()
    {
        CancelInvoke(nameof(flashShip));
        GameObject.Sprite!.Visible = true;
        GameObject.Sprite!.Outline = Rgba.Clear;
        menu.gameState = GameState.Playing;
        engines?.SetActive(true);
    }

    public void weAreDead()
    {
        menu.gameState = GameState.ShipDestroyed;
        CancelInvoke(nameof(fire));
        CancelInvoke(nameof(flashShip));
        CancelInvoke(nameof(nowVulnerable));
        GameObject.Sprite!.Visible = false;
        GameObject.Sprite!.Outline = Rgba.Clear;
        engines?.SetActive(false);
        for (int i = 0; i < 4; i++)
        {
            shields[i].SetActive(false);
            shields[i].GetComponent<shielddBall>()!.shieldPower = 3;
        }
        shieldBallsActive = 0;
        Vector3 p = Position;
        var blast = Instantiate("endGamePart", new Vector3(p.X, p.Y, 1), 270);
        Destroy(blast, 5f);
        HitEffects.ShipLost(this);
    }

    internal void addLife()
    {
        if (menu.lives <= 3)
        {
            myAudio.Stop();
            myAudio.Clip = bonusLifeSound;
            myAudio.Pitch = 1;
            myAudio.Play();
        }
        menu.lives++;
        if (menu.lives == 4) menu.ls3.Visible = true;
        else if (menu.lives == 3) menu.ls2.Visible = true;
        else if (menu.lives == 2) menu.ls1.Visible = true;
    }
}
