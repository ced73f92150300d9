using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace NovaPatrol.Engine;

// Pair search: the candidate pairs of the layers that touch, each given its exact test.
public sealed partial class PhysicsWorld
{
    int[] layerPairs = new int[64];
    int layerPairCount;
    // Entry numbers by layer, for the plain search, and their bounds in that order.
    int[] byLayer = new int[256];
    float[] plainMinX = new float[260], plainMaxX = new float[260], plainMinY = new float[260], plainMaxY = new float[260];
    readonly int[] byLayerStart = new int[33];

    /// <summary>
    /// Up to this many colliders the plain search, each collider of one layer against every one of
    /// each layer it touches, beats bucketing them in the grid (the physics benchmarks' census has
    /// the figures). Tests set it to run both ways over the same crowd.
    /// </summary>
    internal int PlainSearchUpTo { get; set; } = DefaultPlainSearchUpTo;
    internal const int DefaultPlainSearchUpTo = 160;

    void FindLayerPairs()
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
    }

    /// <summary>
    /// The search for small crowds: the entries sorted by layer, then for each pair of layers that
    /// touch, each entry of one against each of the other whose bounds come near, given the same
    /// exact tests as the grid's search, so both find the same pairs.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void SearchPlain()
    {
        int layers = layerCount;
        if (byLayer.Length < count) byLayer = new int[Math.Max(count, byLayer.Length * 2)];
        // The gathering counted each layer's entries and gave each its place among them: the
        // sort by layer is where each layer starts plus that place, with no counter to wait on.
        var starts = byLayerStart;
        starts[0] = 0;
        for (int l = 0; l < layers; l++) starts[l + 1] = starts[l] + layerSize[l];
        int[] ranks = entryRanks;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (e.Row != 0) byLayer[starts[e.Layer] + ranks[i]] = i;
        }
        // The bounds in that order, side by side, so four candidates are looked at at once; four
        // more that no bounds come near, so a look may read past the last.
        int sorted = starts[layers];
        if (plainMinX.Length < sorted + 4)
        {
            int length = Math.Max(sorted + 4, plainMinX.Length * 2);
            plainMinX = new float[length]; plainMaxX = new float[length];
            plainMinY = new float[length]; plainMaxY = new float[length];
        }
        for (int k = 0; k < sorted; k++)
        {
            ref var e = ref entries[byLayer[k]];
            plainMinX[k] = e.Min.X; plainMaxX[k] = e.Max.X; plainMinY[k] = e.Min.Y; plainMaxY[k] = e.Max.Y;
        }
        for (int k = sorted; k < sorted + 4; k++)
        {
            plainMinX[k] = float.PositiveInfinity; plainMaxX[k] = float.NegativeInfinity;
            plainMinY[k] = float.PositiveInfinity; plainMaxY[k] = float.NegativeInfinity;
        }
        ref float minXs = ref MemoryMarshal.GetArrayDataReference(plainMinX);
        ref float maxXs = ref MemoryMarshal.GetArrayDataReference(plainMaxX);
        ref float minYs = ref MemoryMarshal.GetArrayDataReference(plainMinY);
        ref float maxYs = ref MemoryMarshal.GetArrayDataReference(plainMaxY);
        int tests = 0;
        // Bounds this far apart cannot touch, whatever the rounding of the exact tests.
        const float Room = 1e-3f;
        for (int p = 0; p < layerPairCount; p++)
        {
            int la = layerPairs[p] >> 8, lb = layerPairs[p] & 0xFF;
            int aEnd = starts[la + 1], bEnd = starts[lb + 1];
            if (foundCount + (aEnd - starts[la]) * (bEnd - starts[lb]) > foundEntries.Length)
                GrowFound(foundCount + (aEnd - starts[la]) * (bEnd - starts[lb]));
            for (int s = starts[la]; s < aEnd; s++)
            {
                int ia = byLayer[s];
                ref var a = ref entries[ia];
                // Widened once here, so each candidate costs four comparisons.
                float left = a.Min.X - Room, right = a.Max.X + Room, bottom = a.Min.Y - Room, top = a.Max.Y + Room;
                var lefts = Vector128.Create(left);
                var rights = Vector128.Create(right);
                var bottoms = Vector128.Create(bottom);
                var tops = Vector128.Create(top);
                for (int t = la == lb ? s + 1 : starts[lb]; t < bEnd; t += 4)
                {
                    // A candidate is tested unless its bounds lie wholly to one side.
                    var apart = Vector128.GreaterThan(lefts, Vector128.LoadUnsafe(ref maxXs, (nuint)t))
                        | Vector128.GreaterThan(Vector128.LoadUnsafe(ref minXs, (nuint)t), rights)
                        | Vector128.GreaterThan(bottoms, Vector128.LoadUnsafe(ref maxYs, (nuint)t))
                        | Vector128.GreaterThan(Vector128.LoadUnsafe(ref minYs, (nuint)t), tops);
                    uint near = ~apart.ExtractMostSignificantBits() & Lanes(bEnd - t);
                    while (near != 0)
                    {
                        int ib = byLayer[t + BitOperations.TrailingZeroCount(near)];
                        near &= near - 1;
                        ref var b = ref entries[ib];
                        tests++;
                        bool touch = a.Circle
                            ? (b.Circle ? CircleCircle(ref a, ref b) : CircleBox(ref a, ref b))
                            : (b.Circle ? CircleBox(ref b, ref a) : BoxBox(ref a, ref b));
                        if (touch) foundEntries[foundCount++] = ((long)ia << 32) | (uint)ib;
                    }
                }
            }
        }
        LastPairTests = tests;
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
        FindLayerPairs();
        if (liveEntries <= PlainSearchUpTo) { SearchPlain(); return; }
        FillCells();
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
            int targetBase = layerSlot[target] * cells;
            bool targetBoxes = layerBoxes[target] > 0;
            // Room for every collider of the target layer and the four that a round may write past the
            // last pair, so no look below has to grow.
            int room = layerSize[target] + 4;
            int queryBase = layerSlot[query] * cells;
            for (int s = starts[queryBase], queryEnd = starts[queryBase + cells]; s < queryEnd; s++)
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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static uint Lanes(int left) => left < 4 ? (1u << left) - 1 : 15u;

    /// <summary>
    /// Writes the four pairs of a round from <paramref name="at"/> on and returns where the next
    /// pair goes: just past those whose lane is set in <paramref name="touch"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Keep(long[] found, int at, long looking, int[] ids, int t, uint touch)
    {
        found[at] = looking | (uint)ids[t]; at += (int)(touch & 1);
        found[at] = looking | (uint)ids[t + 1]; at += (int)(touch >> 1 & 1);
        found[at] = looking | (uint)ids[t + 2]; at += (int)(touch >> 2 & 1);
        found[at] = looking | (uint)ids[t + 3]; at += (int)(touch >> 3);
        return at;
    }

    // Compiled optimised at the first call, like the step's other loops: the build cannot precompile
    // code written with vector types, so it would otherwise start unoptimised.
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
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

    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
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
}
