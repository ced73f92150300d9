using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace NovaPatrol.Engine;

// Exact tests: whether two colliders whose bounds come near each other really touch.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Whether each of four circles reaches its box: the circle's centre in the box's frame (a box's
    /// second axis is (-sine, cosine)), how far beyond the box it lies along each axis, and that
    /// distance against the radius.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<float> CircleBox(Vector128<float> circleX, Vector128<float> circleY, Vector128<float> radius,
        Vector128<float> boxX, Vector128<float> boxY, Vector128<float> cosine, Vector128<float> sine,
        Vector128<float> halfX, Vector128<float> halfY)
    {
        var dx = circleX - boxX;
        var dy = circleY - boxY;
        // Zero first: the native maximum hands back its second operand when either is NaN, so a
        // collider with no place stays NaN here and touches nothing.
        var beyondX = Vector128.MaxNative(Vector128<float>.Zero, Vector128.Abs(dx * cosine + dy * sine) - halfX);
        var beyondY = Vector128.MaxNative(Vector128<float>.Zero, Vector128.Abs(dy * cosine - dx * sine) - halfY);
        return Vector128.LessThan(beyondX * beyondX + beyondY * beyondY, radius * radius);
    }

    // The same tests one pair at a time, for the plain search: each sum and product in the order
    // the four-lane tests take them, so both searches agree to the last bit.
    static bool CircleCircle(ref Entry a, ref Entry b)
    {
        float dx = a.Center.X - b.Center.X, dy = a.Center.Y - b.Center.Y;
        float r = a.Half.X + b.Half.X;
        return dx * dx + dy * dy < r * r;
    }

    static bool CircleBox(ref Entry circle, ref Entry box)
    {
        float dx = circle.Center.X - box.Center.X, dy = circle.Center.Y - box.Center.Y;
        float cosine = box.AxisX.X, sine = box.AxisX.Y;
        float beyondX = MathF.Max(0, MathF.Abs(dx * cosine + dy * sine) - box.Half.X);
        float beyondY = MathF.Max(0, MathF.Abs(dy * cosine - dx * sine) - box.Half.Y);
        float r = circle.Half.X;
        return beyondX * beyondX + beyondY * beyondY < r * r;
    }

    static bool BoxBox(ref Entry a, ref Entry b)
    {
        Vector2 d = b.Center - a.Center;
        return !Separated(a.AxisX, ref a, ref b, d) && !Separated(a.AxisY, ref a, ref b, d)
            && !Separated(b.AxisX, ref a, ref b, d) && !Separated(b.AxisY, ref a, ref b, d);
    }

    static bool Separated(Vector2 axis, ref Entry a, ref Entry b, Vector2 d)
    {
        float ra = a.Half.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector2.Dot(a.AxisY, axis));
        float rb = b.Half.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector2.Dot(b.AxisY, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) >= ra + rb;
    }
}
