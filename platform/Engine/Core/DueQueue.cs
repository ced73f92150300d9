namespace NovaPatrol.Engine;

/// <summary>
/// Things due at a game time (the scheduler's pending calls, the world's delayed destroys) as a
/// binary heap on (due time, sequence number): the earliest first, ties in sequence order. Its own
/// small heap rather than the framework's priority queue, so each comparison is two compares in line
/// instead of a call through a comparer, and so the build's precompiled code covers it (the
/// framework's queue over a tuple key had to be compiled during play, and ran unoptimised meanwhile).
/// </summary>
internal sealed class DueQueue<T> where T : class
{
    struct Item
    {
        public double Due;
        public long Seq;
        public T Call;
    }

    Item[] items;
    int count;

    public DueQueue(int capacity) => items = new Item[Math.Max(capacity, 4)];

    public int Count => count;

    public void Enqueue(T call, double due, long seq)
    {
        if (count == items.Length) System.Array.Resize(ref items, items.Length * 2);
        int at = count++;
        var item = new Item { Due = due, Seq = seq, Call = call };
        while (at > 0)
        {
            int parent = (at - 1) >> 1;
            if (!Before(item, items[parent])) break;
            items[at] = items[parent];
            at = parent;
        }
        items[at] = item;
    }

    public bool TryPeek(out T call, out double due) => TryPeek(out call, out due, out _);

    public bool TryPeek(out T call, out double due, out long seq)
    {
        if (count == 0) { call = null!; due = 0; seq = 0; return false; }
        call = items[0].Call;
        due = items[0].Due;
        seq = items[0].Seq;
        return true;
    }

    /// <summary>The earliest due time of <paramref name="call"/> queued with <paramref name="seq"/>, by a pass over the heap (not for every frame).</summary>
    public bool TryFind(T call, long seq, out double due)
    {
        due = double.PositiveInfinity;
        bool found = false;
        for (int i = 0; i < count; i++)
        {
            if (!ReferenceEquals(items[i].Call, call) || items[i].Seq != seq || !(items[i].Due < due)) continue;
            due = items[i].Due;
            found = true;
        }
        return found;
    }

    public void Dequeue()
    {
        int last = --count;
        var item = items[last];
        items[last] = default; // the heap lets go of what it handed out
        if (last == 0) return;
        int at = 0;
        while (true)
        {
            int child = 2 * at + 1;
            if (child >= last) break;
            if (child + 1 < last && Before(items[child + 1], items[child])) child++;
            if (!Before(items[child], item)) break;
            items[at] = items[child];
            at = child;
        }
        items[at] = item;
    }

    // CompareTo, not <, so that a due time of NaN still has one place in the order.
    static bool Before(in Item a, in Item b)
    {
        int c = a.Due.CompareTo(b.Due);
        return c != 0 ? c < 0 : a.Seq < b.Seq;
    }
}
