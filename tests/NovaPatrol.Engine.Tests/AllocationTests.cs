using System.Numerics;

namespace NovaPatrol.Engine.Tests;

/// <summary>The frame loop's hot paths allocate nothing once the pools and buffers have grown.</summary>
public class AllocationTests
{
    sealed class Busy : Component
    {
        public int touches;
        void Again() => Invoke(nameof(Again), 0.05f);
        void Tick() { }
        public override void Start()
        {
            Invoke(nameof(Again), 0.05f);
            InvokeRepeating(nameof(Tick), 0.01f, 0.1f);
        }
        public override void Update() => GameObject.Body!.AngularVelocity = 30;
        public override void FixedUpdate() { }
        public override void OnTriggerEnter(GameObject other) => touches++;
        public override void OnTriggerStay(GameObject other) => touches++;
    }

    /// <summary>Spawns a short-lived copy every frame, as the game does with shots and effects.</summary>
    sealed class Spawner : Component
    {
        readonly List<GameObject> found = new();
        int frame;
        public override void Update()
        {
            var shot = Instantiate("shot", new Vector3(frame % 7 - 3, 0, 0), 90);
            shot.Body!.Velocity = new Vector2(0, 5);
            Destroy(shot, 0.2f);
            World.FindAllWithTag("shot", found);
            frame++;
        }
    }

    /// <summary>
    /// The fewest bytes allocated over three windows of <paramref name="times"/> runs. A fault that
    /// allocates per frame shows in every window; the runtime's own one-off work on this thread (a
    /// method moving to its optimised code mid-window on a busy machine) shows in one at most.
    /// </summary>
    static long Allocated(Action run, int times)
    {
        run();
        long fewest = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < times; i++) run();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }

    [Fact]
    public void Frames_with_bodies_contacts_calls_and_pooled_spawns_allocate_nothing()
    {
        var world = TestWorld.Create(out var log);
        world.Physics.Contacts.AddLayer("a");
        world.Physics.Contacts.AddLayer("b");
        world.Physics.Contacts.Allow("a", "b");
        TestWorld.Template<Busy>(world, "shot", plan =>
        {
            plan.Tag = "shot";
            plan.Layer = "a";
            plan.Body = true;
            plan.Collider = new Collider { Radius = 0.2f };
        });
        var random = new GameRandom(4);
        for (int i = 0; i < 300; i++)
        {
            var go = TestWorld.Circle($"o{i}", i % 2, new Vector2(random.Range(-7f, 7f), random.Range(-10f, 10f)), 0.4f, new Busy());
            go.Body = new Body2D { Velocity = new Vector2(random.Range(-1f, 1f), random.Range(-1f, 1f)) };
            world.Add(go);
        }
        world.Add(TestWorld.Object("spawner", new Spawner()));
        // A service callback waiting its turn, as the ads stand-in leaves one.
        world.Post(() => { }, 1000);
        // Long enough for every pool, queue and buffer to reach its size.
        for (int i = 0; i < 300; i++) world.Step(1f / 60);

        Assert.Equal(0, Allocated(() => world.Step(1f / 60), 300));
        Assert.Empty(log.Errors);
        Assert.True(world.Physics.LastContactCount > 0);
    }

    [Fact]
    public void A_physics_step_of_a_crowd_allocates_nothing()
    {
        var world = TestWorld.Create();
        world.Physics.Contacts.Allow(0, 1);
        var objects = new List<GameObject>();
        var random = new GameRandom(9);
        for (int i = 0; i < 1000; i++)
        {
            var go = i % 5 == 0
                ? TestWorld.Box($"b{i}", i % 2, new Vector2(random.Range(-7.5f, 7.5f), random.Range(-10.7f, 10.7f)), new Vector2(1, 0.3f), random.Range(0f, 360f))
                : TestWorld.Circle($"c{i}", i % 2, new Vector2(random.Range(-7.5f, 7.5f), random.Range(-10.7f, 10.7f)), 0.3f);
            go.Body = new Body2D { Velocity = new Vector2(random.Range(-5f, 5f), random.Range(-5f, 5f)) };
            objects.Add(world.Add(go));
        }
        float dt = GameTime.FixedDeltaTime;
        void Step()
        {
            world.Physics.Integrate(objects, dt);
            dt = -dt;
            world.Physics.FindContacts(objects);
        }
        for (int i = 0; i < 10; i++) Step();
        Assert.Equal(0, Allocated(Step, 200));
        Assert.True(world.Physics.LastContactCount > 100);
    }
}
