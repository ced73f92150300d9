/*
 * Drives a World through physics steps and compares the trigger callbacks its components hear with
 * expected text, pairs or order. Small scenes mostly use TwoLayers, where layers 0 and 1 touch
 * each other but not themselves, and Touch, which logs each callback with its frame number. Shape
 * and its table cover the overlap geometry. The crowd tests share one collection among many
 * listeners and hold it against a brute-force search or a sorted copy, once with the plain search
 * and once with the grid. Fixed random seeds keep those crowds repeatable.
 */
using System.Numerics;

namespace NovaPatrol.Engine.Tests;

/// <summary>Trigger contacts: begins and lasts, the contact matrix, what takes part, and the shapes.</summary>
public class ContactTests
{
    /// <summary>
    /// Stepping by exactly this much makes the frame number in a log entry also the number of the
    /// physics step, which the expected strings rely on.
    /// </summary>
    const float Step = GameTime.FixedDeltaTime; // one physics step per frame

    /// <summary>
    /// Turns each callback into text with the other object's name and the frame, so one string
    /// comparison checks kind, partner, order and timing together. OnEnter runs after the entry is
    /// written, so a test that destroys an object from it still finds that entry in the log.
    /// </summary>
    internal sealed class Touch : Component
    {
        public readonly List<string> Log = new();
        public Action<Touch, GameObject>? OnEnter;
        public override void OnTriggerEnter(GameObject other)
        {
            Log.Add($"enter {other.Name}@{World.Time.FrameCount}");
            OnEnter?.Invoke(this, other);
        }
        public override void OnTriggerStay(GameObject other) => Log.Add($"stay {other.Name}@{World.Time.FrameCount}");
        public string Text => string.Join(" ", Log);
    }

    /// <summary>
    /// The tests pass the numbers 0 and 1 for "a" and "b", so the order of the AddLayer calls
    /// matters. Only the mixed pair is allowed: two objects on the same layer never meet here,
    /// however they overlap.
    /// </summary>
    static World TwoLayers(out MemoryErrorLog log)
    {
        var world = TestWorld.Create(out log);
        world.Physics.Contacts.AddLayer("a");
        world.Physics.Contacts.AddLayer("b");
        world.Physics.Contacts.Allow("a", "b");
        return world;
    }

    [Fact]
    public void A_contact_begins_once_then_lasts_every_step_on_both_objects()
    {
        var world = TwoLayers(out var log);
        var ta = new Touch();
        var tb = new Touch();
        world.Add(TestWorld.Circle("a", 0, Vector2.Zero, 0.5f, ta));
        var b = world.Add(TestWorld.Circle("b", 1, new Vector2(0.8f, 0), 0.5f, tb));

        world.Frames(3, Step);
        Assert.Equal("enter b@1 stay b@2 stay b@3", ta.Text);
        Assert.Equal("enter a@1 stay a@2 stay a@3", tb.Text);

        world.Step(2 * Step); // two physics steps in one frame: two lasts
        Assert.EndsWith("stay b@4 stay b@4", ta.Text);

        // At distance 3 the circles, which reach 1 together, are apart for frame 5. Touch has no
        // callback for a contact's end, so the gap shows only as a missing entry, and frame 6 must
        // log "enter" again instead of "stay".
        b.LocalPosition = new Vector3(3, 0, 0);
        world.Frames(1, Step);
        b.LocalPosition = new Vector3(0.8f, 0, 0);
        world.Frames(1, Step);
        Assert.EndsWith("stay b@4 enter b@6", ta.Text);
        Assert.Empty(log.Errors);
    }

    // The game's layers and which of them touch.
    static readonly string[] GameLayers = ["ship", "playerShot", "shieldBall", "alien", "alienShot", "bonus"];
    /// <summary>
    /// Each pair is listed one way round only, while some cases below name it in reverse, such as
    /// alienShot with ship, so an allowed pair has to hold in both directions. No layer is paired
    /// with itself.
    /// </summary>
    static readonly (string, string)[] GameContacts =
        [("ship", "alien"), ("ship", "alienShot"), ("ship", "bonus"), ("playerShot", "alien"), ("playerShot", "alienShot"), ("shieldBall", "alien"), ("shieldBall", "alienShot")];

    [Theory]
    [InlineData("ship", "alien", true)]
    [InlineData("alienShot", "ship", true)]
    [InlineData("bonus", "ship", true)]
    [InlineData("playerShot", "alienShot", true)]
    [InlineData("shieldBall", "alien", true)]
    [InlineData("alien", "alien", false)]
    [InlineData("alien", "alienShot", false)]
    [InlineData("bonus", "playerShot", false)]
    [InlineData("bonus", "shieldBall", false)]
    [InlineData("playerShot", "playerShot", false)]
    [InlineData("ship", "shieldBall", false)]
    public void The_contact_matrix_decides_which_layers_touch(string first, string second, bool touches)
    {
        var world = TestWorld.Create();
        foreach (var l in GameLayers) world.Physics.Contacts.AddLayer(l);
        foreach (var (x, y) in GameContacts) world.Physics.Contacts.Allow(x, y);
        var ta = new Touch();
        var tb = new Touch();
        // Both circles lie on the origin, so they overlap in every case and only the matrix can
        // keep them from touching.
        world.Add(TestWorld.Circle("one", world.Physics.Contacts.LayerOf(first), Vector2.Zero, 0.5f, ta));
        world.Add(TestWorld.Circle("two", world.Physics.Contacts.LayerOf(second), Vector2.Zero, 0.5f, tb));
        world.Frames(2, Step);
        Assert.Equal(touches ? "enter two@1 stay two@2" : "", ta.Text);
        Assert.Equal(touches ? "enter one@1 stay one@2" : "", tb.Text);
    }

    [Fact]
    public void Inactive_objects_and_disabled_colliders_touch_nothing()
    {
        var world = TwoLayers(out _);
        var t = new Touch();
        world.Add(TestWorld.Circle("me", 0, Vector2.Zero, 0.5f, t));
        var off = world.Add(TestWorld.Circle("off", 1, Vector2.Zero));
        off.SetActive(false);
        var disabled = world.Add(TestWorld.Circle("disabled", 1, Vector2.Zero));
        disabled.Collider!.Enabled = false;
        // The child is active itself but hangs under an inactive parent, and it enters the world
        // only through that parent. It must stay silent until the parent is switched on.
        var parent = TestWorld.Object("parent");
        var child = TestWorld.Circle("child", 1, Vector2.Zero);
        child.SetParent(parent);
        parent.SetActive(false);
        world.Add(parent);

        world.Frames(2, Step);
        Assert.Equal("", t.Text);

        // The two objects become active together, and their entries in frame 3 follow the order in
        // which they were added to the world.
        off.SetActive(true);
        parent.SetActive(true);
        world.Frames(1, Step);
        Assert.Equal("enter off@3 enter child@3", t.Text);
        // Switched off and on again: the contact begins anew.
        off.SetActive(false);
        // Frame 4 runs without the object, so only the child's "stay" is logged. The pair is then
        // missing from the preceding step when frame 5 finds it again, which makes it a new
        // "enter".
        world.Frames(1, Step);
        off.SetActive(true);
        world.Frames(1, Step);
        Assert.Equal("enter off@3 enter child@3 stay child@4 enter off@5 stay child@5", t.Text);
    }

    [Fact]
    public void An_object_destroyed_in_a_contact_gets_no_further_contact_in_that_step()
    {
        // A shot touching two aliens at once is spent on the first.
        var world = TwoLayers(out _);
        var shot = new Touch();
        // Destroys the shot from inside its own callback, while the second alien's contact in the
        // same step and the shot's second component are still to be served.
        shot.OnEnter = (self, other) => self.Destroy(self.GameObject);
        var second = new Touch();
        world.Add(TestWorld.Circle("shot", 0, Vector2.Zero, 0.5f, shot, second));
        var alien1 = new Touch();
        var alien2 = new Touch();
        // Each alien is 0.3 from the shot against a joint reach of 1, so both overlap it in the
        // very first step. The aliens overlap each other too, but share a layer that does not
        // touch itself.
        world.Add(TestWorld.Circle("alien1", 1, new Vector2(-0.3f, 0), 0.5f, alien1));
        world.Add(TestWorld.Circle("alien2", 1, new Vector2(0.3f, 0), 0.5f, alien2));

        // The second frame shows that the destroyed shot does not come back into contact in a
        // later step either.
        world.Frames(2, Step);
        Assert.Single(shot.Log);
        Assert.Empty(second.Log); // the shot's second component: the object is gone
        // Nor does the other side hear of a contact with an object already gone.
        Assert.Empty(alien1.Log);
        Assert.Empty(alien2.Log);
    }

    [Fact]
    public void An_object_destroyed_by_the_other_side_does_not_hear_of_the_contact()
    {
        var world = TwoLayers(out _);
        var shot = new Touch();
        shot.OnEnter = (self, other) => self.Destroy(other);
        var alien = new Touch();
        world.Add(TestWorld.Circle("shot", 0, Vector2.Zero, 0.5f, shot));
        world.Add(TestWorld.Circle("alien", 1, Vector2.Zero, 0.5f, alien));
        // Lies on the same spot as the alien and on its layer, so its only possible contact is
        // with the shot. The shot survives the first contact and therefore goes on to hear of this
        // one and destroy it as well.
        var bystander = new Touch();
        world.Add(TestWorld.Circle("bystander", 1, Vector2.Zero, 0.5f, bystander));
        world.Frames(2, Step);
        // The shot destroys whatever it touches first; the order is fixed (creation order).
        Assert.Equal("enter alien@1 enter bystander@1", shot.Text);
        Assert.Empty(alien.Log);
        Assert.Empty(bystander.Log);
    }

    [Fact]
    public void An_object_destroyed_before_the_step_takes_no_part()
    {
        var world = TwoLayers(out _);
        var t = new Touch();
        world.Add(TestWorld.Circle("me", 0, Vector2.Zero, 0.5f, t));
        // Shares its centre with "me" on a layer that may touch it, so an empty log can only come
        // from the Destroy call made before the step.
        var gone = world.Add(TestWorld.Circle("gone", 1, Vector2.Zero));
        world.Destroy(gone);
        world.Frames(1, Step);
        Assert.Empty(t.Log);
    }

    /// <summary>
    /// Plain numbers for one collider, so that the table can vary a single property using "with".
    /// For a circle, W is the radius and H is ignored; for a box, W and H are the full width and
    /// height before scaling.
    /// </summary>
    public record Shape(string Kind, float X, float Y, float Rotation = 0, float W = 1, float H = 1, float ScaleX = 1, float ScaleY = 1, float OffsetX = 0)
    {
        public GameObject Build(string name, int layer)
        {
            var go = Kind == "circle"
                ? TestWorld.Circle(name, layer, new Vector2(X, Y), W)
                : TestWorld.Box(name, layer, new Vector2(X, Y), new Vector2(W, H), Rotation);
            // The circle helper is given no rotation, yet a circle's rotation matters once it has
            // an offset, because the offset turns with the object.
            go.LocalRotation = Rotation;
            go.LocalScale = new Vector3(ScaleX, ScaleY, 1);
            go.Collider!.Offset = new Vector2(OffsetX, 0);
            return go;
        }
    }

    static Shape C(float x, float y, float r) => new("circle", x, y, W: r);
    static Shape B(float x, float y, float w, float h, float rot = 0) => new("box", x, y, rot, w, h);

    /// <summary>
    /// Many cases sit just either side of a limit. The corner (0.5, 0.5) of a unit box is about
    /// 0.42 from a circle centred at (0.8, 0.8), within its radius of 0.5, but about 0.57 from one
    /// at (0.9, 0.9). A unit box turned by 45 degrees reaches 0.71 sideways; with the other box's
    /// 0.5 that makes 1.21, so 1.15 touches and 1.25 does not. A circle of radius 0.5 scaled by 0.5
    /// and 2 counts as radius 1, and with the other's 0.5 reaches past 1.4.
    /// </summary>
    public static TheoryData<string, Shape, Shape, bool> Shapes => new()
    {
        { "circles apart", C(0, 0, 0.5f), C(1.05f, 0, 0.5f), false },
        { "circles overlapping", C(0, 0, 0.5f), C(0.95f, 0, 0.5f), true },
        { "circles on a diagonal", C(0, 0, 0.5f), C(0.7f, 0.7f, 0.5f), true },
        { "circle beside a flat bar", B(0, 0, 2, 0.2f), C(0, 0.5f, 0.3f), false },
        { "circle beside the bar turned upright", B(0, 0, 2, 0.2f, 90), C(0, 0.5f, 0.3f), true },
        { "circle on the turned bar's line", B(0, 0, 2, 0.2f, 45), C(0.6f, 0.6f, 0.1f), true },
        { "circle across the turned bar's line", B(0, 0, 2, 0.2f, 45), C(0.6f, -0.6f, 0.1f), false },
        // The circle first: the walk then takes the circle's side of the test from the other object.
        { "circle first, on the turned bar's line", C(0.6f, 0.6f, 0.1f), B(0, 0, 2, 0.2f, 45), true },
        { "circle first, across the turned bar's line", C(0.6f, -0.6f, 0.1f), B(0, 0, 2, 0.2f, 45), false },
        { "circle first, near a box corner, inside", C(0.8f, 0.8f, 0.5f), B(0, 0, 1, 1), true },
        { "circle near a box corner, outside", B(0, 0, 1, 1), C(0.9f, 0.9f, 0.5f), false },
        { "circle near a box corner, inside", B(0, 0, 1, 1), C(0.8f, 0.8f, 0.5f), true },
        { "boxes overlapping", B(0, 0, 1, 1), B(0.9f, 0, 1, 1), true },
        { "boxes apart", B(0, 0, 1, 1), B(1.1f, 0, 1, 1), false },
        { "a diamond reaching a box", B(0, 0, 1, 1), B(1.15f, 0, 1, 1, 45), true },
        { "a diamond short of a box", B(0, 0, 1, 1), B(1.25f, 0, 1, 1, 45), false },
        // Their bounds overlap, but a separating axis lies along the bars.
        { "two turned bars side by side", B(0, 0, 3, 0.2f, 45), B(0.5f, -0.5f, 3, 0.2f, 45), false },
        { "crossed bars", B(0, 0, 3, 0.2f, 45), B(0, 0, 3, 0.2f, -45), true },
        { "a scaled circle reaches further", C(0, 0, 0.5f) with { ScaleX = 2, ScaleY = 2 }, C(1.4f, 0, 0.5f), true },
        { "a circle takes the larger scale", C(0, 0, 0.5f) with { ScaleX = 0.5f, ScaleY = 2 }, C(1.4f, 0, 0.5f), true },
        { "an unscaled circle does not", C(0, 0, 0.5f), C(1.4f, 0, 0.5f), false },
        { "a box stretched by its scale", B(0, 0, 1, 1) with { ScaleX = 3 }, C(1.8f, 0, 0.5f), true },
        { "a box stretched upward by its scale", B(0, 0, 1, 1) with { ScaleY = 3 }, C(0, 1.8f, 0.5f), true },
        { "a box stretched upward, not sideways", B(0, 0, 1, 1) with { ScaleY = 3 }, C(1.8f, 0, 0.5f), false },
        { "a box stretched then turned", B(0, 0, 1, 1, 90) with { ScaleX = 3 }, C(1.8f, 0, 0.5f), false },
        { "a box stretched then turned, along its length", B(0, 0, 1, 1, 90) with { ScaleX = 3 }, C(0, 1.8f, 0.5f), true },
        { "an offset turns with the object", C(0, 0, 0.3f) with { Rotation = 90, OffsetX = 2 }, C(0, 2, 0.3f), true },
        { "an offset turned away", C(0, 0, 0.3f) with { Rotation = 90, OffsetX = 2 }, C(2, 0, 0.3f), false },
        { "an offset scales with the object", C(0, 0, 0.3f) with { OffsetX = 2, ScaleX = 2 }, C(4, 0, 0.3f), true },
        { "far outside the playfield", C(40, 40, 0.5f), C(40.5f, 40, 0.5f), true },
        { "far outside the playfield, apart", C(40, 40, 0.5f), C(40, 45, 0.5f), false },
    };

    [Theory, MemberData(nameof(Shapes))]
    public void Overlap_of_shapes(string name, Shape first, Shape second, bool touches)
    {
        // The name only tells the cases apart in the test results; the discard marks it as
        // deliberately unused.
        _ = name;
        var world = TwoLayers(out _);
        var t = new Touch();
        // The first shape is the one that listens and has the lower layer. Swapping two shapes in
        // a table row therefore tests the other order of the pair, which is why some rows repeat
        // with the circle first.
        var a = first.Build("first", 0);
        a.AddComponent(t);
        world.Add(a);
        world.Add(second.Build("second", 1));
        world.Frames(1, Step);
        Assert.Equal(touches ? "enter second@1" : "", t.Text);
    }

    [Fact]
    public void Children_follow_their_parent_turned_scaled_and_moving()
    {
        var world = TwoLayers(out _);
        var parent = TestWorld.Object("holder");
        parent.LocalPosition = new Vector3(5, 0, 0);
        parent.LocalRotation = 90;
        parent.LocalScale = new Vector3(2, 2, 1);
        // A speed of 50 covers one unit per physics step, since a step lasts 0.02 s. The child has
        // no body of its own and moves only through the parent.
        parent.Body = new Body2D { Velocity = new Vector2(0, -50), AngularVelocity = 0 };
        var ball = TestWorld.Circle("ball", 0, new Vector2(1, 0), 0.25f, new Touch());
        ball.SetParent(parent);
        world.Add(parent);

        // The local offset (1, 0) is doubled by the parent's scale, turned by 90 degrees to (0, 2)
        // and added to the parent's (5, 0), giving (5, 2).
        Assert.Equal(5, ball.Position.X, 4);
        Assert.Equal(2, ball.Position.Y, 4);
        Assert.Equal(90, ball.Rotation);
        Assert.Equal(new Vector3(2, 2, 1), ball.LossyScale);

        // The parent moves down by one unit per step; the ball rides along and meets the target.
        var target = new Touch();
        // The ball's radius of 0.25 doubles to 0.5 under the parent's scale, so it reaches the
        // target at a distance below 0.6. After one step the ball is at height 1, still short;
        // after two it is at 0 and touches.
        world.Add(TestWorld.Circle("target", 1, new Vector2(5, 0), 0.1f, target));
        world.Frames(1, Step);
        Assert.Empty(target.Log);
        world.Frames(1, Step);
        Assert.Equal("enter ball@2", target.Text);
        Assert.Equal(0, ball.Position.Y, 3);

        // Setting a child's world position goes through the parent's turn and scale.
        ball.Position = new Vector3(5, 1, 0);
        // The parent is now at (5, -2), so the wanted point lies 3 above it. Undoing the turn
        // makes that (3, 0), and dividing by the scale of 2 leaves (1.5, 0).
        Assert.Equal(1.5f, ball.LocalPosition.X, 4);
        Assert.Equal(0, ball.LocalPosition.Y, 4);
        Assert.Equal(1, ball.Position.Y, 4);
    }

    [Fact]
    public void A_big_box_over_many_cells_meets_each_neighbour_once()
    {
        var world = TwoLayers(out _);
        var wall = new Touch();
        world.Add(TestWorld.Box("wall", 0, Vector2.Zero, new Vector2(14, 1), 10, wall));
        // Multiplying x by the tangent of 10 degrees puts each centre on the wall's middle line.
        // The outermost, at x = 6, is about 6.1 along a wall reaching 7 each way, so all seven
        // touch. They stand 2 apart with radius 0.2.
        for (int i = 0; i < 7; i++) world.Add(TestWorld.Circle($"c{i}", 1, new Vector2(-6 + 2 * i, (-6 + 2 * i) * MathF.Tan(10 * MathF.PI / 180)), 0.2f));
        world.Frames(2, Step);
        Assert.Equal(7, world.Physics.LastContactCount);
        // Seven "enter" entries from the first frame and seven "stay" entries from the second. A
        // neighbour reported again for each cell it shares with the wall would raise this count.
        Assert.Equal(14, wall.Log.Count);
        Assert.Equal(7, wall.Log.Distinct().Count(s => s.StartsWith("enter", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The listeners of a crowd share one Pairs set, and the names are put in ordinal order so that
    /// both sides of a contact yield the same entry. A set hides repeats, so Enters counts the
    /// callbacks of each listener separately.
    /// </summary>
    sealed class Heard : Component
    {
        public HashSet<(string, string)> Pairs = null!;
        public int Enters;
        public override void OnTriggerEnter(GameObject other)
        {
            Enters++;
            string a = GameObject.Name, b = other.Name;
            Pairs.Add(string.CompareOrdinal(a, b) < 0 ? (a, b) : (b, a));
        }
    }

    /// <summary>One collider of a crowd, as plain numbers for the full search.</summary>
    sealed record Body(string Name, int Layer, bool Circle, Vector2 At, float Radius, Vector2 Size, float Turn);

    /// <summary>
    /// The sequence of rng calls is part of the data: adding, removing or reordering one changes
    /// every later circle. Centres span 44 by 52 units around the origin, and every fiftieth circle
    /// has radius 2.5 instead of at most 0.7.
    /// </summary>
    static Body[] GameCircles(Random rng) => [.. Enumerable.Range(0, 600).Select(i =>
    {
        // Some stray beyond the grid's edge; radii up to more than a cell.
        var at = new Vector2((float)(rng.NextDouble() * 44 - 22), (float)(rng.NextDouble() * 52 - 26));
        float r = i % 50 == 0 ? 2.5f : (float)(0.1 + rng.NextDouble() * 0.6);
        return new Body($"o{i}", rng.Next(GameLayers.Length), true, at, r, default, 0);
    })];

    static Body[] MixedShapes(Random rng) => [.. Enumerable.Range(0, 800).Select(i =>
    {
        // Mostly on the playfield, one in ten far beyond the grid; now and then a giant.
        var at = i % 10 == 0
            ? new Vector2((float)(rng.NextDouble() * 90 - 45), (float)(rng.NextDouble() * 90 - 45))
            : new Vector2((float)(rng.NextDouble() * 15 - 7.5), (float)(rng.NextDouble() * 21.4 - 10.7));
        // Yields 0 to 2, matching the three layers "a", "b" and "c" that the test sets up for this
        // crowd.
        int layer = rng.Next(3);
        float turn = (float)(rng.NextDouble() * 360);
        // Every 97th body is a giant, nine in all: an even index gives a circle of radius 4, an
        // odd one a bar 12 long and 0.5 thick at a random turn.
        if (i % 97 == 0) return i % 2 == 0 ? new Body($"o{i}", layer, true, at, 4, default, 0) : new Body($"o{i}", layer, false, at, 0, new Vector2(12, 0.5f), turn);
        return rng.Next(2) == 0
            ? new Body($"o{i}", layer, true, at, (float)(0.05 + rng.NextDouble() * 0.75), default, 0)
            : new Body($"o{i}", layer, false, at, 0, new Vector2((float)(0.1 + rng.NextDouble() * 1.9), (float)(0.1 + rng.NextDouble() * 0.9)), turn);
    })];

    // Each crowd searched both ways: the plain search of small crowds and the grid.
    public static TheoryData<string, bool> Crowds => new()
    {
        { "the game's layers, circles", false },
        { "the game's layers, circles", true },
        { "three layers, one touching itself, circles and turned boxes", false },
        { "three layers, one touching itself, circles and turned boxes", true },
    };

    [Theory, MemberData(nameof(Crowds))]
    public void The_step_finds_exactly_the_pairs_a_full_search_finds(string crowd, bool plain)
    {
        var world = TestWorld.Create();
        // The crowd size up to which the plain search is used: the largest int forces that search,
        // and 0 sends this crowd to the grid. Both runs start from the same seed and must find the
        // same pairs.
        world.Physics.PlainSearchUpTo = plain ? int.MaxValue : 0;
        var m = world.Physics.Contacts;
        var rng = new Random(7);
        Body[] bodies;
        if (crowd.StartsWith("the game's", StringComparison.Ordinal))
        {
            foreach (var l in GameLayers) m.AddLayer(l);
            foreach (var (x, y) in GameContacts) m.Allow(x, y);
            bodies = GameCircles(rng);
        }
        else
        {
            // The layers are named through Allow alone, while the bodies carry bare numbers.
            // Letting "c" touch itself brings in pairs within a single layer, which the game's
            // layers never produce.
            m.Allow("a", "b"); m.Allow("b", "c"); m.Allow("c", "c");
            bodies = MixedShapes(rng);
        }
        var heard = new HashSet<(string, string)>();
        var listeners = new List<Heard>();
        foreach (var body in bodies)
        {
            var listener = new Heard { Pairs = heard };
            listeners.Add(listener);
            world.Add(body.Circle
                ? TestWorld.Circle(body.Name, body.Layer, body.At, body.Radius, listener)
                : TestWorld.Box(body.Name, body.Layer, body.At, body.Size, body.Turn, listener));
        }
        // Colliders with no place or no finite size touch nothing and spoil nothing for the others.
        world.Add(TestWorld.Circle("lost", 0, new Vector2(float.NaN, 0), 0.5f));
        // None of these odd colliders is in bodies, so the expected set has no pair with them. A
        // contact with one would still show, in the contact count and through the listener on the
        // other side.
        world.Add(TestWorld.Circle("shapeless", 0, Vector2.Zero, float.NaN));
        world.Add(TestWorld.Circle("boundless", 1, Vector2.Zero, float.PositiveInfinity));

        var expected = new HashSet<(string, string)>();
        // Starting j above i takes each pair once and never an object with itself. The layer
        // question goes to the world's own matrix, so this test judges the search and the
        // geometry, while the matrix has its own test above.
        for (int i = 0; i < bodies.Length; i++)
            for (int j = i + 1; j < bodies.Length; j++)
                if (m.Touches(bodies[i].Layer, bodies[j].Layer) && FullSearchTouches(bodies[i], bodies[j]))
                    expected.Add(string.CompareOrdinal(bodies[i].Name, bodies[j].Name) < 0 ? (bodies[i].Name, bodies[j].Name) : (bodies[j].Name, bodies[i].Name));
        world.Frames(1, Step);
        // Guards against a hollow pass: if the crowd were too sparse, two nearly empty sets would
        // agree without proving much.
        Assert.True(expected.Count > 100, $"the crowd should make many contacts, made {expected.Count}");
        Assert.Equal(expected.Count, world.Physics.LastContactCount);
        Assert.Empty(expected.Except(heard));
        Assert.Empty(heard.Except(expected));
        // Each contact must be heard exactly once from each side. The set comparisons above cannot
        // see a repeated callback or a side left out, but this sum can.
        Assert.Equal(2 * expected.Count, listeners.Sum(l => l.Enters));
    }

    // The full search's own overlap tests: closest point of a box to a circle, separating axes of two boxes.
    static bool FullSearchTouches(Body a, Body b)
    {
        // The comparison is strict, so circles that just meet at a point do not count as touching.
        // Squared distances avoid a square root.
        if (a.Circle && b.Circle) return Vector2.DistanceSquared(a.At, b.At) < (a.Radius + b.Radius) * (a.Radius + b.Radius);
        // After the swap a mixed pair has the circle in a and the box in b. If a is still not a
        // circle, both are boxes, which the code below the circle branch relies on.
        if (!a.Circle && b.Circle) (a, b) = (b, a);
        var (ux, uy) = Axes(b);
        if (a.Circle)
        {
            // Projecting the offset on the box's axes gives the circle's centre in box
            // coordinates, and clamping these to the half sizes gives the nearest point of the
            // box. With a unit box at the origin and a centre at (0.8, 0.8), that point is (0.5,
            // 0.5); the squared distance 0.18 is below 0.25 for radius 0.5, so they touch. A
            // centre inside the box clamps to itself, at distance about zero.
            Vector2 d = a.At - b.At;
            var local = new Vector2(Math.Clamp(Vector2.Dot(d, ux), -b.Size.X / 2, b.Size.X / 2), Math.Clamp(Vector2.Dot(d, uy), -b.Size.Y / 2, b.Size.Y / 2));
            return Vector2.DistanceSquared(b.At + ux * local.X + uy * local.Y, a.At) < a.Radius * a.Radius;
        }
        var (vx, vy) = Axes(a);
        // Two rectangles are apart exactly when a gap shows along one of their side directions.
        // Opposite sides are parallel, so two axes for each box are enough.
        foreach (var axis in new[] { ux, uy, vx, vy })
        {
            // Half the length of the box's shadow on the axis: each half size counts by how far
            // its side leans along it. A unit box turned by 45 degrees gives 0.5 × 0.71 twice,
            // about 0.71.
            float reachA = a.Size.X / 2 * MathF.Abs(Vector2.Dot(vx, axis)) + a.Size.Y / 2 * MathF.Abs(Vector2.Dot(vy, axis));
            float reachB = b.Size.X / 2 * MathF.Abs(Vector2.Dot(ux, axis)) + b.Size.Y / 2 * MathF.Abs(Vector2.Dot(uy, axis));
            // One axis on which the centres lie at least as far apart as both reaches together
            // settles it. Boxes that merely share an edge thus count as apart, in line with the
            // strict tests for circles.
            if (MathF.Abs(Vector2.Dot(b.At - a.At, axis)) >= reachA + reachB) return false;
        }
        return true;
    }

    /// <summary>
    /// Unit vectors along the box's width and height, with Turn in degrees and counter-clockwise. A
    /// turn of 90 gives (0, 1) for the width and (-1, 0) for the height.
    /// </summary>
    static (Vector2, Vector2) Axes(Body box)
    {
        var (sin, cos) = MathF.SinCos(box.Turn * MathF.PI / 180);
        return (new Vector2(cos, sin), new Vector2(-sin, cos));
    }

    /// <summary>
    /// The listeners append to one shared Journal, so the list keeps the order in which the world
    /// delivered the contacts across all objects, not just within one.
    /// </summary>
    sealed class Ordered : Component
    {
        public List<(long, long)> Journal = null!;
        public override void OnTriggerEnter(GameObject other)
        {
            // Each pair is heard twice, once from each side: note it from the older object only.
            if (GameObject.Serial < other.Serial) Journal.Add((GameObject.Serial, other.Serial));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Contacts_come_in_spawn_order_of_the_pair(bool plain)
    {
        var world = TwoLayers(out _);
        world.Physics.PlainSearchUpTo = plain ? int.MaxValue : 0;
        var journal = new List<(long, long)>();
        var rng = new Random(3);
        // Alternating layers make only pairs of an even and an odd index possible, so contacts are
        // scattered over the spawn order and an unsorted delivery would show.
        for (int i = 0; i < 400; i++)
            world.Add(TestWorld.Circle($"o{i}", i % 2, new Vector2((float)rng.NextDouble() * 15 - 7.5f, (float)rng.NextDouble() * 21 - 10.5f), 0.5f,
                new Ordered { Journal = journal }));
        world.Frames(1, Step);
        Assert.True(journal.Count > 100);
        // The expected order goes by the older object's serial, then the younger's: (1, 4) before
        // (1, 6) before (2, 3). Comparing the journal with its own sorted copy checks the order
        // without having to know which pairs occur.
        var sorted = journal.OrderBy(p => p.Item1).ThenBy(p => p.Item2).ToList();
        Assert.Equal(sorted, journal);
        // One entry for each contact found shows that the older side heard of every pair, so the
        // order check above covers them all.
        Assert.Equal(journal.Count, world.Physics.LastContactCount);
    }
}
