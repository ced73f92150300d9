using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// The bells the pilot weighs its spots with: for an alien's column, the exponential of its
/// distance to each spot along the ship's row. An alien that keeps its column from one frame to
/// the next (most of a formation, most of the time) keeps the same bells, so a column's row is
/// worked out once and kept while some alien stands in it; the exponential is the dearest part of
/// choosing a goal. A row is keyed by the column's exact value, so a kept row is the very row the
/// column would give afresh.
/// </summary>
internal sealed class ColumnBells
{
    /// <summary>A spot the column's bell does not reach: it adds nothing to the spot's weight.</summary>
    public const float NoBell = -1f;
    // Below this power the bell is 0 in single precision.
    const float NoPower = -110f;

    float gridStart = float.NaN, gridEnd = float.NaN;
    float[] spots = [];
    int stride;
    // This frame's columns and their rows, and the last frame's.
    int[] keys = new int[16], lastKeys = new int[16];
    float[] rows = [], lastRows = [];
    int count, lastCount;

    /// <summary>The spots, from <c>start</c> in steps of half a unit up to <c>end</c>.</summary>
    public ReadOnlySpan<float> Spots => spots;
    /// <summary>
    /// This frame's rows at the offsets <see cref="RowOf"/> gave: <see cref="Stride"/> long each, a
    /// whole number of four-lane vectors, the lanes past the last spot holding <see cref="NoBell"/>.
    /// </summary>
    public float[] Rows => rows;
    public int Stride => stride;

    /// <summary>Starts a frame over the spots from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public void BeginFrame(float start, float end)
    {
        if (BitConverter.SingleToInt32Bits(start) != BitConverter.SingleToInt32Bits(gridStart)
            || BitConverter.SingleToInt32Bits(end) != BitConverter.SingleToInt32Bits(gridEnd))
        {
            var grid = new List<float>();
            for (float x = start; x <= end + 1e-3f; x += 0.5f) grid.Add(x);
            spots = grid.ToArray();
            stride = (spots.Length + 3) & ~3;
            (gridStart, gridEnd) = (start, end);
            // Rows made over other spots hold other bells.
            count = 0;
            rows = new float[keys.Length * stride];
            lastRows = new float[lastKeys.Length * stride];
        }
        (keys, lastKeys) = (lastKeys, keys);
        (rows, lastRows) = (lastRows, rows);
        lastCount = count;
        count = 0;
    }

    /// <summary>The offset in <see cref="Rows"/> of the row of the column at <paramref name="x"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public int RowOf(float x)
    {
        int key = BitConverter.SingleToInt32Bits(x);
        for (int i = 0; i < count; i++)
            if (keys[i] == key) return i * stride;
        int at = Add(key);
        int found = Find(lastKeys, lastCount, key, at);
        if (found >= 0) System.Array.Copy(lastRows, found * stride, rows, at * stride, stride);
        else
        {
            int row = at * stride;
            for (int k = 0; k < spots.Length; k++)
            {
                float d = x - spots[k];
                float power = -d * d * 1.5f;
                rows[row + k] = power < NoPower ? NoBell : PlayMath.Exp(power);
            }
            for (int k = spots.Length; k < stride; k++) rows[row + k] = NoBell;
        }
        return at * stride;
    }

    static int Find(int[] keys, int count, int key, int hint)
    {
        // Aliens keep their order in the world's list, so a column is most often where it was.
        if ((uint)hint < (uint)count && keys[hint] == key) return hint;
        for (int i = 0; i < count; i++)
            if (keys[i] == key) return i;
        return -1;
    }

    int Add(int key)
    {
        if (count == keys.Length)
        {
            System.Array.Resize(ref keys, keys.Length * 2);
            System.Array.Resize(ref rows, keys.Length * stride);
        }
        keys[count] = key;
        return count++;
    }
}
