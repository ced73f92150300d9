using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace NovaPatrol.Desktop;

/// <summary>
/// Keeps things made for what stays the same from frame to frame, and only for that. A key is made
/// the second frame in a row it is asked for, so a shape that moves or fades (a new key every frame)
/// is never made at all; anything not asked for in <c>keepFrames</c> frames is let go of, so a window
/// resized through a hundred sizes keeps only the last one's; and no more than <c>capacity</c> are
/// held at once (past that, the caller draws the plain way).
/// </summary>
sealed class SteadyCache<TKey, TValue> where TKey : notnull
{
    public enum Use
    {
        /// <summary>The value is there: use it.</summary>
        Ready,
        /// <summary>Make the value now and <see cref="Store"/> it.</summary>
        Make,
        /// <summary>Not worth making (yet): draw the plain way.</summary>
        Plain,
    }

    // A struct in the table, so a new key (a shape that fades makes one a frame) allocates nothing.
    struct Slot
    {
        public long LastFrame;
        public bool Made;
        public TValue Value;
    }

    readonly Dictionary<TKey, Slot> slots = new();
    readonly int keepFrames, capacity;
    readonly Action<TValue> release;
    long frame;
    int made;

    public SteadyCache(int keepFrames, int capacity, Action<TValue> release)
    {
        this.keepFrames = keepFrames;
        this.capacity = capacity;
        this.release = release;
    }

    /// <summary>Values held now.</summary>
    public int Made => made;
    /// <summary>Keys remembered (made or seen lately).</summary>
    public int Count => slots.Count;

    public Use Ask(TKey key, out TValue value)
    {
        value = default!;
        ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(slots, key);
        if (Unsafe.IsNullRef(ref slot))
        {
            // Remembering more keys than values could be held would only grow the table.
            if (slots.Count < 2 * capacity) slots.Add(key, new Slot { LastFrame = frame });
            return Use.Plain;
        }
        long last = slot.LastFrame;
        slot.LastFrame = frame;
        if (slot.Made)
        {
            value = slot.Value;
            return Use.Ready;
        }
        return last == frame - 1 && made < capacity ? Use.Make : Use.Plain;
    }

    /// <summary>The value made after <see cref="Use.Make"/>; it is released when it goes out of use.</summary>
    public void Store(TKey key, TValue value)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(slots, key);
        if (Unsafe.IsNullRef(ref slot) || slot.Made)
        {
            release(value);
            return;
        }
        slot.Made = true;
        slot.Value = value;
        made++;
    }

    /// <summary>Called once a frame, before the frame asks: lets go of what the last frames did not use.</summary>
    public void NextFrame()
    {
        frame++;
        foreach (var (key, slot) in slots)
        {
            if (frame - slot.LastFrame <= keepFrames) continue;
            slots.Remove(key);
            if (slot.Made)
            {
                made--;
                release(slot.Value);
            }
        }
    }

    public void Clear()
    {
        foreach (var slot in slots.Values)
            if (slot.Made) release(slot.Value);
        slots.Clear();
        made = 0;
    }
}
