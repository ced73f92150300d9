using System.Numerics;

namespace NovaPatrol.Engine;

/// <summary>
/// Moves kinematic bodies and finds trigger contacts. Broad phase: a uniform grid rebuilt each
/// step, so cost grows with the number of colliders, not with its square. Contact begins and
/// contact lasts are told apart by the set of pairs that touched on the previous step.
/// </summary>
public sealed class PhysicsWorld
{
    public const float CellSize = 2f;
    // The grid covers the playfield with a margin; anything beyond lands in the border cells.
    const float MinX = -18f, MinY = -22f;
    const int Columns = 18, Rows = 22;

    readonly World world;
    readonly int[] cellHead = new int[Columns * Rows];
    int[] next = new int[256];
    Entry[] entries = new Entry[256];
    int count;
    readonly List<(int A, int B)> found = new(256);
    HashSet<long> touching = new(256), touchedBefore = new(256);

    struct Entry
    {
        public GameObject Object;
        public Collider Collider;
        public Vector2 Center;
        public Vector2 AxisX, AxisY; // unit axes of a box
        public Vector2 Half;         // half extents of a box, or radius in X for a circle
        public Vector2 Min, Max;     // bounding box
        public int CellX0, CellY0, CellX1, CellY1;
    }

    internal PhysicsWorld(World world) => this.world = world;

    public ContactMatrix Contacts { get; } = new();

    /// <summary>Pairs that touched in the last step, for tests and reports.</summary>
    public int LastContactCount => touching.Count;

    /// <summary>Pair tests made by the narrow phase in the last step.</summary>
    public int LastPairTests { get; private set; }

    internal void Integrate(List<GameObject> objects, float dt)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            var body = go.Body;
            if (body == null || go.IsDestroyed || !go.ActiveInHierarchy) continue;
            Vector2 v = body.Velocity;
            if (v != Vector2.Zero)
            {
                Vector3 p = go.LocalPosition;
                go.LocalPosition = new Vector3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
            }
            if (body.AngularVelocity != 0) go.LocalRotation += body.AngularVelocity * dt;
        }
    }

    internal void FindContacts(List<GameObject> objects)
    {
        Gather(objects);
        Array.Fill(cellHead, -1);
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            // Each entry is listed in every cell its bounds cover.
            for (int cy = e.CellY0; cy <= e.CellY1; cy++)
                for (int cx = e.CellX0; cx <= e.CellX1; cx++)
                {
                    int cell = cy * Columns + cx;
                    int slot = NextSlot();
                    next[slot] = cellHead[cell];
                    slotEntry[slot] = i;
                    cellHead[cell] = slot;
                }
        }
        found.Clear();
        int tests = 0;
        for (int cell = 0; cell < cellHead.Length; cell++)
        {
            for (int s = cellHead[cell]; s >= 0; s = next[s])
            {
                int i = slotEntry[s];
                ref var a = ref entries[i];
                uint row = world.Physics.Contacts.Row(a.Collider.Layer);
                if (row == 0) continue;
                for (int t = next[s]; t >= 0; t = next[t])
                {
                    int j = slotEntry[t];
                    ref var b = ref entries[j];
                    if ((row & (1u << b.Collider.Layer)) == 0) continue;
                    if (a.Max.X < b.Min.X || b.Max.X < a.Min.X || a.Max.Y < b.Min.Y || b.Max.Y < a.Min.Y) continue;
                    // Test the pair only in the first cell both cover, so it is found once.
                    int fx = Math.Max(a.CellX0, b.CellX0), fy = Math.Max(a.CellY0, b.CellY0);
                    if (fy * Columns + fx != cell) continue;
                    tests++;
                    if (Overlap(ref a, ref b)) found.Add(i < j ? (i, j) : (j, i));
                }
            }
        }
        slotsUsed = 0;
        LastPairTests = tests;
        // Deliver in a fixed order so the same run always resolves contacts the same way.
        found.Sort(PairOrder.Instance);
        (touchedBefore, touching) = (touching, touchedBefore);
        touching.Clear();
        for (int k = 0; k < found.Count; k++)
        {
            var (i, j) = found[k];
            GameObject a = entries[i].Object, b = entries[j].Object;
            long key = PairKey(entries[i].Collider.Id, entries[j].Collider.Id);
            touching.Add(key);
            bool stay = touchedBefore.Contains(key);
            Deliver(a, b, stay);
            Deliver(b, a, stay);
        }
        for (int i = 0; i < count; i++) entries[i] = default;
    }

    sealed class PairOrder : IComparer<(int A, int B)>
    {
        public static readonly PairOrder Instance = new();
        public int Compare((int A, int B) x, (int A, int B) y) => x.A != y.A ? x.A.CompareTo(y.A) : x.B.CompareTo(y.B);
    }

    void Deliver(GameObject self, GameObject other, bool stay)
    {
        // Whatever an earlier contact of this step destroyed or switched off touches nothing more.
        if (!Alive(self) || !Alive(other)) return;
        var list = self.components;
        for (int c = 0; c < list.Count; c++)
        {
            if (!Alive(self) || !Alive(other)) return;
            world.RunContact(list[c], other, stay);
        }
    }

    static bool Alive(GameObject go) => !go.IsDestroyed && go.ActiveInHierarchy && go.Collider is { Enabled: true };

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    int[] slotEntry = new int[256];
    int slotsUsed;

    int NextSlot()
    {
        if (slotsUsed == next.Length)
        {
            Array.Resize(ref next, next.Length * 2);
            Array.Resize(ref slotEntry, slotEntry.Length * 2);
        }
        return slotsUsed++;
    }

    void Gather(List<GameObject> objects)
    {
        count = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!Alive(go)) continue;
            var col = go.Collider!;
            if (count == entries.Length) Array.Resize(ref entries, entries.Length * 2);
            ref var e = ref entries[count++];
            e.Object = go;
            e.Collider = col;
            Vector3 pos = go.Position;
            Vector3 scale = go.LossyScale;
            float rot = go.Rotation;
            Vector2 offset = GameObject.Rotate(new Vector2(col.Offset.X * scale.X, col.Offset.Y * scale.Y), rot);
            e.Center = new Vector2(pos.X + offset.X, pos.Y + offset.Y);
            if (col.Shape == ColliderShape.Circle)
            {
                float r = col.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                e.Half = new Vector2(r, r);
                e.Min = e.Center - e.Half;
                e.Max = e.Center + e.Half;
            }
            else
            {
                float rad = rot * (MathF.PI / 180f);
                float c = MathF.Cos(rad), s = MathF.Sin(rad);
                e.AxisX = new Vector2(c, s);
                e.AxisY = new Vector2(-s, c);
                e.Half = new Vector2(MathF.Abs(col.Size.X * scale.X) * 0.5f, MathF.Abs(col.Size.Y * scale.Y) * 0.5f);
                float ex = MathF.Abs(c) * e.Half.X + MathF.Abs(s) * e.Half.Y;
                float ey = MathF.Abs(s) * e.Half.X + MathF.Abs(c) * e.Half.Y;
                e.Min = new Vector2(e.Center.X - ex, e.Center.Y - ey);
                e.Max = new Vector2(e.Center.X + ex, e.Center.Y + ey);
            }
            e.CellX0 = CellX(e.Min.X); e.CellX1 = CellX(e.Max.X);
            e.CellY0 = CellY(e.Min.Y); e.CellY1 = CellY(e.Max.Y);
        }
    }

    static int CellX(float x) => Math.Clamp((int)MathF.Floor((x - MinX) / CellSize), 0, Columns - 1);
    static int CellY(float y) => Math.Clamp((int)MathF.Floor((y - MinY) / CellSize), 0, Rows - 1);

    static bool Overlap(ref Entry a, ref Entry b)
    {
        bool ac = a.Collider.Shape == ColliderShape.Circle, bc = b.Collider.Shape == ColliderShape.Circle;
        if (ac && bc)
        {
            float r = a.Half.X + b.Half.X;
            return Vector2.DistanceSquared(a.Center, b.Center) < r * r;
        }
        if (ac) return CircleBox(ref a, ref b);
        if (bc) return CircleBox(ref b, ref a);
        return BoxBox(ref a, ref b);
    }

    static bool CircleBox(ref Entry circle, ref Entry box)
    {
        Vector2 d = circle.Center - box.Center;
        float lx = Math.Clamp(Vector2.Dot(d, box.AxisX), -box.Half.X, box.Half.X);
        float ly = Math.Clamp(Vector2.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y);
        Vector2 closest = box.Center + box.AxisX * lx + box.AxisY * ly;
        return Vector2.DistanceSquared(closest, circle.Center) < circle.Half.X * circle.Half.X;
    }

    static bool BoxBox(ref Entry a, ref Entry b)
    {
        Vector2 d = b.Center - a.Center;
        return !Separated(a.AxisX, ref a, ref b, d) && !Separated(a.AxisY, ref a, ref b, d)
            && !Separated(b.AxisX, ref a, ref b, d) && !Separated(b.AxisY, ref a, ref b, d);
    }

    static bool Separated(Vector2 axis, ref Entry a, ref Entry b, Vector2 d)
    {
        float ra = a.Half.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector2.Dot(a.AxisY, axis));
        float rb = b.Half.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector2.Dot(b.AxisY, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) >= ra + rb;
    }
}
