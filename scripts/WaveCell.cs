using NovaPatrol.Engine;

namespace NovaPatrol.Scripts;

/// <summary>
/// One cell of the wave table: a fixed number, a random draw made when the wave is created, or a
/// value that follows the row's counter k (rows that stand for several waves).
/// </summary>
public readonly struct WaveCell
{
    enum Kind : byte { Fixed, Real, Whole, Linear, HalfCounter }

    readonly Kind kind;
    readonly float a, b;

    WaveCell(Kind kind, float a, float b)
    {
        this.kind = kind;
        this.a = a;
        this.b = b;
    }

    public static implicit operator WaveCell(float value) => new(Kind.Fixed, value, 0);

    /// <summary>random a..b: a real number, both ends included.</summary>
    public static WaveCell Real(float min, float max) => new(Kind.Real, min, max);
    /// <summary>whole a..b: a whole number, both ends included.</summary>
    public static WaveCell Whole(int min, int max) => new(Kind.Whole, min, max);
    /// <summary>times × k + plus, in single precision.</summary>
    public static WaveCell Linear(float times, float plus) => new(Kind.Linear, times, plus);
    /// <summary>k div 2.</summary>
    public static WaveCell HalfCounter => new(Kind.HalfCounter, 0, 0);

    public bool IsRandom => kind is Kind.Real or Kind.Whole;
    public bool IsFixed(float value) => kind == Kind.Fixed && a == value;

    /// <summary>The cell's value for counter k; a random cell draws from the game's generator.</summary>
    public float Value(int k, GameRandom random) => kind switch
    {
        Kind.Real => random.Range(a, b),
        Kind.Whole => random.Range((int)a, (int)b),
        _ => Counted(k),
    };

    /// <summary>The least and the most the cell can be for counter k.</summary>
    public float Smallest(int k) => IsRandom ? MathF.Min(a, b) : Counted(k);
    public float Largest(int k) => IsRandom ? MathF.Max(a, b) : Counted(k);

    // The value of a cell that draws nothing.
    float Counted(int k) => kind switch
    {
        Kind.Fixed => a,
        Kind.Linear => a * k + b,
        _ => k / 2,
    };

    public override string ToString() => kind switch
    {
        Kind.Fixed => a.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Kind.Real => $"random {a}..{b}",
        Kind.Whole => $"whole {a}..{b}",
        Kind.Linear => $"{a}k + {b}",
        _ => "k div 2",
    };
}
