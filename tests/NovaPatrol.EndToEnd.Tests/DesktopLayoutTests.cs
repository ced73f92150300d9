using System.Numerics;
using NovaPatrol.Desktop;
using NovaPatrol.Engine;

namespace NovaPatrol.EndToEnd.Tests;

/// <summary>The window's geometry and draw order, which need no window to check.</summary>
public sealed class DesktopLayoutTests
{
    [Theory]
    // window, letterbox expected (x, y, w, h)
    [InlineData(700, 1000, 0, 0, 700, 1000)]   // exactly the aspect
    [InlineData(1280, 1024, 281, 0, 717, 1024)] // landscape: bars left and right
    [InlineData(700, 1400, 0, 200, 700, 1000)]  // too tall: bars above and below
    public void The_letterbox_keeps_the_aspect_and_maps_the_world_and_the_pointer_without_flipping(int ww, int wh, int x, int y, int w, int h)
    {
        var box = new Letterbox(ww, wh, 0.7f);
        Assert.Equal((x, y, w, h), (box.X, box.Y, box.Width, box.Height));

        // x from -7.5 to 7.5 spans the width; world up is screen up.
        Assert.Equal(box.X, box.ToWindow(-7.5f, 0).X, 2);
        Assert.Equal(box.X + box.Width, box.ToWindow(7.5f, 0).X, 2);
        Assert.True(box.ToWindow(0, 5).Y < box.ToWindow(0, -5).Y);

        // The pointer at the letterbox's bottom-left corner is (0, 0) of the game's screen; its top right is (w, h).
        Assert.Equal(Vector2.Zero, box.ToGameScreen(new Vector2(box.X, box.Y + box.Height)));
        Assert.Equal(new Vector2(box.Width, box.Height), box.ToGameScreen(new Vector2(box.X + box.Width, box.Y)));

        // A UI rect at the top of the game's screen lands at the top of the letterbox.
        var (rx, ry, rw, rh) = box.FromGameScreen(new Vector2(10, box.Height - 30), new Vector2(110, box.Height));
        Assert.Equal((box.X + 10f, (float)box.Y, 100f, 30f), (rx, ry, rw, rh));
    }

    [Fact]
    public void Farther_sprites_are_drawn_first_then_by_draw_order_then_by_spawn()
    {
        Renderer.Item Item(string name, float z, int order, long serial) =>
            new() { Z = z, Order = order, Serial = serial, Object = new GameObject(name) };
        Renderer.Item[] items =
        [
            Item("ship", 0, 0, 9),
            Item("stars", 5, 0, 2),
            Item("shot-late", 0, 1, 8),
            Item("backdrop", 10, 0, 1),
            Item("shot-early", 0, 1, 3),
            Item("flame", 0, -1, 20),
        ];
        Array.Sort(items, Renderer.DepthOrder);
        Assert.Equal(["backdrop", "stars", "flame", "ship", "shot-early", "shot-late"], Array.ConvertAll(items, i => i.Object.Name));
    }

    [Fact]
    public void The_frame_sort_key_orders_every_pair_as_the_depth_rule_does()
    {
        // Depths where a float's bits go wrong if taken as they are: signs, both zeros, the
        // smallest and largest values, infinities and NaN; draw orders and spawns at their extremes.
        float[] depths = [float.NaN, float.NegativeInfinity, -1e30f, -1, -float.Epsilon, -0f, 0, float.Epsilon, 0.5f, 1, float.MaxValue, float.PositiveInfinity];
        int[] orders = [int.MinValue, -1, 0, 1, int.MaxValue];
        long[] serials = [long.MinValue, -1, 0, 1, long.MaxValue];
        var items = new List<Renderer.Item>();
        foreach (var z in depths)
            foreach (var order in orders)
                foreach (var serial in serials)
                    items.Add(new Renderer.Item { Z = z, Order = order, Serial = serial });
        var wrong = new List<string>();
        foreach (var a in items)
            foreach (var b in items)
            {
                int rule = Math.Sign(Renderer.DepthOrder(a, b));
                int key = Renderer.DepthKey(a.Z, a.Order, a.Serial).CompareTo(Renderer.DepthKey(b.Z, b.Order, b.Serial));
                if (rule != Math.Sign(key) && wrong.Count < 10) wrong.Add($"({a.Z}, {a.Order}, {a.Serial}) vs ({b.Z}, {b.Order}, {b.Serial}): rule {rule}, key {key}");
            }
        Assert.Empty(wrong);
    }
}
