namespace NovaPatrol.Engine;

/// <summary>
/// The sine, cosine and exponential that play uses, alike on every system. The single-precision
/// functions come from each system's C library, which round differently in the last bit (a
/// recording made on Linux drifted apart under Windows' library within a few minutes of play); the
/// double-precision ones are within a unit of a double's last place everywhere, so rounded to a
/// float they agree, but for the rare double that lies within that unit of a float's rounding point.
/// The games played are the same as with the single-precision functions here.
/// </summary>
public static class PlayMath
{
    public static float Sin(float x) => (float)Math.Sin(x);
    public static float Cos(float x) => (float)Math.Cos(x);
    public static (float Sin, float Cos) SinCos(float x) => ((float)Math.Sin(x), (float)Math.Cos(x));
    public static float Exp(float x) => (float)Math.Exp(x);
}
