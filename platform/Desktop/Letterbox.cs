using System.Numerics;

namespace NovaPatrol.Desktop;

/// <summary>
/// The part of the window the game owns: the largest rectangle of the game's aspect, centred, with
/// black bars around it. World units map onto it so that x from -7.5 to 7.5 spans its width.
/// </summary>
public readonly struct Letterbox
{
    public const float HalfWidthUnits = 7.5f;

    public Letterbox(int windowWidth, int windowHeight, float aspect)
    {
        float w = windowWidth, h = windowHeight;
        if (w / h > aspect) w = MathF.Round(h * aspect);
        else h = MathF.Round(w / aspect);
        Width = Math.Max(1, (int)w);
        Height = Math.Max(1, (int)h);
        X = (windowWidth - Width) / 2;
        Y = (windowHeight - Height) / 2;
        PixelsPerUnit = Width / (2 * HalfWidthUnits);
    }

    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }

    /// <summary>World position to window pixels (y down).</summary>
    public Vector2 ToWindow(float x, float y) =>
        new(X + Width * 0.5f + x * PixelsPerUnit, Y + Height * 0.5f - y * PixelsPerUnit);

    /// <summary>Window pixels (y down) to the game's screen pixels (origin bottom left of the letterbox).</summary>
    public Vector2 ToGameScreen(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    /// <summary>A rectangle of the game's screen (origin bottom left) to window pixels (top-left corner, size).</summary>
    public (float X, float Y, float W, float H) FromGameScreen(Vector2 min, Vector2 max) =>
        (X + min.X, Y + Height - max.Y, max.X - min.X, max.Y - min.Y);
}
