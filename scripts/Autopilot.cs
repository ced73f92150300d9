using System.Numerics;
using System.Runtime.Intrinsics;
using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// The built-in pilot (demonstrations, soak runs, benchmarks). It plays through the keys a player
/// has: Enter on the title screen, the arrows in play, B for a bomb. Each frame it tries the nine
/// ways the arrows can steer, looks a little ahead along every alien's and alien shot's velocity,
/// and takes the way that stays clear while closing on its goal: a bonus worth having, else a spot
/// under the thickest part of the alien formation. A ship that cannot be hurt (god mode) does not
/// dodge, it only hunts. A notice or an ad laid over the game is answered with Enter. It draws no
/// random numbers of its own, so a run with it stays the same for the same seed.
/// </summary>
public sealed class Autopilot : IInputDriver
{
    // How far ahead the pilot looks, and in what steps.
    const float LookAhead = 0.6f;
    const float LookStep = 0.05f;
    const float GoalStep = 0.05f;
    // Clearance kept beyond the touching distance.
    const float Margin = 0.5f;
    const float ShipRadius = 0.55f;
    // The height the pilot keeps while hunting: low enough to see shots coming.
    const float HuntY = -7f;
    const float BonusWaitY = -3f;
    // Tilt (in g) that gives the keyboard's speed: 0.2 × moveSpeed × 5 = moveSpeed.
    const float TiltLean = 0.2f;
    // Aliens within this reach of the bomb's burst point make a bomb worth dropping.
    const float BombReach = 7.5f;
    const int BombCrowd = 4;

    readonly List<GameObject> aliens = new(128);
    readonly List<GameObject> shots = new(256);
    readonly List<GameObject> bonuses = new(16);
    // What the pilot reads of each alien and alien shot, taken once a frame: the ones that can
    // touch the ship on some way it may steer (the rest add nothing to any way's danger), and the
    // aliens that count toward a column.
    Mark[] nearShots = new Mark[64], nearAliens = new Mark[64];
    int nearShotCount, nearAlienCount;
    Column[] columnAliens = new Column[64];
    int columnAlienCount;
    readonly ColumnBells bells = new();
    float[] spotWeights = new float[28];
    // Where the ship would be at each moment of the look ahead. Each arrow moves one axis and the
    // field clamps each axis alone, so the nine ways at a moment are three columns by three rows.
    readonly float[] pathX = new float[3 * Steps], pathY = new float[3 * Steps];
    // The summed threat of the shots and of the aliens at each way and moment, in path order.
    readonly float[] shotThreat = new float[9 * Steps], alienThreat = new float[9 * Steps];
    // The moments of the look ahead, as the look's own loop counts them.
    static readonly float[] Moments = LookMoments();
    const int Steps = 12;
    bool pressedStart;
    bool bombHeld;
    bool stopping;
    int quietFrames;
    World? layerWorld;
    UiElement? joystickPanel;

    /// <summary>
    /// What each weapon is worth to the pilot: roughly the damage a second that goes upward, where
    /// the aliens are (turning shots count fully, sideways and downward shots not at all).
    /// </summary>
    static readonly float[] WeaponValue =
    {
        // 0    1     2     3     4   5   6  7   8   9   10  11  12  13  14  15  16  17  18  19
           0, 3.3f, 3.5f, 3.5f, 10, 18, 8, 8, 12, 10, 20, 16, 14, 25, 10,  7, 16, 10, 18,  5,
    };

    public void BeforeFrame(World world)
    {
        var input = world.Input;
        if (menu.startGameText != null && menu.startGameText.Visible && menu.gameState == GameState.NoGame)
        {
            // Press and release over frames, so each press is a fresh one.
            pressedStart = !pressedStart;
            input.SetKey(Key.Enter, pressedStart);
            Steer(input, 0, 0);
            return;
        }
        if (LayerOver(world))
        {
            // A notice or an ad over the game takes the keys: answer it as a player would.
            pressedStart = !pressedStart;
            input.SetKey(Key.Enter, pressedStart);
            Steer(input, 0, 0);
            quietFrames = 2;
            return;
        }
        if (quietFrames > 0)
        {
            // Let go of everything once the layer is gone, as a player's hand would: the layer
            // keeps the keys from the game until they are all released.
            quietFrames--;
            pressedStart = false;
            input.SetKey(Key.Enter, false);
            ReleaseBomb(input);
            Steer(input, 0, 0);
            return;
        }
        if (pressedStart) { pressedStart = false; input.SetKey(Key.Enter, false); }

        var shipObject = menu.myShip;
        if (shipObject == null || (menu.gameState != GameState.Playing && menu.gameState != GameState.NewLifeProtected))
        {
            Steer(input, 0, 0);
            ReleaseBomb(input);
            return;
        }
        var ship = shipObject.GetComponent<playerCon>();
        if (ship == null) return;

        world.FindAllWithTag("alien", aliens);
        world.FindAllWithTag("alienShot", shots);
        world.FindAllWithTag("bonus", bonuses);
        Vector2 at = Flat(shipObject.Position);

        Vector2 goal = ChooseGoal(ship, at);
        float bestCost = float.MaxValue;
        int bestX = 0, bestY = 0;
        float speed = playerCon.moveSpeed;
        bool careful = !playerCon.godMode;
        if (careful) TakeMarks(ship, at, speed);
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
            {
                Vector2 v = new(dx * speed, dy * speed);
                float cost = careful ? Danger((dx + 1) * 3 + dy + 1) : 0;
                // Progress toward the goal over a few frames, so the ship settles close to it.
                Vector2 end = Clamp(ship, at + v * GoalStep);
                cost += Vector2.Distance(end, goal) * (0.25f / GoalStep);
                if (cost < bestCost - 1e-4f) { bestCost = cost; bestX = dx; bestY = dy; }
            }
        Steer(input, bestX, bestY, shipObject.Body?.Velocity ?? Vector2.Zero);
        // A touch screen steers by tilt: lean the device so the ship moves as the arrows would.
        if (!input.IsDesktop && menu.platformVersion != BuildVariant.AndroidStoreKeys)
            input.Acceleration = new Vector3(bestX * TiltLean, -0.5f + bestY * TiltLean, -1f);
        Bomb(input, at);
        aliens.Clear();
        shots.Clear();
        bonuses.Clear();
    }

    /// <summary>
    /// True when something other than the game's own controls lies over the middle of the screen:
    /// in play only the joystick panel is there, so anything else is a notice or an ad.
    /// </summary>
    bool LayerOver(World world)
    {
        if (world != layerWorld)
        {
            layerWorld = world;
            joystickPanel = world.Find("myJoystickPanel")?.Ui;
        }
        var input = world.Input;
        var hit = world.Ui.HitTest(new Vector2(input.ScreenWidth * 0.5f, input.ScreenHeight * 0.5f));
        return hit != null && hit != joystickPanel;
    }

    /// <summary>Where the ship wants to be: under a bonus worth having, else under the aliens.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    Vector2 ChooseGoal(playerCon ship, Vector2 at)
    {
        GameObject? best = null;
        float bestScore = 0;
        for (int i = 0; i < bonuses.Count; i++)
        {
            var b = bonuses[i];
            Vector2 p = Flat(b.Position);
            if (p.Y > 9.5f || p.Y < ship.botMin - 0.5f) continue;   // still waiting above the field, or gone by
            float worth = BonusWorth(b.Name);
            if (worth <= 0) continue;
            float score = worth / (1 + Vector2.Distance(p, at));
            if (score > bestScore) { bestScore = score; best = b; }
        }
        if (best != null)
        {
            Vector2 p = Flat(best.Position);
            Vector2 v = best.Body?.Velocity ?? Vector2.Zero;
            // Wait for it low down rather than fly up into the formation.
            Vector2 meet = p + v * 0.3f;
            return Clamp(ship, new Vector2(meet.X, MathF.Min(meet.Y, BonusWaitY)));
        }

        // Score each column by the aliens above it, where they will be when a shot gets there.
        float shotSpeed = Math.Max(6, playerCon.shotSpeed);
        columnAlienCount = 0;
        bells.BeginFrame(ship.leftMin, ship.rightMax);
        for (int i = 0; i < aliens.Count; i++)
        {
            var a = aliens[i];
            if (a.Collider == null) continue;   // a wave still releasing
            Vector2 p = Flat(a.Position);
            if (p.Y < at.Y + 1f || p.Y > 10f) continue;
            float t = (p.Y - at.Y) / shotSpeed;
            if (columnAlienCount == columnAliens.Length) System.Array.Resize(ref columnAliens, columnAliens.Length * 2);
            // Nearer aliens count more: they are hit sooner.
            float columnX = p.X + (a.Body?.Velocity.X ?? 0) * t;
            columnAliens[columnAlienCount++] = new Column(1 + 4f / (2 + p.Y - at.Y), bells.RowOf(columnX));
        }
        // Four spots at a time, each spot's weight summed over the columns in their order. A spot a
        // column's bell does not reach gains a zero from it, which leaves a sum of bells (never a
        // negative zero) as it was.
        var spots = bells.Spots;
        float[] rows = bells.Rows;
        int stride = bells.Stride;
        if (spotWeights.Length < stride) spotWeights = new float[stride];
        var noBell = Vector128.Create(ColumnBells.NoBell);
        for (int k = 0; k < stride; k += 4)
        {
            var weights = Vector128<float>.Zero;
            for (int i = 0; i < columnAlienCount; i++)
            {
                var bell = Vector128.Create(rows.AsSpan(columnAliens[i].Row + k, 4));
                var part = bell * Vector128.Create(columnAliens[i].Nearness);
                weights += Vector128.ConditionalSelect(Vector128.Equals(bell, noBell), Vector128<float>.Zero, part);
            }
            weights.CopyTo(spotWeights.AsSpan(k));
        }
        float bestX = at.X, bestWeight = 0;
        for (int k = 0; k < spots.Length; k++)
        {
            float x = spots[k];
            float weight = spotWeights[k] - MathF.Abs(x - at.X) * 0.02f;
            if (weight > bestWeight) { bestWeight = weight; bestX = x; }
        }
        return new Vector2(bestX, HuntY);
    }

    static float BonusWorth(string name)
    {
        switch (name)
        {
            case "s1(Clone)": return 6;
            case "l1(Clone)": return 6;
            case "b1(Clone)": return 5;
            case "p1(Clone)": return menu.shipDamage != null && menu.shipDamage.Value < menu.shipDamage.MaxValue - 8 ? 4 : 0.5f;
        }
        float now = playerCon.shotType >= 0 && playerCon.shotType < WeaponValue.Length ? WeaponValue[playerCon.shotType] : 0;
        float offered = name switch
        {
            "g1(Clone)" => WeaponValue[17],
            "g2(Clone)" => (WeaponValue[2] + WeaponValue[3]) / 2,
            "g3(Clone)" => 12,
            "g4(Clone)" => (2 * WeaponValue[9] + WeaponValue[10] + WeaponValue[11]) / 4,
            "g5(Clone)" => WeaponValue[12],
            "g6(Clone)" => WeaponValue[14],
            "g7(Clone)" => WeaponValue[16],
            "g8(Clone)" => WeaponValue[15],
            _ => 0,
        };
        return offered > now + 0.5f ? 3 + (offered - now) * 0.2f : 0;
    }

    /// <summary>
    /// Takes this frame's look at the alien shots and aliens: where the ship would be on each way and
    /// at each moment, and each threat that comes within reach of any of those places at all. A threat
    /// farther off than its reach (with some room for rounding) adds exactly nothing to any way.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void TakeMarks(playerCon ship, Vector2 at, float speed)
    {
        Vector2 low = new(float.MaxValue), high = new(float.MinValue);
        for (int k = 0; k < Steps; k++)
        {
            float t = Moments[k];
            for (int j = 0; j < 3; j++)
            {
                // As the way's velocity times the moment, added to where the ship is, then clamped.
                float vx = (j - 1) * speed, vy = (j - 1) * speed;
                float x = Math.Clamp(at.X + vx * t, ship.leftMin, ship.rightMax);
                float y = Math.Clamp(at.Y + vy * t, ship.botMin, ship.topMin);
                pathX[k * 3 + j] = x;
                pathY[k * 3 + j] = y;
                low = Vector2.Min(low, new Vector2(x, y));
                high = Vector2.Max(high, new Vector2(x, y));
            }
        }
        nearShotCount = Near(shots, ref nearShots, low, high);
        nearAlienCount = Near(aliens, ref nearAliens, low, high);
        Threats(nearShots, nearShotCount, shotThreat);
        Threats(nearAliens, nearAlienCount, alienThreat);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static int Near(List<GameObject> list, ref Mark[] into, Vector2 low, Vector2 high)
    {
        const float Room = 0.01f;
        float first = Moments[0], last = Moments[Steps - 1];
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            var c = o.Collider;
            if (c == null || !c.Enabled) continue;
            Vector2 q = Flat(o.Position);
            Vector2 v = o.Body?.Velocity ?? Vector2.Zero;
            float reach = ShipRadius + Radius(o) + Margin;
            // Its course over the look ahead runs between where it is at the first and the last moment.
            Vector2 a = q + v * first, b = q + v * last;
            Vector2 from = Vector2.Min(a, b), to = Vector2.Max(a, b);
            if (from.X > high.X + reach + Room || to.X < low.X - reach - Room
                || from.Y > high.Y + reach + Room || to.Y < low.Y - reach - Room) continue;
            if (n == into.Length) System.Array.Resize(ref into, into.Length * 2);
            into[n++] = new Mark(q, v, reach);
        }
        return n;
    }

    /// <summary>How close the ship would come to anything that hurts, flying one of the nine ways for a little while.</summary>
    float Danger(int way)
    {
        float danger = 0;
        for (int k = 0; k < Steps; k++)
        {
            float t = Moments[k];
            float weight = 0.75f / (0.5f + t);
            danger += shotThreat[way * Steps + k] * weight;
            danger += alienThreat[way * Steps + k] * weight;
        }
        // Scaled so that a near miss outweighs any progress toward the goal.
        return danger * 15f;
    }

    /// <summary>
    /// How much the marks threaten each place of the look ahead: for each way and moment, the sum
    /// over the marks, in their order, of how deep the ship would be within each one's reach. A mark
    /// is moved to a moment once for all nine ways, and counts only where both its column and its
    /// row lie within its reach. The three columns of a moment are three lanes of a vector, one sum
    /// a row: a place a mark does not reach gains a zero from it, which leaves a sum of depths
    /// (never a negative zero) as it was.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void Threats(Mark[] marks, int count, float[] into)
    {
        var zero = Vector128<float>.Zero;
        var columnLanes = Vector128.Create(-1, -1, -1, 0).AsSingle();
        for (int k = 0; k < Steps; k++)
        {
            float t = Moments[k];
            var xs = Vector128.Create(pathX[k * 3], pathX[k * 3 + 1], pathX[k * 3 + 2], 0f);
            float y0 = pathY[k * 3], y1 = pathY[k * 3 + 1], y2 = pathY[k * 3 + 2];
            Vector128<float> row0 = zero, row1 = zero, row2 = zero;
            for (int i = 0; i < count; i++)
            {
                ref readonly var m = ref marks[i];
                Vector2 q = m.At + m.Velocity * t;
                float reach = m.Reach;
                var reaches = Vector128.Create(reach);
                // A way is passed over when it lies farther off than the reach along either axis.
                var dx = Vector128.Create(q.X) - xs;
                var columns = ~Vector128.GreaterThan(Vector128.Abs(dx), reaches) & columnLanes;
                if (Vector128.ExtractMostSignificantBits(columns) == 0) continue;
                float dy0 = q.Y - y0, dy1 = q.Y - y1, dy2 = q.Y - y2;
                bool in0 = !(MathF.Abs(dy0) > reach), in1 = !(MathF.Abs(dy1) > reach), in2 = !(MathF.Abs(dy2) > reach);
                if (!(in0 | in1 | in2)) continue;
                var dx2 = dx * dx;
                if (in0) row0 += Depth(dx2, dy0, reaches, columns);
                if (in1) row1 += Depth(dx2, dy1, reaches, columns);
                if (in2) row2 += Depth(dx2, dy2, reaches, columns);
            }
            for (int xi = 0; xi < 3; xi++)
            {
                into[(xi * 3) * Steps + k] = row0.GetElement(xi);
                into[(xi * 3 + 1) * Steps + k] = row1.GetElement(xi);
                into[(xi * 3 + 2) * Steps + k] = row2.GetElement(xi);
            }
        }
    }

    /// <summary>How deep each column of one row lies within the reach, as a fraction of it; 0 outside it.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static Vector128<float> Depth(Vector128<float> dx2, float dy, Vector128<float> reach, Vector128<float> columns)
    {
        var d = Vector128.Sqrt(dx2 + Vector128.Create(dy * dy));
        var inside = Vector128.LessThan(d, reach) & columns;
        return Vector128.ConditionalSelect(inside, (reach - d) / reach, Vector128<float>.Zero);
    }

    static float[] LookMoments()
    {
        var moments = new List<float>();
        for (float t = LookStep; t <= LookAhead + 1e-4f; t += LookStep) moments.Add(t);
        if (moments.Count != Steps) throw new InvalidOperationException("the look ahead has " + moments.Count + " moments");
        return moments.ToArray();
    }

    readonly record struct Mark(Vector2 At, Vector2 Velocity, float Reach);
    readonly record struct Column(float Nearness, int Row);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static float Radius(GameObject o)
    {
        var c = o.Collider!;
        Vector3 s = o.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        return c.Shape == ColliderShape.Circle ? c.Radius * scale : 0.5f * c.Size.Length() * scale;
    }

    void Bomb(InputState input, Vector2 at)
    {
        if (bombHeld || menu.bombImage == null || !menu.bombImage.Visible)
        {
            ReleaseBomb(input);
            return;
        }
        // The bomb bursts about six units above where it is dropped.
        Vector2 burst = new(at.X, MathF.Min(at.Y + 6f, 10f));
        int near = 0;
        for (int i = 0; i < aliens.Count; i++)
        {
            var a = aliens[i];
            if (a.Collider == null) continue;
            if (Vector2.Distance(Flat(a.Position), burst) < BombReach) near++;
        }
        if (near >= BombCrowd)
        {
            input.SetKey(Key.B, true);
            bombHeld = true;
        }
    }

    void ReleaseBomb(InputState input)
    {
        input.SetKey(Key.B, false);
        bombHeld = false;
    }

    /// <summary>
    /// Holds the arrows for a wanted direction. A released arrow keeps its axis moving while another
    /// key is held, so stopping one axis takes a frame with nothing held first.
    /// </summary>
    void Steer(InputState input, int dx, int dy, Vector2 velocity = default)
    {
        bool needStop = (dx == 0 && velocity.X != 0) || (dy == 0 && velocity.Y != 0);
        if ((dx == 0 && dy == 0) || (needStop && !stopping))
        {
            input.SetKey(Key.Left, false);
            input.SetKey(Key.Right, false);
            input.SetKey(Key.Up, false);
            input.SetKey(Key.Down, false);
            stopping = dx != 0 || dy != 0;
            return;
        }
        stopping = false;
        input.SetKey(Key.Right, dx > 0);
        input.SetKey(Key.Left, dx < 0);
        input.SetKey(Key.Up, dy > 0);
        input.SetKey(Key.Down, dy < 0);
    }

    static Vector2 Clamp(playerCon ship, Vector2 p) =>
        new(Math.Clamp(p.X, ship.leftMin, ship.rightMax), Math.Clamp(p.Y, ship.botMin, ship.topMin));

    static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
