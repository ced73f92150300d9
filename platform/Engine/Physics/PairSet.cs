namespace NovaPatrol.Engine;

/// <summary>
/// A set of collider pair keys, none of them 0: open addressing with linear probing, at most half
/// full. Emptied, not made anew, for each step, so a steady crowd allocates nothing.
/// </summary>
sealed class PairSet
{
    long[] slots = new long[64];
    int shift = 64 - 6;

    /// <summary>Empties the set, with room for <paramref name="expected"/> keys.</summary>
    public void Clear(int expected)
    {
        if (slots.Length < 2 * expected)
        {
            int length = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(2 * expected));
            slots = new long[length];
            shift = 64 - System.Numerics.BitOperations.Log2((uint)length);
        }
        else System.Array.Clear(slots);
    }

    /// <summary>Adds a key known not to be in the set yet.</summary>
    public void Add(long key)
    {
        int mask = slots.Length - 1;
        int i = Slot(key);
        while (slots[i] != 0) i = (i + 1) & mask;
        slots[i] = key;
    }

    public bool Contains(long key)
    {
        int mask = slots.Length - 1;
        for (int i = Slot(key); ; i = (i + 1) & mask)
        {
            long slot = slots[i];
            if (slot == key) return true;
            if (slot == 0) return false;
        }
    }

    // Fibonacci hashing: the key times 2^64 over the golden ratio, its top bits.
    int Slot(long key) => (int)((ulong)key * 0x9E3779B97F4A7C15UL >> shift);
}
