/*
 * Pins down what a World does with its objects from being added or spawned, through set-up and
 * frames, to destruction and reuse from a pool. Each test makes its own world, adds objects
 * carrying small probe components that record the hooks reaching them, advances some frames and
 * reads the probes. Within a frame the expected order is set-up, physics step with its contacts,
 * scheduled calls, Update, then removal of what was destroyed. Frames called without a length
 * advances a quarter of a second, and many delays and frame numbers below rest on that.
 */
using System.Numerics;

namespace NovaPatrol.Engine.Tests;

/// <summary>Set-up order, deferred destruction, pooled copies and look-ups by name and tag.</summary>
public class LifecycleTests
{
    /// <summary>
    /// A probe that counts its hooks and remembers the frames of its first ones. Its plain fields
    /// also serve as state that a pooled copy must lose or get back.
    /// </summary>
    internal sealed class Thing : Component
    {
        /// <summary>
        /// Filled by a spawner or a test after the object exists, whereas fromData gets its value
        /// from the template's data.
        /// </summary>
        public int given;
        public int fromData;
        public int hits;
        /// <summary>
        /// Copy of given taken in Start; -1 means that Start has not run, which 0 could not tell
        /// apart from an unfilled field.
        /// </summary>
        public int givenAtStart = -1;
        public int awakes, starts, updates, fixedUpdates;
        public long startFrame = -1, firstUpdateFrame = -1;
        public bool updatedBeforeStart;
        /// <summary>
        /// One list field that can be reassigned and one that is readonly: a pool reset or a copy
        /// from a template has to deal with both kinds.
        /// </summary>
        public List<int> seen = new();
        public readonly List<int> scratch = new();

        public override void Awake() => awakes++;
        public override void Start()
        {
            starts++;
            givenAtStart = given;
            startFrame = World.Time.FrameCount;
        }
        public override void FixedUpdate()
        {
            // Raises a flag that no hook lowers again, so one early call shows up however many
            // frames later the test looks.
            if (starts == 0) updatedBeforeStart = true;
            fixedUpdates++;
        }
        public override void Update()
        {
            if (starts == 0) updatedBeforeStart = true;
            // The negative start value marks "not yet", so later frames do not overwrite the first
            // one.
            if (firstUpdateFrame < 0) firstUpdateFrame = World.Time.FrameCount;
            updates++;
        }
        public override void OnTriggerStay(GameObject other)
        {
            if (starts == 0) updatedBeforeStart = true;
        }
        public override void OnTriggerEnter(GameObject other) => OnTriggerStay(other);
        /// <summary>
        /// Does nothing; it exists so that a repeating call can be scheduled by the name "Tick".
        /// </summary>
        void Tick() { }
    }

    /// <summary>Spawns a "thing" from Update, a scheduled call or a contact, and fills its field before returning.</summary>
    sealed class Spawner : Component
    {
        /// <summary>
        /// Picks the one hook that spawns: "update", "call" or "contact". With another value the
        /// component does nothing.
        /// </summary>
        public string from = "";
        public Thing? made;
        public bool awokeBeforeReturn;

        public override void Start()
        {
            if (from == "call") Invoke(nameof(Spawn), 0.25f);
        }
        public override void Update()
        {
            // Update comes round again each frame, so the check on made keeps it to a single
            // spawn.
            if (from == "update" && made == null) Spawn();
        }
        public override void OnTriggerEnter(GameObject other)
        {
            if (from == "contact" && made == null) Spawn();
        }
        void Spawn()
        {
            var go = Instantiate("thing", new Vector3(3, 4, 0), 90);
            made = go.GetComponent<Thing>()!;
            // Read straight after Instantiate returns: a count of 1 shows that Awake ran inside
            // that call.
            awokeBeforeReturn = made.awakes == 1;
            // Written after Awake and before Start, so givenAtStart becomes 42 if set-up really
            // waits for the spawning code to finish.
            made.given = 42;
        }
    }

    [Theory]
    [InlineData("update")]
    [InlineData("call")]
    [InlineData("contact")]
    public void A_spawner_fills_fields_before_the_set_up_and_the_first_frame(string from)
    {
        // The circles share a centre so that the "contact" row gets its overlap; the other two
        // rows need just the spawner's own hooks.
        var world = TestWorld.Create(out var log);
        world.Physics.Contacts.Allow(0, 1);
        TestWorld.Template<Thing>(world, "thing");
        var spawner = new Spawner { from = from };
        world.Add(TestWorld.Circle("spawner", 0, Vector2.Zero, 0.5f, spawner));
        world.Add(TestWorld.Circle("target", 1, Vector2.Zero));

        // Twenty frames of a sixtieth are a third of a second, enough for the "call" row, whose
        // spawn is due after a quarter.
        world.Frames(20, 1f / 60);
        var made = spawner.made;
        Assert.NotNull(made);
        Assert.True(spawner.awokeBeforeReturn);
        Assert.Equal(42, made.givenAtStart);
        Assert.Equal(1, made.starts);
        Assert.False(made.updatedBeforeStart);
        // Set-up and first Update may share a frame, so equality is allowed; updatedBeforeStart
        // covers their order inside it.
        Assert.True(made.firstUpdateFrame >= made.startFrame);
        Assert.Equal("thing(Clone)", made.GameObject.Name);
        Assert.Equal(new Vector3(3, 4, 0), made.GameObject.Position);
        Assert.Equal(90, made.GameObject.Rotation);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Frame 1 has passed its set-up by the time Update spawns the object, so the copy gets neither
    /// Start nor Update until frame 2, where it gets both in that order.
    /// </summary>
    [Fact]
    public void An_object_spawned_during_update_starts_at_the_next_frame_before_its_first_update()
    {
        var world = TestWorld.Create();
        TestWorld.Template<Thing>(world, "thing");
        var spawner = new Spawner { from = "update" };
        world.Add(TestWorld.Object("spawner", spawner));
        world.Frames(1);
        var made = spawner.made!;
        Assert.Equal(0, made.starts);
        Assert.Equal(0, made.updates);
        world.Frames(1);
        Assert.Equal(2, made.startFrame);
        Assert.Equal(2, made.firstUpdateFrame);
    }

    /// <summary>
    /// Covers both ways of being inactive: the child through its parent, the other object through
    /// its own switch. Awake runs regardless, while Start and Update wait.
    /// </summary>
    [Fact]
    public void Inactive_objects_are_set_up_when_first_active()
    {
        var world = TestWorld.Create();
        var parent = TestWorld.Object("parent");
        var inner = new Thing();
        var child = TestWorld.Object("child", inner);
        child.SetParent(parent);
        var alone = new Thing();
        var aloneGo = TestWorld.Object("alone", alone);
        aloneGo.SetActive(false);
        parent.SetActive(false);
        world.Add(parent);
        world.Add(aloneGo);

        world.Frames(3);
        Assert.Equal((1, 0, 0), (inner.awakes, inner.starts, inner.updates));
        Assert.Equal((1, 0, 0), (alone.awakes, alone.starts, alone.updates));

        // Three frames have gone by, so the child's Start and first Update both fall in frame 4.
        // The object with its own switch off is not affected.
        parent.SetActive(true);
        world.Frames(1);
        Assert.Equal((1, 1, 4), (inner.starts, inner.updates, (int)inner.startFrame));
        Assert.Equal(0, alone.starts);

        // The roles are swapped in one go: the lone object now starts, and the child, already
        // started, stops at its one Update.
        aloneGo.SetActive(true);
        parent.SetActive(false);
        world.Frames(1);
        Assert.Equal(1, alone.starts);
        Assert.Equal(1, inner.updates);
        Assert.False(inner.updatedBeforeStart || alone.updatedBeforeStart);
    }

    /// <summary>Destroys the victim from its Update and looks for it at once.</summary>
    sealed class Killer : Component
    {
        public GameObject? victim;
        public GameObject? foundByName, foundByTag;
        /// <summary>
        /// Stays at -1 until the kill has happened, so a count of 0 cannot come from a look-up that
        /// never ran.
        /// </summary>
        public int countWithTag = -1;
        public List<GameObject> allWithTag = new();
        public bool stillListed;

        public override void Update()
        {
            // No victim is set during the first frame, and once it is destroyed the look-ups are
            // not repeated, so the results keep the state right after Destroy.
            if (victim == null || victim.IsDestroyed) return;
            Destroy(victim);
            // These run in the same Update as the Destroy: the look-ups must already miss the
            // victim, while the world's own list still holds it until the frame ends.
            foundByName = World.Find(victim.Name);
            foundByTag = World.FindWithTag("enemy");
            World.FindAllWithTag("enemy", allWithTag);
            countWithTag = World.CountWithTag("enemy");
            stillListed = World.Objects.Contains(victim);
        }
    }

    /// <summary>
    /// The child is never destroyed by name; it has to go with its parent. The second tagged object
    /// proves that the look-ups skip the victim and do not merely come back empty.
    /// </summary>
    [Fact]
    public void A_destroyed_object_is_gone_from_look_ups_and_frames_at_once_and_from_the_world_at_the_end_of_the_frame()
    {
        var world = TestWorld.Create();
        var killer = new Killer();
        world.Add(TestWorld.Object("killer", killer));
        var victimThing = new Thing();
        var victim = TestWorld.Object("victim", victimThing);
        victim.Tag = "enemy";
        var childThing = new Thing();
        var child = TestWorld.Object("victimChild", childThing);
        child.SetParent(victim);
        var other = TestWorld.Object("other");
        other.Tag = "enemy";
        world.Add(victim);
        world.Add(other);
        world.Frames(1);
        Assert.Equal(1, victimThing.updates);

        killer.victim = victim;
        world.Frames(1);
        Assert.Null(killer.foundByName);
        Assert.Same(other, killer.foundByTag);
        Assert.Equal([other], killer.allWithTag);
        Assert.Equal(1, killer.countWithTag);
        Assert.True(killer.stillListed);
        // Still the count from the first frame: the kill comes earlier in the second frame than
        // the victim's own Update, which is then skipped, as is the child's.
        Assert.Equal(1, victimThing.updates);
        Assert.Equal(1, childThing.updates);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(victim, world.Objects);
        Assert.DoesNotContain(child, world.Objects);
        Assert.Null(world.Find("victimChild"));
    }

    /// <summary>
    /// The first frame uses up 0.25 of the 0.5 seconds, the four at time scale 0 use up nothing,
    /// and the last one reaches the due time.
    /// </summary>
    [Fact]
    public void Destroy_after_a_delay_counts_game_time()
    {
        var world = TestWorld.Create();
        var go = world.Add(TestWorld.Object("fx"));
        world.Destroy(go, 0.5f);
        world.Frames(1);
        world.Time.TimeScale = 0;
        world.Frames(4);
        Assert.False(go.IsDestroyed);
        world.Time.TimeScale = 1;
        world.Frames(1);
        Assert.True(go.IsDestroyed);
        Assert.DoesNotContain(go, world.Objects);
    }

    /// <summary>
    /// NaN compares as false with everything, so as a due time it could block a queue ordered by
    /// time. The second destroy, due at 0.5, must therefore still arrive within the three frames.
    /// </summary>
    [Fact]
    public void A_destroy_delay_that_is_not_a_number_destroys_now_and_holds_back_no_later_one()
    {
        var world = TestWorld.Create();
        var odd = world.Add(TestWorld.Object("odd"));
        var later = world.Add(TestWorld.Object("later"));
        world.Destroy(odd, float.NaN);
        world.Destroy(later, 0.5f);
        world.Frames(1);
        Assert.True(odd.IsDestroyed);
        world.Frames(2);
        Assert.True(later.IsDestroyed);
    }

    /// <summary>
    /// The copy is destroyed at once while its one-second destroy is still waiting, then handed out
    /// again. Eight more frames are two seconds, well past the old due time, and the new life must
    /// survive it.
    /// </summary>
    [Fact]
    public void A_delayed_destroy_does_not_reach_the_next_life_of_a_pooled_copy()
    {
        var world = TestWorld.Create();
        TestWorld.Template<Thing>(world, "thing");
        var first = world.Instantiate("thing", Vector3.Zero, 0);
        world.Destroy(first, 1f);
        world.Destroy(first);
        world.Frames(1);
        var second = world.Instantiate("thing", Vector3.Zero, 0);
        // Without this reuse the test would prove nothing, as the old delayed destroy would
        // concern another object.
        Assert.Same(first, second);
        world.Frames(8);
        Assert.False(second.IsDestroyed);
    }

    /// <summary>
    /// Dirties one copy in as many ways as possible, sends it through the pool and checks that it
    /// returns as the template describes it. State added to objects or components that a spawn
    /// relies on belongs in both halves.
    /// </summary>
    [Fact]
    public void A_pooled_copy_starts_like_a_new_one()
    {
        var world = TestWorld.Create();
        TestWorld.Template<Thing>(world, "thing", plan =>
        {
            plan.Tag = "enemy";
            plan.Scale = new Vector3(2, 2, 1);
            plan.Body = true;
            plan.Layer = "alien";
            plan.Collider = new Collider { Radius = 0.25f };
            plan.Sprite = new SpriteRenderer { Sprite = "alien1", Color = Rgba.White };
        }, ("fromData", 5.0));

        var a = world.Instantiate("thing", new Vector3(1, 1, 0), 0);
        var thing = a.GetComponent<Thing>()!;
        world.Frames(1);
        Assert.Equal((5, 1, 1), (thing.fromData, thing.awakes, thing.starts));

        // Each of these differs from what the template gives: fromData should return to 5, while
        // hits and given should return to 0.
        thing.fromData = 1; thing.hits = 3; thing.given = 9;
        thing.seen.Add(1); thing.scratch.Add(2);
        // A repeating call belongs to the life that scheduled it and must not go on ticking in the
        // next one.
        thing.InvokeRepeating("Tick", 1, 1);
        a.SetActive(false);
        a.LocalScale = Vector3.One;
        a.Body!.Velocity = new Vector2(3, 0);
        a.Body.AngularVelocity = 90;
        a.Collider!.Enabled = false;
        a.Sprite!.Color = new Rgba(1, 0, 0, 1);
        a.Sprite.Visible = false;
        world.Destroy(a);
        world.Frames(1);
        // The copy reaches the pool when the frame removes it, not at the Destroy call itself.
        Assert.Equal(1, world.GetTemplate("thing").PooledCount);

        var b = world.Instantiate("thing", new Vector3(2, 2, 0), 45);
        Assert.Same(a, b);
        Assert.Equal("thing(Clone)", b.Name);
        Assert.False(b.IsDestroyed);
        Assert.True(b.ActiveSelf);
        Assert.Equal((5, 0, 0), (thing.fromData, thing.hits, thing.given));
        Assert.Empty(thing.seen);
        Assert.Empty(thing.scratch);
        // The counter was 1 before the copy went back. Since starts reads 0, the counters were
        // cleared, and this 1 comes from a new Awake in the second life.
        Assert.Equal((1, 0), (thing.awakes, thing.starts));
        Assert.False(thing.IsInvoking("Tick"));
        Assert.Equal(new Vector3(2, 2, 1), b.LocalScale);
        Assert.Equal(new Vector3(2, 2, 0), b.Position);
        Assert.Equal(45, b.Rotation);
        Assert.Equal(Vector2.Zero, b.Body!.Velocity);
        Assert.Equal(0, b.Body.AngularVelocity);
        Assert.True(b.Collider!.Enabled);
        Assert.Equal(Rgba.White, b.Sprite!.Color);
        Assert.True(b.Sprite.Visible);
        Assert.Same(b, world.FindWithTag("enemy"));
        world.Frames(1);
        Assert.Equal(1, thing.starts);
        // One and not two: the reused copy must not be listed under its tag a second time.
        Assert.Equal(1, world.CountWithTag("enemy"));
    }

    [Fact]
    public void Copies_built_into_the_pool_ahead_spawn_as_built_ones_would_and_use_up_no_numbers()
    {
        // The game fills its pools at load; a spawn must not tell, or replays and reports would shift.
        (long Serial, int ColliderId, int FromData, int Awakes, int Starts)[] Spawns(World world, int filled)
        {
            var template = TestWorld.Template<Thing>(world, "thing", plan => plan.Collider = new Collider { Radius = 0.25f }, ("fromData", 5.0));
            // The pool is filled before anything spawns. With 2 ahead, the third spawn has to be
            // built; with 5 ahead, two copies are left over.
            world.FillPool(template, filled);
            Assert.Equal(filled, template.PooledCount);
            var made = Enumerable.Range(0, 3).Select(i => world.Instantiate("thing", new Vector3(i, 0, 0), 0)).ToList();
            world.Frames(1);
            Assert.Equal(Math.Max(0, filled - 3), template.PooledCount);
            // Counts the three spawns alone; copies built ahead do not add to it.
            Assert.Equal(3, world.SpawnCount);
            return made.Select(go => { var t = go.GetComponent<Thing>()!; return (go.Serial, go.Collider!.Id, t.fromData, t.awakes, t.starts); }).ToArray();
        }

        // The run without a filled pool sets the standard. Each run has a new world, so serials
        // and collider ids can be compared as they are.
        var built = Spawns(TestWorld.Create(), 0);
        Assert.Equal(built, Spawns(TestWorld.Create(), 2));
        Assert.Equal(built, Spawns(TestWorld.Create(), 5));
    }

    /// <summary>
    /// Copying a template's fields by reference would give both copies the same list, and a value
    /// added to one would appear in the other.
    /// </summary>
    [Fact]
    public void Copies_of_one_template_share_no_lists()
    {
        var world = TestWorld.Create();
        TestWorld.Template<Thing>(world, "thing");
        var a = world.Instantiate("thing", Vector3.Zero, 0).GetComponent<Thing>()!;
        var b = world.Instantiate("thing", Vector3.Zero, 0).GetComponent<Thing>()!;
        a.seen.Add(1);
        a.scratch.Add(1);
        Assert.Empty(b.seen);
        Assert.Empty(b.scratch);
        Assert.NotSame(a, b);
        Assert.Equal(a.GameObject.Name, b.GameObject.Name);
    }

    /// <summary>
    /// Five copies are spawned and one is hidden, so the list holds four. It belongs to the caller,
    /// who may destroy and spawn while walking it.
    /// </summary>
    [Fact]
    public void A_tag_list_is_fixed_when_taken()
    {
        var world = TestWorld.Create();
        TestWorld.Template<Thing>(world, "alien", plan => plan.Tag = "alien");
        for (int i = 0; i < 4; i++) world.Instantiate("alien", new Vector3(i, 0, 0), 0);
        var hidden = world.Instantiate("alien", Vector3.Zero, 0);
        hidden.SetActive(false);
        world.Frames(1);

        var list = new List<GameObject>();
        world.FindAllWithTag("alien", list);
        Assert.Equal(4, list.Count);
        Assert.DoesNotContain(hidden, list);
        // Destroying members while walking the list, and spawning more, leave it as it was.
        foreach (var go in list)
        {
            world.Destroy(go);
            world.Instantiate("alien", Vector3.Zero, 0);
        }
        Assert.Equal(4, list.Count);
        Assert.All(list, go => Assert.True(go.IsDestroyed));
        // These four are the replacements spawned in the loop; the four destroyed ones and the
        // hidden one no longer count.
        Assert.Equal(4, world.CountWithTag("alien"));
        Assert.Null(world.FindWithTag("nobody"));
        // The list still holds four objects when passed in, so an empty result shows that the
        // look-up clears it first.
        world.FindAllWithTag("nobody", list);
        Assert.Empty(list);
    }

    /// <summary>
    /// Find matches the whole name with its case, so neither "SB2" nor the beginning "sb" will do.
    /// Unlike the tag look-ups, it also returns inactive objects.
    /// </summary>
    [Fact]
    public void Scene_objects_are_found_by_exact_name_even_inactive_and_as_children()
    {
        var world = TestWorld.Create();
        var holder = TestWorld.Object("shieldHolder");
        var ball = TestWorld.Object("sb2");
        ball.SetParent(holder);
        ball.SetActive(false);
        world.Add(holder);
        Assert.Same(ball, world.Find("sb2"));
        Assert.Null(world.Find("SB2"));
        Assert.Null(world.Find("sb"));
    }

    /// <summary>
    /// Posted as late, now, soon, but run by due time. With frames of 0.25 seconds, the 0.2 delay
    /// is over in frame 1 and the 0.5 one in frame 2; the third frame shows that nothing runs
    /// twice.
    /// </summary>
    [Fact]
    public void Posted_callbacks_run_at_the_start_of_a_frame_once_their_unscaled_delay_is_over()
    {
        var world = TestWorld.Create();
        var ran = new List<string>();
        world.Post(() => ran.Add($"late@{world.Time.FrameCount}"), 0.5f);
        world.Post(() => ran.Add($"now@{world.Time.FrameCount}"));
        world.Post(() => ran.Add($"soon@{world.Time.FrameCount}"), 0.2f);
        world.Time.TimeScale = 0; // service callbacks keep to real time, paused or not
        world.Frames(3);
        Assert.Equal(["now@1", "soon@1", "late@2"], ran);
    }

    /// <summary>
    /// Forty frames of 0.25 seconds turn the body by 1120 times 10, or 11200 degrees; less 31 turns
    /// of 360 that leaves 40. A negative spin keeps its sign.
    /// </summary>
    [Theory]
    [InlineData(1120f, 40f)]    // ten seconds: 31 turns and 40 degrees
    [InlineData(-1120f, -40f)]
    public void A_spinning_body_keeps_its_angle_within_a_turn(float spin, float after)
    {
        var world = TestWorld.Create();
        var top = new GameObject("spinner") { Body = new Body2D { AngularVelocity = spin } };
        world.Add(top);
        world.Frames(40);
        Assert.InRange(top.LocalRotation, -360f, 360f);
        // The tolerance allows for the rounding that builds up when many small steps are added in
        // single precision.
        Assert.Equal(after, top.LocalRotation, 0.05f);
    }

    // The frame loop skips the hooks a class does not override; one it inherits from a class of its own still counts.
    abstract class Counting : Component
    {
        public int updates, fixedUpdates;
        public override void FixedUpdate() => fixedUpdates++;
    }
    /// <summary>
    /// Declares no hook itself, so its FixedUpdate is found only by looking further up than the
    /// class's own methods.
    /// </summary>
    sealed class Inherits : Counting { }
    sealed class AddsUpdate : Counting { public override void Update() => updates++; }
    class UpdatesOnly : Component
    {
        public int updates;
        public override void Update() => updates++;
    }
    sealed class Deeper : UpdatesOnly { }

    /// <summary>
    /// Three frames of one step each give three calls for each overridden hook. The first
    /// component's updates stays 0, as nothing in its class line overrides Update.
    /// </summary>
    [Fact]
    public void Update_and_fixed_update_reach_overrides_made_anywhere_up_the_class_line()
    {
        var world = TestWorld.Create();
        var inherits = new Inherits();
        var adds = new AddsUpdate();
        var deeper = new Deeper();
        world.Add(TestWorld.Object("a", inherits, adds, deeper));
        world.Frames(3, GameTime.FixedDeltaTime); // one physics step a frame
        Assert.Equal((0, 3), (inherits.updates, inherits.fixedUpdates));
        Assert.Equal((3, 3), (adds.updates, adds.fixedUpdates));
        Assert.Equal(3, deeper.updates);
    }

    /// <summary>Notes each hook as a letter and the frame: S set-up, F physics step, T scheduled call, U frame.</summary>
    sealed class Recorder : Component
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Joins the letter and the frame number, so a Start in frame 1 becomes "S1" and the whole
        /// list reads as a timeline.
        /// </summary>
        void Note(string what) => Seen.Add(what + World.Time.FrameCount);
        public override void Start() => Note("S");
        public override void FixedUpdate() => Note("F");
        public override void Update() => Note("U");
        void Tick() => Note("T");
    }

    /// <summary>
    /// One row of the frame table. A null action changes nothing at that point, and an empty
    /// Expected means that no hook may reach the object.
    /// </summary>
    public record Frame(string Name, Action<World, GameObject>? Before, Action<World, GameObject>? AfterFirst, string Expected)
    {
        /// <summary>
        /// Gives the test results a readable row name in place of the record's full printout.
        /// </summary>
        public override string ToString() => Name;
    }

    // Two frames of one physics step each. Before runs after the object is added, AfterFirst between the frames.
    public static TheoryData<Frame> FrameCases => new()
    {
        new("an active object", null, null, "S1 F1 U1 F2 U2"),
        new("inactive from the start", (w, go) => go.SetActive(false), null, ""),
        new("made inactive", null, (w, go) => go.SetActive(false), "S1 F1 U1"),
        new("under a parent made inactive", (w, go) => { var p = w.Add(new GameObject("parent")); go.SetParent(p); },
            (w, go) => go.Parent!.SetActive(false), "S1 F1 U1"),
        new("destroyed", null, (w, go) => w.Destroy(go), "S1 F1 U1"),
        new("destroyed with no delay", null, (w, go) => w.Destroy(go, 0), "S1 F1 U1"),
        new("destroyed before its set-up", (w, go) => w.Destroy(go), null, ""),
        new("under a parent destroyed", (w, go) => { var p = w.Add(new GameObject("parent")); go.SetParent(p); },
            (w, go) => w.Destroy(go.Parent!), "S1 F1 U1"),
        new("a call due in the next frame", null, (w, go) => go.GetComponent<Recorder>()!.Invoke("Tick", 0.02f), "S1 F1 U1 F2 T2 U2"),
        new("a call on an object then destroyed", null, (w, go) => { go.GetComponent<Recorder>()!.Invoke("Tick", 0.02f); w.Destroy(go); }, "S1 F1 U1"),
        new("a call on an object made inactive", null, (w, go) => { go.GetComponent<Recorder>()!.Invoke("Tick", 0.02f); go.SetActive(false); }, "S1 F1 U1 T2"),
        new("paused", null, (w, go) => w.Time.TimeScale = 0, "S1 F1 U1 U2"),
    };

    /// <summary>
    /// Plays a row's two frames and compares the timeline. Two rows are easy to get wrong: a
    /// scheduled call still reaches an object made inactive, giving T2 without U2, and a paused
    /// world still runs Update but no physics step.
    /// </summary>
    [Theory, MemberData(nameof(FrameCases))]
    public void What_the_frame_loop_gives_an_object(Frame c)
    {
        var world = TestWorld.Create(out var log);
        var recorder = new Recorder();
        var go = world.Add(TestWorld.Object("recorded", recorder));
        // The object is in the world but no frame has run, so a change made here comes before its
        // Start.
        c.Before?.Invoke(world, go);
        world.Step(GameTime.FixedDeltaTime);
        c.AfterFirst?.Invoke(world, go);
        world.Step(GameTime.FixedDeltaTime);
        Assert.Equal(c.Expected, string.Join(" ", recorder.Seen));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// No frame runs after the Destroy: a delay of 0 must act like no delay and not wait in the
    /// queue for the next frame.
    /// </summary>
    [Fact]
    public void Destroy_with_no_delay_marks_the_object_at_once()
    {
        var world = TestWorld.Create();
        var go = world.Add(TestWorld.Object("shot"));
        go.Tag = "shot";
        world.Frames(1);
        world.Destroy(go, 0);
        Assert.True(go.IsDestroyed);
        Assert.Null(world.FindWithTag("shot"));
    }

    [Fact]
    public void Tag_look_ups_skip_destroyed_objects_and_those_under_a_destroyed_or_inactive_parent()
    {
        var world = TestWorld.Create();
        // Builds a parent with one tagged child. The parent has the tag only on request, so two of
        // the trees test the child's state through an untagged parent.
        GameObject Tree(string parent, bool tagParent)
        {
            var root = new GameObject(parent) { Tag = tagParent ? "alien" : null };
            new GameObject(parent + "Child") { Tag = "alien" }.SetParent(root);
            return world.Add(root);
        }
        var gone = Tree("gone", tagParent: true);
        var hiddenParent = Tree("hidden", tagParent: false);
        var doomedParent = Tree("doomed", tagParent: false);
        // Three tagged children and one tagged parent make four.
        Assert.Equal(4, world.CountWithTag("alien"));
        hiddenParent.SetActive(false);
        world.Destroy(gone);
        world.Destroy(doomedParent);

        // No frame has run since the changes, so the look-ups have to judge each object and its
        // parents as they are now.
        Assert.Null(world.FindWithTag("alien"));
        Assert.Equal(0, world.CountWithTag("alien"));
        // Starts with an old entry, which must be gone afterwards even though nothing is found.
        var all = new List<GameObject> { gone };
        world.FindAllWithTag("alien", all);
        Assert.Empty(all);
    }

    /// <summary>
    /// With a rate of 0 and a burst that fills the maximum, the same four particles can be compared
    /// by index before and after.
    /// </summary>
    [Fact]
    public void Particles_move_with_the_frames_and_stand_still_while_paused()
    {
        var world = TestWorld.Create();
        var settings = new ParticleSettings { Burst = 4, MaxParticles = 4, Rate = 0 };
        var go = world.Add(new GameObject("sparks") { Particles = new ParticleEmitter { Settings = settings } });
        // ToArray takes a copy, so the later frame cannot change the positions being compared
        // with.
        var before = go.Particles!.Alive.ToArray();
        world.Frames(1, 0.1f);
        Assert.Equal(0.1f, go.Particles.Age, 1e-6f);
        Assert.All(Enumerable.Range(0, before.Length), i => Assert.NotEqual(before[i].Position, go.Particles.Alive[i].Position));
        var moved = go.Particles.Alive.ToArray();
        world.Time.TimeScale = 0;
        world.Frames(3, 0.1f);
        Assert.Equal(moved, go.Particles.Alive.ToArray());
    }

    /// <summary>
    /// Throws from the one hook named in failIn and passes quietly through the others, so a single
    /// class serves all the rows.
    /// </summary>
    sealed class Faulty : Component
    {
        public string failIn = "";
        public int updates;
        void Fail(string hook) { if (failIn == hook) throw new InvalidOperationException("broken " + hook); }
        public override void Start() => Fail("Start");
        public override void FixedUpdate() => Fail("FixedUpdate");
        /// <summary>
        /// Counts before it throws, so a failing Update is still recorded as having been called.
        /// </summary>
        public override void Update() { updates++; Fail("Update"); }
        public override void OnTriggerEnter(GameObject other) => Fail("OnTriggerEnter");
        void Tick() => Fail("Tick");
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("OnTriggerEnter")]
    [InlineData("Tick")]
    public void A_failing_hook_is_logged_with_its_object_and_counted_and_the_frame_goes_on(string hook)
    {
        var world = TestWorld.Create(out var log);
        world.Physics.Contacts.Allow(0, 1);
        var faulty = new Faulty { failIn = hook };
        var healthy = new Recorder();
        world.Add(TestWorld.Circle("broken", 0, Vector2.Zero, 0.5f, faulty));
        world.Add(TestWorld.Circle("fine", 1, Vector2.Zero, 0.5f, healthy));
        // Scheduled in each row, but it matters just for "Tick"; in the others the call runs
        // without failing.
        faulty.Invoke("Tick", 0.02f);
        world.Step(GameTime.FixedDeltaTime);
        world.Step(GameTime.FixedDeltaTime);

        Assert.True(world.ExceptionCount >= 1);
        // In a run this short each exception also has its own log entry.
        Assert.Equal(world.ExceptionCount, log.Errors.Count);
        Assert.Contains($"Faulty.{hook} on \"broken\"", log.Errors[0]);
        Assert.Contains("broken " + hook, log.Errors[0]);
        // The neighbour's timeline must be complete, whichever hook of the broken object failed.
        Assert.Equal("S1 F1 U1 F2 U2", string.Join(" ", healthy.Seen));
        // Holds for the "Start" row too: an object whose set-up threw still gets its Updates.
        Assert.Equal(2, faulty.updates);
    }

    /// <summary>
    /// AddSceneObject holds Awake back so that scene objects wake together in AwakeScene, children
    /// included. A part added later wakes inside AddComponent, and the following frame wakes
    /// nothing again.
    /// </summary>
    [Fact]
    public void Scene_objects_wake_once_when_the_scene_is_in_place_and_added_parts_wake_at_once()
    {
        var world = TestWorld.Create();
        var inScene = new Thing();
        var child = new Thing();
        var root = TestWorld.Object("root", inScene);
        TestWorld.Object("child", child).SetParent(root);
        world.AddSceneObject(root);
        Assert.Equal((0, 0), (inScene.awakes, child.awakes));
        world.AwakeScene();
        Assert.Equal((1, 1), (inScene.awakes, child.awakes));

        var late = root.AddComponent(new Thing());
        Assert.Equal(1, late.awakes);
        Assert.Null(TestWorld.Object("bare").GetComponent<Thing>());
        world.Frames(1);
        Assert.Equal((1, 1, 1), (inScene.awakes, child.awakes, inScene.starts));
    }

    /// <summary>Adds a "thing" to its own live object from Update, a scheduled call or a contact.</summary>
    sealed class Adder : Component
    {
        public string from = "";
        public Thing? added;
        /// <summary>
        /// Remembers the frame of the addition, so that the test can state the start relative to
        /// it.
        /// </summary>
        public long addedAt = -1;

        public override void Start()
        {
            if (from == "call") Invoke(nameof(AddThing), 0.25f);
        }
        public override void Update()
        {
            if (from == "update" && added == null) AddThing();
        }
        public override void OnTriggerEnter(GameObject other)
        {
            if (from == "contact" && added == null) AddThing();
        }
        /// <summary>
        /// Public because the "between frames" row calls it from the test and not from a hook.
        /// </summary>
        public void AddThing()
        {
            added = GameObject.AddComponent(new Thing());
            addedAt = World.Time.FrameCount;
        }
    }

    // A part added to a live object is set up like one that came with a new object: after a
    // physics step it was added in, else at the start of the next frame; always before its frames.
    [Theory]
    [InlineData("update", 1)]
    [InlineData("call", 1)]
    [InlineData("contact", 0)]
    [InlineData("between frames", 1)]
    public void A_part_added_to_a_live_object_is_set_up_once_before_its_first_frame(string from, int framesLater)
    {
        var world = TestWorld.Create(out var log);
        world.Physics.Contacts.Allow(0, 1);
        var adder = new Adder { from = from };
        world.Add(TestWorld.Circle("adder", 0, Vector2.Zero, 0.5f, adder));
        world.Add(TestWorld.Circle("target", 1, Vector2.Zero));
        // Half a second covers the "update", "call" and "contact" rows, so just the last row still
        // has to add its part by hand.
        world.Frames(2);
        if (from == "between frames") adder.AddThing();

        world.Frames(3);
        var thing = adder.added!;
        Assert.Equal((1, 1), (thing.awakes, thing.starts));
        // A contact falls in the physics step, which is followed by another set-up in the same
        // frame, hence 0. The other three come too late for that and wait for the next frame,
        // hence 1.
        Assert.Equal(adder.addedAt + framesLater, thing.startFrame);
        Assert.Equal(thing.startFrame, thing.firstUpdateFrame);
        Assert.True(thing.fixedUpdates > 0);
        Assert.False(thing.updatedBeforeStart);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Both parts are added between frames, one to an object that may wake again and one to an
    /// object that will not. Waking the first shows that its Start was put off, not dropped.
    /// </summary>
    [Fact]
    public void A_part_added_to_an_inactive_object_waits_for_it_and_one_added_to_a_destroyed_object_never_starts()
    {
        var world = TestWorld.Create();
        var sleeper = world.Add(TestWorld.Object("sleeper"));
        var doomed = world.Add(TestWorld.Object("doomed"));
        sleeper.SetActive(false);
        world.Frames(1);
        var waiting = sleeper.AddComponent(new Thing());
        world.Destroy(doomed);
        var lost = doomed.AddComponent(new Thing());
        world.Frames(2);
        Assert.Equal((0, 0, 0), (waiting.starts, waiting.updates, lost.starts));

        sleeper.SetActive(true);
        world.Frames(1);
        Assert.Equal((1, 1), (waiting.starts, waiting.updates));
        Assert.Equal((0, 0), (lost.starts, lost.updates));
    }

    /// <summary>
    /// The counterpart of spawning in Update: the contact comes early enough in frame 1 for the
    /// copy to get its Start and its first Update there.
    /// </summary>
    [Fact]
    public void An_object_spawned_in_a_contact_is_set_up_and_runs_its_frame_in_that_same_frame()
    {
        var world = TestWorld.Create();
        world.Physics.Contacts.Allow(0, 1);
        TestWorld.Template<Thing>(world, "thing");
        var spawner = new Spawner { from = "contact" };
        world.Add(TestWorld.Circle("spawner", 0, Vector2.Zero, 0.5f, spawner));
        world.Add(TestWorld.Circle("target", 1, Vector2.Zero));
        world.Step(GameTime.FixedDeltaTime);
        var made = spawner.made!;
        Assert.Equal((1L, 1L), (made.startFrame, made.firstUpdateFrame));
    }

    /// <summary>
    /// The gun's sound is started by hand and the blast's by PlayOnAwake. When their objects are
    /// removed the first must stop, while the second plays on without its object.
    /// </summary>
    [Fact]
    public void Removal_takes_the_ui_element_with_it_and_stops_a_sound_unless_it_is_an_effect_s_own()
    {
        var world = TestWorld.Create();
        var clip = new AudioClip("bang", 5f);
        var label = world.Add(new GameObject("label") { Ui = new UiText { Text = "hi" } });
        var gun = world.Add(new GameObject("gun") { Audio = new AudioSource { Clip = clip } });
        var blast = world.Add(new GameObject("blast") { Audio = new AudioSource { Clip = clip, PlayOnAwake = true } });
        gun.Audio!.Play();
        Assert.True(blast.Audio!.IsPlaying);
        world.Destroy(label);
        world.Destroy(gun);
        world.Destroy(blast);
        world.Frames(1, 0.1f);
        Assert.DoesNotContain(label.Ui, world.Ui.Elements);
        Assert.False(gun.Audio.IsPlaying);
        Assert.True(blast.Audio.IsPlaying);
        // The highest number of objects alive at one time, so it stays at 3 after all three are
        // gone.
        Assert.Equal(3, world.MaxLiveObjects);
    }
}
