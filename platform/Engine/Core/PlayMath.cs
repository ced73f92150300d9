namespace NovaPatrol.Engine;

/// <summary>
/// The sine, cosine and exponential that play uses, alike on every system. The single-precision
/// functions come from each system's C library, which round differently in the last bit (a
/// recording made on Linux drifted apart under Windows' library within a few minutes of play); the
/// double-precision ones are within a unit of the last place of a double everywhere, so rounded to
/// a float they agree (and give the correctly rounded float, as the Linux library's did).
/// </summary>
public static class PlayMath
{
    public static float Sin(float x) => (float)Math.Sin(x);
    public static float Cos(float x) => (float)Math.Cos(x);
    public static (float Sin, float Cos) SinCos(float x) => ((float)Math.Sin(x), (float)Math.Cos(x));
    public static float Exp(float x) => (float)Math.Exp(x);
}
