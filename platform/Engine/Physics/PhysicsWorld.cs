using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace NovaPatrol.Engine;

/// <summary>
/// Moves kinematic bodies and finds trigger contacts. Broad phase: a uniform grid rebuilt each step,
/// each collider's centre bucketed once by layer and cell, and for each pair of layers that touch,
/// each collider of one looks along the rows of cells where a touching centre of the other can lie;
/// so at a given density cost grows with the number of colliders, not with its square. Contact
/// begins and contact lasts are told apart by the pairs that touched in the previous step.
/// </summary>
public sealed class PhysicsWorld
{
    public const float CellSize = 1f;
    // The most the grid covers: the playfield with a wide margin. Anything beyond lands in the border cells.
    const float MinX = -18f, MaxX = 18f, MinY = -22f, MaxY = 22f;

    readonly World world;
    // Entries of this step.
    Entry[] entries = new Entry[256];
    int count;
    // Each entry's centre is bucketed by layer, then row, then column of the grid (a counting sort),
    // so the cells of one row of one layer make one run of items.
    int[] bucketStart = new int[4096];
    int layerCount;
    // This step's grid: its lower left corner and its size in cells.
    float gridLeft, gridBottom;
    int columns, rows, cells;
    // The centres' extent this step, over the colliders that touch some layer.
    float centreLeft, centreRight, centreBottom, centreTop;
    // By layer, for this step: how many colliders and how many of them boxes, the sums of their
    // bounds' widths and heights, and the farthest a centre lies from the edge of its own bounds.
    readonly int[] layerSize = new int[32], layerBoxes = new int[32];
    readonly float[] layerWidth = new float[32], layerHeight = new float[32];
    readonly float[] layerReachX = new float[32], layerReachY = new float[32];
    float fieldArea;
    // An item is what the walk needs of an entry, in bucket order and laid out side by side (one
    // array a field), so four candidates are tested at once: the centre, the half size of the bounds,
    // the radius (for a box the negative of its bounding circle's), and a box's half extents and
    // the cosine and sine of its turn (two boxes are tested one by one on their entries). The arrays
    // have room to read four past the end.
    int itemCapacity = 512;
    float[] centerX = new float[516], centerY = new float[516], radius = new float[516];
    float[] halfWidth = new float[516], halfHeight = new float[516];
    int[] itemEntry = new int[516];
    float[] halfX = new float[516], halfY = new float[516], cosine = new float[516], sine = new float[516];
    int[] layerPairs = new int[64];
    int layerPairCount;
    // Pairs found this step as entry pairs; those to deliver are then put in order, with their
    // collider id pairs beside them.
    long[] foundKeys = new long[256], foundEntries = new long[256];
    int foundCount;
    // The collider id pairs that touch in this step and in the last, in the walk's order.
    long[] currentKeys = new long[256], previousKeys = new long[256];
    int previousCount;
    readonly PairSet previousSet = new();
    bool idsRiseWithEntries;
    // Collider ids by entry, side by side, for making the pair keys.
    int[] entryIds = new int[256];
    bool[] entryHasComponents = new bool[256];
    GameObject[] entryObjects = new GameObject[256];

    struct Entry
    {
        public bool Circle;
        public Vector2 Center;
        public Vector2 AxisX, AxisY; // unit axes of a box
        public Vector2 Half;         // half extents of a box, or radius in X for a circle
        public Vector2 Min, Max;     // bounding box
        public int Bucket;           // layer, row and column of the centre
        public float Bound;          // a box's bounding circle, a hair wide
        public uint Row;
        public int Layer;
    }

    internal PhysicsWorld(World world) => this.world = world;

    public ContactMatrix Contacts { get; } = new();

    /// <summary>Pairs that touched in the last step, for tests and reports.</summary>
    public int LastContactCount => previousCount;

    /// <summary>Candidate pairs given the exact test in the last step.</summary>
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
            // Kept within a turn, so a body that spins for hours still turns.
            if (body.AngularVelocity != 0) go.LocalRotation = (go.LocalRotation + body.AngularVelocity * dt) % 360f;
        }
    }

    internal void FindContacts(List<GameObject> objects)
    {
        Gather(objects);
        FillCells();
        FindPairs();
        // Every pair found is kept, by collider ids, to tell next step's contacts that last from
        // those that begin; only the pairs with a component on either side are put in order and
        // delivered. Until the first component runs, nothing can have changed since the gathering,
        // so every entry is still alive and its component count is the one gathered.
        int pairs = foundCount, delivered = 0;
        long[] keys = currentKeys;
        for (int k = 0; k < pairs; k++)
        {
            long pair = foundEntries[k];
            int ea = (int)(pair >> 32), eb = (int)pair;
            keys[k] = PairKey(entryIds[ea], entryIds[eb]);
            if (entryHasComponents[ea] || entryHasComponents[eb]) foundEntries[delivered++] = pair;
        }
        foundCount = delivered;
        if (delivered > 0)
        {
            SortPairs();
            // Last step's pairs are looked up only when there is someone to tell.
            previousSet.Clear(previousCount);
            for (int k = 0; k < previousCount; k++) previousSet.Add(previousKeys[k]);
        }
        for (int k = 0; k < delivered; k++)
        {
            long pair = foundEntries[k];
            GameObject a = entryObjects[(int)(pair >> 32)], b = entryObjects[(int)pair];
            if (!Alive(a) || !Alive(b)) continue;
            bool stay = previousSet.Contains(foundKeys[k]);
            if (a.components.Count > 0) Deliver(a, b, stay);
            if (b.components.Count > 0) Deliver(b, a, stay);
        }
        (previousKeys, currentKeys) = (currentKeys, previousKeys);
        previousCount = pairs;
        System.Array.Clear(entryObjects, 0, count); // drop references to objects that may leave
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
            SortByEntries(pairs);
            for (int k = 0; k < pairs.Length; k++)
                foundKeys[k] = PairKey(entryIds[(int)(pairs[k] >> 32)], entryIds[(int)pairs[k]]);
            return;
        }
        for (int k = 0; k < pairs.Length; k++)
        {
            int a = (int)(pairs[k] >> 32), b = (int)pairs[k];
            if (a > b) pairs[k] = (long)b << 32 | (uint)a;
            foundKeys[k] = PairKey(entryIds[a], entryIds[b]);
        }
        MemoryExtensions.Sort(foundKeys.AsSpan(0, foundCount), pairs);
    }

    long[] sortSpare = new long[256];
    int[] groupEnds = new int[256];

    /// <summary>
    /// Sorts the entry pairs, the lower entry of each put first (the walk writes them from the side
    /// that looked): a counting sort by the lower entry, then an insertion sort, which has only the
    /// few pairs of each entry to order. Several times quicker than a comparison sort for the
    /// thousands of pairs of a crowded step; a pile of pairs on one entry goes to the comparison sort.
    /// </summary>
    void SortByEntries(Span<long> pairs)
    {
        int n = pairs.Length;
        if (sortSpare.Length < n) sortSpare = new long[Math.Max(n, sortSpare.Length * 2)];
        if (groupEnds.Length < count) groupEnds = new int[Math.Max(count, groupEnds.Length * 2)];
        var ends = groupEnds;
        System.Array.Clear(ends, 0, count);
        for (int k = 0; k < n; k++)
        {
            int a = (int)(pairs[k] >> 32), b = (int)pairs[k];
            int low = Math.Min(a, b);
            pairs[k] = (long)low << 32 | (uint)Math.Max(a, b);
            ends[low]++;
        }
        for (int e = 0, sum = 0; e < count; e++) ends[e] = sum += ends[e];
        // Placed from the last back, so each group keeps the walk's order.
        var sorted = sortSpare.AsSpan(0, n);
        for (int k = n - 1; k >= 0; k--) sorted[--ends[(int)(pairs[k] >> 32)]] = pairs[k];
        long moves = 0;
        for (int k = 1; k < n; k++)
        {
            long v = sorted[k];
            int j = k - 1;
            while (j >= 0 && sorted[j] > v) { sorted[j + 1] = sorted[j]; j--; moves++; }
            sorted[j + 1] = v;
            if (moves > 8L * n) { sorted.Sort(); break; }
        }
        sorted.CopyTo(pairs);
    }

    void FillCells()
    {
        // Which pairs of the layers in use touch (each pair once, the lower layer first).
        int layers = layerCount;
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
        // The grid spans the centres of this step, within the most it may cover; a centre beyond
        // that lands in a border cell, which keeps every look-up below right, only slower.
        if (centreRight < centreLeft) (centreLeft, centreRight, centreBottom, centreTop) = (0, 0, 0, 0); // no centres
        gridLeft = Math.Clamp(centreLeft, MinX, MaxX);
        gridBottom = Math.Clamp(centreBottom, MinY, MaxY);
        columns = (int)((Math.Clamp(centreRight, MinX, MaxX) - gridLeft) * (1 / CellSize)) + 1;
        rows = (int)((Math.Clamp(centreTop, MinY, MaxY) - gridBottom) * (1 / CellSize)) + 1;
        cells = columns * rows;
        int buckets = cells * layers;
        if (bucketStart.Length < buckets + 1) bucketStart = new int[Math.Max(buckets + 1, 2 * bucketStart.Length)];
        // A counting sort: count each bucket, sum the counts up to and including each bucket, then
        // place the items from the last back, which leaves each bucket's start behind and keeps the
        // entries' order within a bucket.
        var starts = bucketStart;
        System.Array.Clear(starts, 0, buckets + 1);
        int total = 0;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (e.Row == 0) continue; // touches no layer: never part of a pair
            int bucket = e.Layer * cells + CellY(e.Center.Y) * columns + CellX(e.Center.X);
            e.Bucket = bucket;
            starts[bucket]++;
            total++;
        }
        for (int k = 0, sum = 0; k < buckets; k++) starts[k] = sum += starts[k];
        starts[buckets] = total;
        if (itemCapacity < total)
        {
            itemCapacity = Math.Max(total, itemCapacity * 2);
            int length = itemCapacity + 4;
            halfWidth = new float[length]; halfHeight = new float[length];
            centerX = new float[length]; centerY = new float[length];
            radius = new float[length]; itemEntry = new int[length];
            halfX = new float[length]; halfY = new float[length];
            cosine = new float[length]; sine = new float[length];
        }
        // Locals, so the loop does not reload each array from the object for every store.
        float[] xs = centerX, ys = centerY, widths = halfWidth, heights = halfHeight, radii = radius;
        float[] halfXs = halfX, halfYs = halfY, cosines = cosine, sines = sine;
        int[] itemEntries = itemEntry;
        var all = entries;
        for (int i = count - 1; i >= 0; i--)
        {
            ref var e = ref all[i];
            if (e.Row == 0) continue;
            int at = --starts[e.Bucket];
            xs[at] = e.Center.X; ys[at] = e.Center.Y;
            widths[at] = (e.Max.X - e.Min.X) * 0.5f; heights[at] = (e.Max.Y - e.Min.Y) * 0.5f;
            radii[at] = e.Circle ? e.Half.X : -e.Bound;
            itemEntries[at] = i;
            halfXs[at] = e.Half.X; halfYs[at] = e.Half.Y;
            cosines[at] = e.AxisX.X; sines[at] = e.AxisX.Y;
        }
    }

    /// <summary>
    /// Roughly what looking from each collider of layer <paramref name="query"/> for the centres of
    /// layer <paramref name="target"/> costs, in rounds of the walk: a few for each collider and each
    /// row of cells it looks along, and one for every four candidates, which are the target's
    /// colliders in the area it sweeps. The walk looks from the cheaper side.
    /// </summary>
    float LookCost(int query, int target)
    {
        float width = layerWidth[query] / layerSize[query] + 2 * layerReachX[target] + CellSize;
        float height = layerHeight[query] / layerSize[query] + 2 * layerReachY[target] + CellSize;
        float rows = height / CellSize;
        float candidates = (float)layerSize[target] * width * height / fieldArea;
        return layerSize[query] * (2 + rows + candidates / 4);
    }

    void FindPairs()
    {
        foundCount = 0;
        pendingCount = 0;
        int tests = 0;
        int[] starts = bucketStart;
        for (int p = 0; p < layerPairCount; p++)
        {
            int la = layerPairs[p] >> 8, lb = layerPairs[p] & 0xFF;
            if (layerSize[la] == 0 || layerSize[lb] == 0) continue;
            bool same = la == lb;
            int query = la, target = lb;
            if (!same && LookCost(lb, la) < LookCost(la, lb)) (query, target) = (lb, la);
            float reachX = layerReachX[target], reachY = layerReachY[target];
            int targetBase = target * cells;
            bool targetBoxes = layerBoxes[target] > 0;
            // Room for every collider of the target layer and the four that a round may write past the
            // last pair, so no look below has to grow.
            int room = layerSize[target] + 4;
            for (int s = starts[query * cells], queryEnd = starts[(query + 1) * cells]; s < queryEnd; s++)
            {
                if (foundCount + room > foundEntries.Length) GrowFound(foundCount + room);
                if (pendingCount + room > pending.Length) System.Array.Resize(ref pending, Math.Max(pending.Length * 2, pendingCount + room));
                // Every centre of the target layer that could touch this collider's bounds lies in
                // these cells, and a row of cells of one layer is one run of items.
                int x0 = CellX(centerX[s] - halfWidth[s] - reachX), x1 = CellX(centerX[s] + halfWidth[s] + reachX);
                int y0 = CellY(centerY[s] - halfHeight[s] - reachY), y1 = CellY(centerY[s] + halfHeight[s] + reachY);
                // Within one layer a pair is looked at from its first item only.
                int first = same ? s + 1 : 0;
                tests += radius[s] >= 0
                    ? LookFromCircle(s, targetBase, x0, x1, y0, y1, first, targetBoxes)
                    : LookFromBox(s, targetBase, x0, x1, y0, y1, first);
            }
        }
        for (int k = 0; k < pendingCount; k++)
        {
            int a = (int)(pending[k] >> 32), b = (int)pending[k];
            if (BoxBox(ref entries[a], ref entries[b])) AddPair(a, b);
        }
        LastPairTests = tests;
    }

    // The walk's two kinds of look, each in its own method so that each keeps its few values in
    // registers. Both test four candidates at once: a circle with a circle exactly, a circle with a
    // box first by the box's bounding circle when the circle looks and exactly either way, and two
    // boxes by their bounding circles, their exact test left for after the walk. A pair is written
    // as (looking entry, found entry); the sort puts the lower entry first. Every round writes four
    // pairs and keeps those that touch, so no branch has to guess which.

    /// <summary>The lanes of a round that hold candidates, with <paramref name="left"/> of them left in the run.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static uint Lanes(int left) => left < 4 ? (1u << left) - 1 : 15u;

    /// <summary>
    /// Writes the four pairs of a round from <paramref name="at"/> on and returns where the next
    /// pair goes: just past those whose lane is set in <paramref name="touch"/>.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static int Keep(long[] found, int at, long looking, int[] ids, int t, uint touch)
    {
        found[at] = looking | (uint)ids[t]; at += (int)(touch & 1);
        found[at] = looking | (uint)ids[t + 1]; at += (int)(touch >> 1 & 1);
        found[at] = looking | (uint)ids[t + 2]; at += (int)(touch >> 2 & 1);
        found[at] = looking | (uint)ids[t + 3]; at += (int)(touch >> 3);
        return at;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    int LookFromCircle(int s, int targetBase, int x0, int x1, int y0, int y1, int first, bool targetBoxes)
    {
        int[] starts = bucketStart, ids = itemEntry;
        long[] found = foundEntries;
        int at = foundCount, tests = 0, stride = columns;
        ref float xs = ref MemoryMarshal.GetArrayDataReference(centerX);
        ref float ys = ref MemoryMarshal.GetArrayDataReference(centerY);
        ref float radii = ref MemoryMarshal.GetArrayDataReference(radius);
        var ax = Vector128.Create(centerX[s]);
        var ay = Vector128.Create(centerY[s]);
        var ra = Vector128.Create(radius[s]);
        long a = (long)ids[s] << 32;
        for (int cy = y0; cy <= y1; cy++)
        {
            int row = targetBase + cy * stride;
            int t = Math.Max(starts[row + x0], first), end = starts[row + x1 + 1];
            for (; t < end; t += 4)
            {
                var rb = Vector128.LoadUnsafe(ref radii, (nuint)t);
                var bx = Vector128.LoadUnsafe(ref xs, (nuint)t);
                var by = Vector128.LoadUnsafe(ref ys, (nuint)t);
                var dx = ax - bx;
                var dy = ay - by;
                var r = ra + Vector128.Abs(rb);
                uint live = Lanes(end - t);
                uint touch = Vector128.LessThan(dx * dx + dy * dy, r * r).ExtractMostSignificantBits() & live;
                tests += BitOperations.PopCount(live);
                if (targetBoxes)
                {
                    // A box's radius is the negative of its bounding circle's: a box gets the exact test.
                    uint boxes = rb.ExtractMostSignificantBits() & touch;
                    if (boxes != 0)
                    {
                        uint exact = CircleBox(ax, ay, ra, bx, by,
                            Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(cosine), (nuint)t),
                            Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(sine), (nuint)t),
                            Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(halfX), (nuint)t),
                            Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(halfY), (nuint)t)).ExtractMostSignificantBits();
                        touch &= ~boxes | exact;
                    }
                }
                at = Keep(found, at, a, ids, t, touch);
            }
        }
        foundCount = at;
        return tests;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    int LookFromBox(int s, int targetBase, int x0, int x1, int y0, int y1, int first)
    {
        int[] starts = bucketStart, ids = itemEntry;
        long[] found = foundEntries;
        int at = foundCount, tests = 0, stride = columns;
        ref float xs = ref MemoryMarshal.GetArrayDataReference(centerX);
        ref float ys = ref MemoryMarshal.GetArrayDataReference(centerY);
        ref float radii = ref MemoryMarshal.GetArrayDataReference(radius);
        var ax = Vector128.Create(centerX[s]);
        var ay = Vector128.Create(centerY[s]);
        var bound = Vector128.Create(-radius[s]);
        var cosineA = Vector128.Create(cosine[s]);
        var sineA = Vector128.Create(sine[s]);
        var halfAX = Vector128.Create(halfX[s]);
        var halfAY = Vector128.Create(halfY[s]);
        long a = (long)ids[s] << 32;
        for (int cy = y0; cy <= y1; cy++)
        {
            int row = targetBase + cy * stride;
            int t = Math.Max(starts[row + x0], first), end = starts[row + x1 + 1];
            for (; t < end; t += 4)
            {
                var rb = Vector128.LoadUnsafe(ref radii, (nuint)t);
                var bx = Vector128.LoadUnsafe(ref xs, (nuint)t);
                var by = Vector128.LoadUnsafe(ref ys, (nuint)t);
                var dx = ax - bx;
                var dy = ay - by;
                // Every candidate circle gets the exact test straight away, with no branch on the way.
                uint live = Lanes(end - t);
                uint boxes = rb.ExtractMostSignificantBits() & live;
                uint touch = CircleBox(bx, by, rb, ax, ay, cosineA, sineA, halfAX, halfAY).ExtractMostSignificantBits() & live & ~boxes;
                tests += BitOperations.PopCount(live);
                if (boxes != 0)
                {
                    var r = bound + Vector128.Abs(rb);
                    boxes &= Vector128.LessThan(dx * dx + dy * dy, r * r).ExtractMostSignificantBits();
                }
                at = Keep(found, at, a, ids, t, touch);
                // Two boxes go one by one, after the walk.
                while (boxes != 0)
                {
                    pending[pendingCount++] = a | (uint)ids[t + BitOperations.TrailingZeroCount(boxes)];
                    boxes &= boxes - 1;
                }
            }
        }
        foundCount = at;
        return tests;
    }

    // Candidate pairs of two boxes, as entry pairs, for the one-by-one test after the walk.
    long[] pending = new long[256];
    int pendingCount;

    void GrowFound(int needed)
    {
        // The four arrays keep one length, so the swap after the step never mismatches them.
        int length = Math.Max(needed, foundEntries.Length * 2);
        System.Array.Resize(ref foundKeys, length);
        System.Array.Resize(ref foundEntries, length);
        System.Array.Resize(ref currentKeys, length);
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
        int layers = 1;
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        System.Array.Clear(layerSize);
        System.Array.Clear(layerWidth);
        System.Array.Clear(layerHeight);
        System.Array.Clear(layerReachX);
        System.Array.Clear(layerReachY);
        System.Array.Clear(layerBoxes);
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!Alive(go)) continue;
            var col = go.Collider!;
            if (count == entries.Length) System.Array.Resize(ref entries, entries.Length * 2);
            if (entryIds.Length < entries.Length)
            {
                System.Array.Resize(ref entryIds, entries.Length);
                System.Array.Resize(ref entryHasComponents, entries.Length);
                System.Array.Resize(ref entryObjects, entries.Length);
            }
            int index = count++;
            ref var e = ref entries[index];
            entryObjects[index] = go;
            entryHasComponents[index] = go.components.Count > 0;
            e.Layer = col.Layer;
            // A collider given to an object after it joined the world gets its id now.
            if (col.Id == 0) col.Id = world.NewColliderId();
            entryIds[index] = col.Id;
            if (index > 0 && entryIds[index - 1] >= col.Id) idsRiseWithEntries = false;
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
                // Most boxes keep their turn from step to step: its sine and cosine are kept with the collider.
                if (rot != col.TurnSeen)
                {
                    (col.TurnSine, col.TurnCosine) = MathF.SinCos(rot * (MathF.PI / 180f));
                    col.TurnSeen = rot;
                }
                float s = col.TurnSine, c = col.TurnCosine;
                e.AxisX = new Vector2(c, s);
                e.AxisY = new Vector2(-s, c);
                e.Half = new Vector2(MathF.Abs(col.Size.X * scale.X) * 0.5f, MathF.Abs(col.Size.Y * scale.Y) * 0.5f);
                float ex = MathF.Abs(c) * e.Half.X + MathF.Abs(s) * e.Half.Y;
                float ey = MathF.Abs(s) * e.Half.X + MathF.Abs(c) * e.Half.Y;
                e.Min = new Vector2(e.Center.X - ex, e.Center.Y - ey);
                e.Max = new Vector2(e.Center.X + ex, e.Center.Y + ey);
                // Wide by a hair, so that rounding never lets it miss a touching pair; never zero, so
                // its negative always carries the sign that marks a box.
                e.Bound = MathF.Sqrt(e.Half.X * e.Half.X + e.Half.Y * e.Half.Y) * 1.0001f + 1e-5f;
            }
            // A collider with no place or no size (NaN or infinite) touches nothing, and neither does
            // one on a layer that touches no layer: neither is ever part of a pair.
            if (!(float.IsFinite(e.Min.X) && float.IsFinite(e.Min.Y) && float.IsFinite(e.Max.X) && float.IsFinite(e.Max.Y))) e.Row = 0;
            if (e.Row == 0) continue;
            int layer = e.Layer;
            if (!e.Circle) layerBoxes[layer]++;
            layers = Math.Max(layers, layer + 1);
            if (center.X < left) left = center.X;
            if (center.X > right) right = center.X;
            if (center.Y < bottom) bottom = center.Y;
            if (center.Y > top) top = center.Y;
            float width = e.Max.X - e.Min.X, height = e.Max.Y - e.Min.Y;
            layerSize[layer]++;
            layerWidth[layer] += width;
            layerHeight[layer] += height;
            if (width > layerReachX[layer]) layerReachX[layer] = width;
            if (height > layerReachY[layer]) layerReachY[layer] = height;
        }
        layerCount = layers;
        (centreLeft, centreRight, centreBottom, centreTop) = (left, right, bottom, top);
        int live = 0;
        for (int l = 0; l < layers; l++)
        {
            live += layerSize[l];
            // Half the widest bounds, with a hair more so that rounding never hides a pair.
            layerReachX[l] = layerReachX[l] * 0.50001f + 1e-4f;
            layerReachY[l] = layerReachY[l] * 0.50001f + 1e-4f;
        }
        // The area the centres spread over, for the density in the walk's estimates.
        fieldArea = live == 0 || right < left ? 1 : (Math.Clamp(right - left, 0, MaxX - MinX) + CellSize) * (Math.Clamp(top - bottom, 0, MaxY - MinY) + CellSize);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    // Truncation stands in for the floor: the two differ only below 0, which the clamp sends to 0 anyway.
    int CellX(float x) => Math.Clamp((int)((x - gridLeft) * (1 / CellSize)), 0, columns - 1);
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    int CellY(float y) => Math.Clamp((int)((y - gridBottom) * (1 / CellSize)), 0, rows - 1);

    /// <summary>
    /// Whether each of four circles reaches its box: the circle's centre in the box's frame (a box's
    /// second axis is (-sine, cosine)), how far beyond the box it lies along each axis, and that
    /// distance against the radius.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static Vector128<float> CircleBox(Vector128<float> circleX, Vector128<float> circleY, Vector128<float> radius,
        Vector128<float> boxX, Vector128<float> boxY, Vector128<float> cosine, Vector128<float> sine,
        Vector128<float> halfX, Vector128<float> halfY)
    {
        var dx = circleX - boxX;
        var dy = circleY - boxY;
        // Zero first: the native maximum hands back its second operand when either is NaN, so a
        // collider with no place stays NaN here and touches nothing.
        var beyondX = Vector128.MaxNative(Vector128<float>.Zero, Vector128.Abs(dx * cosine + dy * sine) - halfX);
        var beyondY = Vector128.MaxNative(Vector128<float>.Zero, Vector128.Abs(dy * cosine - dx * sine) - halfY);
        return Vector128.LessThan(beyondX * beyondX + beyondY * beyondY, radius * radius);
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
