namespace NovaPatrol.Engine;

// Pair order: the pairs to tell, put in spawn order so that the same run always resolves its contacts the same way.
public sealed partial class PhysicsWorld
{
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
}
