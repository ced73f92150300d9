using System.Numerics;
using System.Runtime.Intrinsics;

namespace NovaPatrol.Engine;

/// <summary>
/// Moves kinematic bodies and finds trigger contacts. Broad phase: a uniform grid rebuilt each
/// step, so at a given density cost grows with the number of colliders, not with its square. Contact begins and
/// contact lasts are told apart by the sorted pairs that touched on the previous step.
/// </summary>
public sealed class PhysicsWorld
{
    public const float CellSize = 1.5f;
    // The grid covers the playfield with a margin; anything beyond lands in the border cells.
    const float MinX = -18f, MinY = -22f;
    const int Columns = (int)(36f / CellSize + 0.999f), Rows = (int)(44f / CellSize + 0.999f);

    readonly World world;
    // Entries of this step, and for each grid cell a run of items (counting sort by cell), so the
    // pair walk reads memory in order.
    Entry[] entries = new Entry[256];
    int count;
    // Items are bucketed by cell and, within a cell, by layer, so the walk only pairs layers that touch.
    int[] bucketStart = new int[Columns * Rows * 8 + 1];
    int[] bucketFill = new int[Columns * Rows * 8];
    int layerCount;
    // An item is what the walk needs of an entry, copied into each cell the entry covers and laid out
    // side by side (one array a field), so four candidates are tested at once: the bounds, the first
    // cell, the centre and the radius (-1 for a box; two boxes are tested one by one on their entries).
    // The arrays have room to read four past the end.
    int itemCapacity = 512;
    float[] boundMinX = new float[516], boundMinY = new float[516], boundMaxX = new float[516], boundMaxY = new float[516];
    int[] firstCellX = new int[516], firstCellY = new int[516];
    float[] centerX = new float[516], centerY = new float[516], radius = new float[516];
    int[] itemEntry = new int[516];
    // A box's half extents and the cosine and sine of its turn, for circle and box pairs four at a time.
    float[] halfX = new float[516], halfY = new float[516], cosine = new float[516], sine = new float[516];
    int[] layerPairs = new int[64];
    int layerPairCount;
    // Pairs found this step as (collider id pair, entry pair), sorted by the first; the keys of the
    // last step, sorted, tell a contact that lasts from one that begins.
    long[] foundKeys = new long[256], foundEntries = new long[256];
    long[] previousKeys = new long[256];
    int foundCount, previousCount;
    bool idsRiseWithEntries, ranComponents;
    // Collider ids by entry, side by side, for making the pair keys.
    int[] entryIds = new int[256];

    struct Entry
    {
        public GameObject Object;
        public Collider Collider;
        public bool Circle;
        public Vector2 Center;
        public Vector2 AxisX, AxisY; // unit axes of a box
        public Vector2 Half;         // half extents of a box, or radius in X for a circle
        public Vector2 Min, Max;     // bounding box
        public int CellX0, CellY0, CellX1, CellY1;
        public uint Row;
        public bool HasComponents;
        public int Layer, Id;
    }

    internal PhysicsWorld(World world) => this.world = world;

    public ContactMatrix Contacts { get; } = new();

    /// <summary>Pairs that touched in the last step, for tests and reports.</summary>
    public int LastContactCount => previousCount;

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
        FillCells();
        FindPairs();
        SortPairs();
        // A merge with last step's sorted keys tells the contacts that begin from those that last.
        // Until the first component runs, nothing can have changed since the gathering, so every
        // entry is still alive and its component count is the one gathered: pairs of objects without
        // components are skipped without touching the objects.
        int before = 0;
        ranComponents = false;
        for (int k = 0; k < foundCount; k++)
        {
            long key = foundKeys[k];
            while (before < previousCount && previousKeys[before] < key) before++;
            long pair = foundEntries[k];
            ref var ea = ref entries[(int)(pair >> 32)];
            ref var eb = ref entries[(int)pair];
            if (!ranComponents && !ea.HasComponents && !eb.HasComponents) continue;
            bool stay = before < previousCount && previousKeys[before] == key;
            GameObject a = ea.Object, b = eb.Object;
            if (!Alive(a) || !Alive(b)) continue;
            if (a.components.Count > 0) Deliver(a, b, stay);
            if (b.components.Count > 0) Deliver(b, a, stay);
        }
        (previousKeys, foundKeys) = (foundKeys, previousKeys);
        previousCount = foundCount;
        System.Array.Clear(entries, 0, count); // drop references to objects that may leave
    }

    /// <summary>
    /// Puts the pairs in a fixed order, by collider id (that is by spawn order), so the same run always
    /// resolves contacts the same way. Entries are gathered in spawn order, so their ids usually rise
    /// with the entry index and sorting the entry pairs alone sorts the keys too.
    /// </summary>
    void SortPairs()
    {
        var pairs = foundEntries.AsSpan(0, foundCount);
        if (idsRiseWithEntries)
        {
            if (count <= ushort.MaxValue) RadixSort(pairs);
            else pairs.Sort();
            for (int k = 0; k < pairs.Length; k++)
                foundKeys[k] = PairKey(entryIds[(int)(pairs[k] >> 32)], entryIds[(int)pairs[k]]);
            return;
        }
        for (int k = 0; k < pairs.Length; k++)
            foundKeys[k] = PairKey(entryIds[(int)(pairs[k] >> 32)], entryIds[(int)pairs[k]]);
        MemoryExtensions.Sort(foundKeys.AsSpan(0, foundCount), pairs);
    }

    uint[] radixKeys = new uint[256], radixSpare = new uint[256];
    readonly int[] radixCounts = new int[1 << 11];

    /// <summary>
    /// Sorts entry pairs whose indices fit 16 bits: counting passes over keys of both indices side by
    /// side, each index taking only the bits the entry count needs (22 bits for 2,000 entries, so two
    /// passes of 11 bits), several times quicker than a comparison sort for the thousands of pairs
    /// of a crowded step.
    /// </summary>
    void RadixSort(Span<long> pairs)
    {
        int n = pairs.Length;
        if (radixKeys.Length < n)
        {
            radixKeys = new uint[Math.Max(n, radixKeys.Length * 2)];
            radixSpare = new uint[radixKeys.Length];
        }
        if (n == 0) return;
        int bits = Math.Max(1, 32 - BitOperations.LeadingZeroCount((uint)(count - 1)));
        int passes = (2 * bits + 10) / 11, width = (2 * bits + passes - 1) / passes;
        uint digitMask = (1u << width) - 1, low = (1u << bits) - 1;
        int digits = 1 << width;
        uint[] from = radixKeys, to = radixSpare;
        for (int k = 0; k < n; k++) from[k] = (uint)(pairs[k] >> 32) << bits | ((uint)pairs[k] & low);
        for (int pass = 0, shift = 0; pass < passes; pass++, shift += width)
        {
            var counts = radixCounts;
            System.Array.Clear(counts, 0, digits);
            for (int k = 0; k < n; k++) counts[(from[k] >> shift) & digitMask]++;
            if (counts[(from[0] >> shift) & digitMask] == n) continue; // one digit throughout: nothing to move
            int sum = 0;
            for (int d = 0; d < digits; d++) { int c = counts[d]; counts[d] = sum; sum += c; }
            for (int k = 0; k < n; k++) to[counts[(from[k] >> shift) & digitMask]++] = from[k];
            (from, to) = (to, from);
        }
        for (int k = 0; k < n; k++) pairs[k] = (long)(from[k] >> bits) << 32 | (from[k] & low);
    }

    void FillCells()
    {
        // Layers in use, and which pairs of them touch (each pair once, the lower layer first).
        int layers = 1;
        for (int i = 0; i < count; i++) layers = Math.Max(layers, entries[i].Layer + 1);
        layerCount = layers;
        layerPairCount = 0;
        for (int la = 0; la < layers; la++)
        {
            uint row = Contacts.Row(la);
            for (int lb = la; lb < layers; lb++)
            {
                if ((row & (1u << lb)) == 0) continue;
                if (layerPairCount == layerPairs.Length) System.Array.Resize(ref layerPairs, layerPairs.Length * 2);
                layerPairs[layerPairCount++] = (la << 8) | lb;
            }
        }
        int buckets = Columns * Rows * layers;
        if (bucketFill.Length < buckets)
        {
            bucketFill = new int[buckets];
            bucketStart = new int[buckets + 1];
        }
        System.Array.Clear(bucketFill, 0, buckets);
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (e.Row == 0) continue; // touches no layer: never part of a pair
            for (int cy = e.CellY0; cy <= e.CellY1; cy++)
                for (int cx = e.CellX0; cx <= e.CellX1; cx++) bucketFill[(cy * Columns + cx) * layers + e.Layer]++;
        }
        int total = 0;
        for (int b = 0; b < buckets; b++)
        {
            bucketStart[b] = total;
            total += bucketFill[b];
            bucketFill[b] = 0;
        }
        bucketStart[buckets] = total;
        if (itemCapacity < total)
        {
            itemCapacity = Math.Max(total, itemCapacity * 2);
            int length = itemCapacity + 4;
            boundMinX = new float[length]; boundMinY = new float[length];
            boundMaxX = new float[length]; boundMaxY = new float[length];
            firstCellX = new int[length]; firstCellY = new int[length];
            centerX = new float[length]; centerY = new float[length];
            radius = new float[length]; itemEntry = new int[length];
            halfX = new float[length]; halfY = new float[length];
            cosine = new float[length]; sine = new float[length];
        }
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (e.Row == 0) continue;
            float r = e.Circle ? e.Half.X : -1f;
            for (int cy = e.CellY0; cy <= e.CellY1; cy++)
                for (int cx = e.CellX0; cx <= e.CellX1; cx++)
                {
                    int bucket = (cy * Columns + cx) * layers + e.Layer;
                    int at = bucketStart[bucket] + bucketFill[bucket]++;
                    boundMinX[at] = e.Min.X; boundMinY[at] = e.Min.Y;
                    boundMaxX[at] = e.Max.X; boundMaxY[at] = e.Max.Y;
                    firstCellX[at] = e.CellX0; firstCellY[at] = e.CellY0;
                    centerX[at] = e.Center.X; centerY[at] = e.Center.Y;
                    radius[at] = r;
                    itemEntry[at] = i;
                    halfX[at] = e.Half.X; halfY[at] = e.Half.Y;
                    cosine[at] = e.AxisX.X; sine[at] = e.AxisX.Y;
                }
        }
    }

    void FindPairs()
    {
        foundCount = 0;
        pendingCount = 0;
        int tests = 0;
        int layers = layerCount;
        // Locals, so the walk keeps them in registers; it calls nothing, so no vector register is
        // saved and restored around a call on every round.
        float[] minXs = boundMinX, minYs = boundMinY, maxXs = boundMaxX, maxYs = boundMaxY;
        float[] centerXs = centerX, centerYs = centerY, radii = radius;
        int[] firstXs = firstCellX, firstYs = firstCellY, itemEntries = itemEntry;
        float[] halfXs = halfX, halfYs = halfY, cosines = cosine, sines = sine;
        int[] starts = bucketStart;
        for (int cell = 0; cell < Columns * Rows; cell++)
        {
            int cellBase = cell * layers;
            if (starts[cellBase] == starts[cellBase + layers]) continue;
            var here = Vector128.Create(cell);
            for (int p = 0; p < layerPairCount; p++)
            {
                int la = layerPairs[p] >> 8, lb = layerPairs[p] & 0xFF;
                int aStart = starts[cellBase + la], aEnd = starts[cellBase + la + 1];
                if (aStart == aEnd) continue;
                int bStart = starts[cellBase + lb], bEnd = starts[cellBase + lb + 1];
                if (bStart == bEnd) continue;
                bool same = la == lb;
                for (int s = aStart; s < aEnd; s++)
                {
                    // Room for every candidate of this row, so the round below never has to grow.
                    int room = bEnd - bStart;
                    if (foundCount + room > foundEntries.Length) GrowFound(foundCount + room);
                    if (pendingCount + room > pending.Length) System.Array.Resize(ref pending, Math.Max(pending.Length * 2, pendingCount + room));
                    long[] found = foundEntries, later = pending;
                    int foundAt = foundCount, laterAt = pendingCount;
                    int entryA = itemEntries[s];
                    var minX = Vector128.Create(minXs[s]);
                    var minY = Vector128.Create(minYs[s]);
                    var maxX = Vector128.Create(maxXs[s]);
                    var maxY = Vector128.Create(maxYs[s]);
                    var cellX0 = Vector128.Create(firstXs[s]);
                    var cellY0 = Vector128.Create(firstYs[s]);
                    var centerAX = Vector128.Create(centerXs[s]);
                    var centerAY = Vector128.Create(centerYs[s]);
                    bool circle = radii[s] >= 0;
                    var radiusA = Vector128.Create(radii[s]);
                    var circleA = circle ? Vector128<float>.AllBitsSet : Vector128<float>.Zero;
                    var halfAX = Vector128.Create(halfXs[s]);
                    var halfAY = Vector128.Create(halfYs[s]);
                    var cosineA = Vector128.Create(cosines[s]);
                    var sineA = Vector128.Create(sines[s]);
                    for (int t = same ? s + 1 : bStart; t < bEnd; t += 4)
                    {
                        // Bounds of four candidates at once.
                        var hit = Vector128.LessThanOrEqual(Vector128.LoadUnsafe(ref minXs[0], (nuint)t), maxX)
                            & Vector128.GreaterThanOrEqual(Vector128.LoadUnsafe(ref maxXs[0], (nuint)t), minX)
                            & Vector128.LessThanOrEqual(Vector128.LoadUnsafe(ref minYs[0], (nuint)t), maxY)
                            & Vector128.GreaterThanOrEqual(Vector128.LoadUnsafe(ref maxYs[0], (nuint)t), minY);
                        // A pair is tested only in the first cell both cover, so it is found once:
                        // the cell at the larger of their first columns and rows.
                        var first = Vector128.Max(Vector128.LoadUnsafe(ref firstYs[0], (nuint)t), cellY0) * Columns
                            + Vector128.Max(Vector128.LoadUnsafe(ref firstXs[0], (nuint)t), cellX0);
                        var candidates = hit & Vector128.Equals(first, here).AsSingle();
                        // The exact tests of a circle with a circle or a box, four at a time: the
                        // same sums in the same order as the one-by-one tests, so the same answers.
                        uint mask = candidates.ExtractMostSignificantBits();
                        if (mask == 0) continue;
                        var radiusB = Vector128.LoadUnsafe(ref radii[0], (nuint)t);
                        var centerBX = Vector128.LoadUnsafe(ref centerXs[0], (nuint)t);
                        var centerBY = Vector128.LoadUnsafe(ref centerYs[0], (nuint)t);
                        var circleB = Vector128.GreaterThanOrEqual(radiusB, Vector128<float>.Zero);
                        Vector128<float> touch;
                        uint other = 0;
                        if (circle)
                        {
                            var dx = centerAX - centerBX;
                            var dy = centerAY - centerBY;
                            var r = radiusA + radiusB;
                            var circles = Vector128.LessThan(dx * dx + dy * dy, r * r);
                            var box = CircleBox(centerAX, centerAY, radiusA, centerBX, centerBY,
                                Vector128.LoadUnsafe(ref cosines[0], (nuint)t), Vector128.LoadUnsafe(ref sines[0], (nuint)t),
                                Vector128.LoadUnsafe(ref halfXs[0], (nuint)t), Vector128.LoadUnsafe(ref halfYs[0], (nuint)t));
                            touch = Vector128.ConditionalSelect(circleB, circles, box);
                        }
                        else
                        {
                            touch = circleB & CircleBox(centerBX, centerBY, radiusB, centerAX, centerAY, cosineA, sineA, halfAX, halfAY);
                            // Two boxes go one by one, after the walk.
                            other = (candidates & ~circleB).ExtractMostSignificantBits();
                        }
                        uint sure = (candidates & touch).ExtractMostSignificantBits();
                        if (bEnd - t < 4)
                        {
                            uint inRange = (1u << (bEnd - t)) - 1;
                            mask &= inRange; sure &= inRange; other &= inRange;
                        }
                        tests += BitOperations.PopCount(mask);
                        while (sure != 0)
                        {
                            int entryB = itemEntries[t + BitOperations.TrailingZeroCount(sure)];
                            sure &= sure - 1;
                            found[foundAt++] = entryA < entryB ? (long)entryA << 32 | (uint)entryB : (long)entryB << 32 | (uint)entryA;
                        }
                        while (other != 0)
                        {
                            later[laterAt++] = (long)entryA << 32 | (uint)itemEntries[t + BitOperations.TrailingZeroCount(other)];
                            other &= other - 1;
                        }
                    }
                    foundCount = foundAt;
                    pendingCount = laterAt;
                }
            }
        }
        for (int k = 0; k < pendingCount; k++)
        {
            int a = (int)(pending[k] >> 32), b = (int)pending[k];
            if (Overlap(ref entries[a], ref entries[b])) AddPair(a, b);
        }
        LastPairTests = tests;
    }

    // Candidate pairs of two boxes, as entry pairs, for the one-by-one test after the walk.
    long[] pending = new long[256];
    int pendingCount;

    void GrowFound(int needed)
    {
        // The three arrays keep one length, so the swap after the step never mismatches them.
        int length = Math.Max(needed, foundEntries.Length * 2);
        System.Array.Resize(ref foundKeys, length);
        System.Array.Resize(ref foundEntries, length);
        System.Array.Resize(ref previousKeys, length);
    }

    void AddPair(int a, int b)
    {
        int i = Math.Min(a, b), j = Math.Max(a, b);
        if (foundCount == foundKeys.Length) GrowFound(foundCount + 1);
        foundEntries[foundCount] = ((long)i << 32) | (uint)j;
        foundCount++;
    }

    void Deliver(GameObject self, GameObject other, bool stay)
    {
        // Whatever an earlier contact of this step destroyed or switched off touches nothing more.
        if (!Alive(self) || !Alive(other)) return;
        var list = self.components;
        for (int c = 0; c < list.Count; c++)
        {
            if (!Alive(self) || !Alive(other)) return;
            ranComponents = true;
            world.RunContact(list[c], other, stay);
        }
    }

    static bool Alive(GameObject go) => !go.IsDestroyed && go.ActiveInHierarchy && go.Collider is { Enabled: true };

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    void Gather(List<GameObject> objects)
    {
        count = 0;
        var matrix = Contacts;
        idsRiseWithEntries = true;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!Alive(go)) continue;
            var col = go.Collider!;
            if (count == entries.Length) System.Array.Resize(ref entries, entries.Length * 2);
            ref var e = ref entries[count++];
            e.Object = go;
            e.HasComponents = go.components.Count > 0;
            e.Collider = col;
            e.Layer = col.Layer;
            // A collider given to an object after it joined the world gets its id now.
            if (col.Id == 0) col.Id = world.NewColliderId();
            e.Id = col.Id;
            if (entryIds.Length < entries.Length) System.Array.Resize(ref entryIds, entries.Length);
            entryIds[count - 1] = col.Id;
            if (count > 1 && entries[count - 2].Id >= col.Id) idsRiseWithEntries = false;
            e.Row = matrix.Row(col.Layer);
            Vector3 pos = go.Position;
            Vector3 scale = go.LossyScale;
            float rot = go.Rotation;
            Vector2 center = new(pos.X, pos.Y);
            if (col.Offset != Vector2.Zero)
                center += GameObject.Rotate(new Vector2(col.Offset.X * scale.X, col.Offset.Y * scale.Y), rot);
            e.Center = center;
            e.Circle = col.Shape == ColliderShape.Circle;
            if (e.Circle)
            {
                float r = col.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                e.Half = new Vector2(r, r);
                e.Min = e.Center - e.Half;
                e.Max = e.Center + e.Half;
            }
            else
            {
                float rad = rot * (MathF.PI / 180f);
                var (s, c) = MathF.SinCos(rad);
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
        bool ac = a.Circle, bc = b.Circle;
        if (ac && bc)
        {
            float r = a.Half.X + b.Half.X;
            return Vector2.DistanceSquared(a.Center, b.Center) < r * r;
        }
        if (ac) return CircleBox(ref a, ref b);
        if (bc) return CircleBox(ref b, ref a);
        return BoxBox(ref a, ref b);
    }

    /// <summary>
    /// <see cref="CircleBox(ref Entry, ref Entry)"/> for four pairs at once; a box's second axis is
    /// (-sine, cosine).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static Vector128<float> CircleBox(Vector128<float> circleX, Vector128<float> circleY, Vector128<float> radius,
        Vector128<float> boxX, Vector128<float> boxY, Vector128<float> cosine, Vector128<float> sine,
        Vector128<float> halfX, Vector128<float> halfY)
    {
        var minusSine = -sine;
        var dx = circleX - boxX;
        var dy = circleY - boxY;
        var lx = Clamp(dx * cosine + dy * sine, -halfX, halfX);
        var ly = Clamp(dx * minusSine + dy * cosine, -halfY, halfY);
        var cx = boxX + cosine * lx + minusSine * ly - circleX;
        var cy = boxY + sine * lx + cosine * ly - circleY;
        return Vector128.LessThan(cx * cx + cy * cy, radius * radius);
    }

    /// <summary>Math.Clamp lane by lane, with its comparisons.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static Vector128<float> Clamp(Vector128<float> value, Vector128<float> min, Vector128<float> max) =>
        Vector128.ConditionalSelect(Vector128.LessThan(value, min), min,
            Vector128.ConditionalSelect(Vector128.GreaterThan(value, max), max, value));

    static bool CircleBox(ref Entry circle, ref Entry box)
    {
        // Written out in scalars: the vector dot product is a slow instruction here, and these are the
        // same products and sums in the same order.
        float dx = circle.Center.X - box.Center.X, dy = circle.Center.Y - box.Center.Y;
        float lx = Math.Clamp(dx * box.AxisX.X + dy * box.AxisX.Y, -box.Half.X, box.Half.X);
        float ly = Math.Clamp(dx * box.AxisY.X + dy * box.AxisY.Y, -box.Half.Y, box.Half.Y);
        float cx = box.Center.X + box.AxisX.X * lx + box.AxisY.X * ly - circle.Center.X;
        float cy = box.Center.Y + box.AxisX.Y * lx + box.AxisY.Y * ly - circle.Center.Y;
        return cx * cx + cy * cy < circle.Half.X * circle.Half.X;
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
