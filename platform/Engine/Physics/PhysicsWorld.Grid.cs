using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace NovaPatrol.Engine;

// The grid: the broad phase for crowds. Each collider's centre is bucketed once, by layer, row and
// column of a grid of cells that spans this step's centres, so the cells of one row of one layer are
// one run of items laid out side by side, and cost grows with the number of colliders at a given
// density, not with its square.
public sealed partial class PhysicsWorld
{
    public const float CellSize = 1f;
    // The most the grid covers: the playfield with a wide margin. Anything beyond lands in the border cells.
    const float MinX = -18f, MaxX = 18f, MinY = -22f, MaxY = 22f;

    // Each entry's centre is bucketed by layer, then row, then column of the grid (a counting sort),
    // so the cells of one row of one layer make one run of items. Room for the spread of a busy
    // playfield over several layers from the start: the first crowded wave does not grow it.
    int[] bucketStart = new int[8192];
    // This step's grid: its lower left corner and its size in cells, and where each layer's cells
    // begin, in cells (-1 for a layer without colliders this step).
    float gridLeft, gridBottom;
    int columns, rows, cells;
    readonly int[] layerSlot = new int[32];
    // An item is what the search needs of an entry, in bucket order and laid out side by side (one
    // array a field), so four candidates are tested at once: the centre, the half size of the bounds,
    // the radius (for a box the negative of its bounding circle's), and a box's half extents and
    // the cosine and sine of its turn (two boxes are tested one by one on their entries). The arrays
    // have room to read four past the end.
    int itemCapacity = 512;
    float[] centerX = new float[516], centerY = new float[516], radius = new float[516];
    float[] halfWidth = new float[516], halfHeight = new float[516];
    int[] itemEntry = new int[516];
    float[] halfX = new float[516], halfY = new float[516], cosine = new float[516], sine = new float[516];

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void FillCells()
    {
        int layers = layerCount;
        // The grid spans the centres of this step, within the most it may cover; a centre beyond
        // that lands in a border cell, which keeps every look-up below right, only slower.
        if (centreRight < centreLeft) (centreLeft, centreRight, centreBottom, centreTop) = (0, 0, 0, 0); // no centres
        gridLeft = Math.Clamp(centreLeft, MinX, MaxX);
        gridBottom = Math.Clamp(centreBottom, MinY, MaxY);
        columns = (int)((Math.Clamp(centreRight, MinX, MaxX) - gridLeft) * (1 / CellSize)) + 1;
        rows = (int)((Math.Clamp(centreTop, MinY, MaxY) - gridBottom) * (1 / CellSize)) + 1;
        cells = columns * rows;
        // Only the layers with colliders this step get cells, in layer order, so the items keep
        // the order they would have with every layer's cells laid out.
        int slots = 0;
        for (int l = 0; l < layers; l++) layerSlot[l] = layerSize[l] > 0 ? slots++ : -1;
        int buckets = cells * slots;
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
            int bucket = layerSlot[e.Layer] * cells + CellY(e.Center.Y) * columns + CellX(e.Center.X);
            e.Bucket = bucket;
            starts[bucket]++;
            total++;
        }
        RunningSum(starts, buckets);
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
    /// Turns the first <paramref name="length"/> counts into their running sums. Most buckets of a
    /// step are empty, so eight (or four) at a time that are all empty just take the sum so far: a
    /// crowded step's grid has thousands of buckets for a hundred colliders.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void RunningSum(int[] counts, int length)
    {
        if ((uint)length > (uint)counts.Length) throw new ArgumentOutOfRangeException(nameof(length));
        ref int at = ref MemoryMarshal.GetArrayDataReference(counts);
        int k = 0, sum = 0;
        if (Vector256.IsHardwareAccelerated)
            for (; k + 8 <= length; k += 8)
            {
                if (Vector256.LoadUnsafe(ref at, (nuint)k) == Vector256<int>.Zero)
                {
                    Vector256.Create(sum).StoreUnsafe(ref at, (nuint)k);
                    continue;
                }
                for (int j = k; j < k + 8; j++) Unsafe.Add(ref at, j) = sum += Unsafe.Add(ref at, j);
            }
        for (; k + 4 <= length; k += 4)
        {
            ref byte four = ref Unsafe.As<int, byte>(ref Unsafe.Add(ref at, k));
            if ((Unsafe.ReadUnaligned<long>(ref four) | Unsafe.ReadUnaligned<long>(ref Unsafe.Add(ref four, 8))) == 0)
            {
                long both = (long)(uint)sum << 32 | (uint)sum;
                Unsafe.WriteUnaligned(ref four, both);
                Unsafe.WriteUnaligned(ref Unsafe.Add(ref four, 8), both);
                continue;
            }
            for (int j = k; j < k + 4; j++) Unsafe.Add(ref at, j) = sum += Unsafe.Add(ref at, j);
        }
        for (; k < length; k++) Unsafe.Add(ref at, k) = sum += Unsafe.Add(ref at, k);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    // Truncation stands in for the floor: the two differ only below 0, which the clamp sends to 0 anyway.
    int CellX(float x) => Math.Clamp((int)((x - gridLeft) * (1 / CellSize)), 0, columns - 1);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int CellY(float y) => Math.Clamp((int)((y - gridBottom) * (1 / CellSize)), 0, rows - 1);
}
