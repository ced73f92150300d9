using NovaPatrol.Engine;

namespace NovaPatrol.Scripts.Tests;

public class ColumnBellsTests
{
    /// <summary>The row a column gives when worked out afresh, spot by spot.</summary>
    static float[] Fresh(float start, float end, float column)
    {
        var row = new List<float>();
        for (float x = start; x <= end + 1e-3f; x += 0.5f)
        {
            float d = column - x;
            float power = -d * d * 1.5f;
            row.Add(power < -110f ? ColumnBells.NoBell : PlayMath.Exp(power));
        }
        return row.ToArray();
    }

    // Frames in a row on one pilot: the spots' ends, then the columns of its aliens in order.
    public static TheoryData<(float Start, float End, float[] Columns)[]> Runs => new()
    {
        // A formation standing still, then one alien moving off and back, and order changing.
        new[] { (-6f, 6f, new[] { -2f, 0.25f, 3.5f }), (-6f, 6f, new[] { -2f, 0.3f, 3.5f }), (-6f, 6f, new[] { 3.5f, -2f, 0.25f }) },
        // Aliens in one column, and a column the next frame drops and the one after brings back.
        new[] { (-6f, 6f, new[] { 1f, 1f, -1f, 1f }), (-6f, 6f, new[] { -1f }), (-6f, 6f, new[] { 1f, -1f }) },
        // The same columns over spots moved half a unit, then over fewer and more spots.
        new[] { (-6f, 6f, new[] { -4f, 4f }), (-5.5f, 6.5f, new[] { -4f, 4f }), (-2f, 2f, new[] { -4f, 4f }), (-6f, 6f, new[] { -4f, 4f }) },
        // Far off (no bell at all), the two zeros, a column beyond every number.
        new[] { (-6f, 6f, new[] { 40f, 0f, -0f, float.NaN }), (-6f, 6f, new[] { -0f, float.NaN, 40f }) },
        // More columns than the first room holds, twice, in opposite orders.
        new[] { (-6f, 6f, Enumerable.Range(0, 40).Select(i => i * 0.3f - 6f).ToArray()), (-6f, 6f, Enumerable.Range(0, 40).Select(i => 5.7f - i * 0.3f).ToArray()) },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_row_is_the_one_its_column_gives_afresh((float Start, float End, float[] Columns)[] frames)
    {
        var bells = new ColumnBells();
        foreach (var (start, end, columns) in frames)
        {
            bells.BeginFrame(start, end);
            var offsets = columns.Select(bells.RowOf).ToArray();
            for (int i = 0; i < columns.Length; i++)
            {
                var fresh = Fresh(start, end, columns[i]);
                Assert.Equal(fresh.Length, bells.Spots.Length);
                var row = bells.Rows.AsSpan(offsets[i], bells.Stride);
                Assert.Equal(fresh.Select(BitConverter.SingleToInt32Bits), row[..fresh.Length].ToArray().Select(BitConverter.SingleToInt32Bits));
                // The lanes past the last spot add nothing.
                Assert.All(row[fresh.Length..].ToArray(), lane => Assert.Equal(ColumnBells.NoBell, lane));
            }
        }
    }
}
