using System.Numerics;

namespace NovaPatrol.Engine;

// Gather: every live collider of the step becomes an entry.
public sealed partial class PhysicsWorld
{
    // The centres' extent this step, over the colliders that touch some layer.
    float centreLeft, centreRight, centreBottom, centreTop;
    // By layer, for this step: how many colliders and how many of them boxes, the sums of their
    // bounds' widths and heights, and the farthest a centre lies from the edge of its own bounds.
    readonly int[] layerSize = new int[32], layerBoxes = new int[32];
    readonly float[] layerWidth = new float[32], layerHeight = new float[32];
    readonly float[] layerReachX = new float[32], layerReachY = new float[32];
    // Entries that touch some layer, this step.
    int liveEntries;
    float fieldArea;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void Gather(List<GameObject> objects)
    {
        count = 0;
        var matrix = Contacts;
        idsRiseWithEntries = true;
        int layers = 1;
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        // The last step wrote its figures only for the layers it used.
        for (int l = 0; l < layerCount; l++)
        {
            layerSize[l] = 0; layerBoxes[l] = 0;
            layerWidth[l] = 0; layerHeight[l] = 0;
            layerReachX[l] = 0; layerReachY[l] = 0;
        }
        // Room for every object up front, so the loop never checks.
        if (entries.Length < objects.Count)
        {
            int room = Math.Max(objects.Count, entries.Length * 2);
            System.Array.Resize(ref entries, room);
            System.Array.Resize(ref entryIds, room);
            System.Array.Resize(ref entryObjects, room);
            System.Array.Resize(ref entryRanks, room);
        }
        var all = entries;
        int[] ids = entryIds, places = entryObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!Alive(go)) continue;
            var col = go.Collider!;
            int index = count++;
            ref var e = ref all[index];
            places[index] = i;
            int layer = col.Layer;
            e.Layer = layer;
            // A collider given to an object after it joined the world gets its id now.
            if (col.Id == 0) col.Id = world.NewColliderId();
            ids[index] = col.Id;
            if (index > 0 && ids[index - 1] >= col.Id) idsRiseWithEntries = false;
            uint row = matrix.Row(layer);
            Vector2 center = go.PlanePosition;
            Vector2 scale = go.PlaneScale;
            float rot = go.Rotation;
            if (col.Offset != Vector2.Zero)
                center += GameObject.Rotate(new Vector2(col.Offset.X * scale.X, col.Offset.Y * scale.Y), rot);
            e.Center = center;
            bool circle = col.Shape == ColliderShape.Circle;
            e.Circle = circle;
            // Worked out in locals and stored once: read back from the entry, they waited on the stores.
            Vector2 min, max;
            if (circle)
            {
                float r = col.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                var half = new Vector2(r, r);
                e.Half = half;
                min = center - half;
                max = center + half;
            }
            else
            {
                // Most boxes keep their turn from step to step: its sine and cosine are kept with the collider.
                if (rot != col.TurnSeen)
                {
                    (col.TurnSine, col.TurnCosine) = PlayMath.SinCos(rot * (MathF.PI / 180f));
                    col.TurnSeen = rot;
                }
                float s = col.TurnSine, c = col.TurnCosine;
                e.AxisX = new Vector2(c, s);
                e.AxisY = new Vector2(-s, c);
                var half = new Vector2(MathF.Abs(col.Size.X * scale.X) * 0.5f, MathF.Abs(col.Size.Y * scale.Y) * 0.5f);
                e.Half = half;
                float ex = MathF.Abs(c) * half.X + MathF.Abs(s) * half.Y;
                float ey = MathF.Abs(s) * half.X + MathF.Abs(c) * half.Y;
                min = new Vector2(center.X - ex, center.Y - ey);
                max = new Vector2(center.X + ex, center.Y + ey);
                // Wide by a hair, so that rounding never lets it miss a touching pair; never zero, so
                // its negative always carries the sign that marks a box.
                e.Bound = MathF.Sqrt(half.X * half.X + half.Y * half.Y) * 1.0001f + 1e-5f;
            }
            e.Min = min;
            e.Max = max;
            // A collider with no place or no size (NaN or infinite) touches nothing, and neither does
            // one on a layer that touches no layer: neither is ever part of a pair.
            if (!(float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(max.X) && float.IsFinite(max.Y))) row = 0;
            e.Row = row;
            if (row == 0) continue;
            if (!circle) layerBoxes[layer]++;
            layers = Math.Max(layers, layer + 1);
            if (center.X < left) left = center.X;
            if (center.X > right) right = center.X;
            if (center.Y < bottom) bottom = center.Y;
            if (center.Y > top) top = center.Y;
            float width = max.X - min.X, height = max.Y - min.Y;
            // Its place among its layer's entries, so the plain search sorts by layer without counting again.
            entryRanks[index] = layerSize[layer]++;
            layerWidth[layer] += width;
            layerHeight[layer] += height;
            if (width > layerReachX[layer]) layerReachX[layer] = width;
            if (height > layerReachY[layer]) layerReachY[layer] = height;
        }
        layerCount = layers;
        (centreLeft, centreRight, centreBottom, centreTop) = (left, right, bottom, top);
        int live = 0;
        for (int l = 0; l < layers; l++)
        {
            live += layerSize[l];
            // Half the widest bounds, with a hair more so that rounding never hides a pair.
            layerReachX[l] = layerReachX[l] * 0.50001f + 1e-4f;
            layerReachY[l] = layerReachY[l] * 0.50001f + 1e-4f;
        }
        liveEntries = live;
        // The area the centres spread over, for the density in the walk's estimates.
        fieldArea = live == 0 || right < left ? 1 : (Math.Clamp(right - left, 0, MaxX - MinX) + CellSize) * (Math.Clamp(top - bottom, 0, MaxY - MinY) + CellSize);
    }
}
