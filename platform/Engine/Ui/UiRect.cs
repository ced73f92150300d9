/*
 * Carries the corners UiElement.RectOn computes into hit tests and focus moves.
 */
using System.Numerics;

namespace NovaPatrol.Engine;

public readonly record struct UiRect(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;
    public Vector2 Center => (Min + Max) * 0.5f;
    /// <summary>
    /// Edges count as inside; with Min above Max on either axis, no point matches.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
}
