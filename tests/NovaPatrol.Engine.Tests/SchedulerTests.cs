using System.Numerics;

namespace NovaPatrol.Engine.Tests;

public class SchedulerTests
{
    /// <summary>Methods called by name; each notes "name@frame" so a case reads as the frames its calls ran in.</summary>
    sealed class Timed : Component
    {
        public readonly List<string> Ran = new();
        void Note(string name) => Ran.Add($"{name}@{World.Time.FrameCount}");

        void A() => Note("A");
        void B() => Note("B");
        void C() => Note("C");
        void CancelA() { Note("CancelA"); CancelInvoke(nameof(A)); }
        void Chain() { Note("Chain"); Invoke(nameof(A), 0); }
        void SelfChain() { Note("Self"); Invoke(nameof(SelfChain), 0); }
        void Die() { Note("Die"); Destroy(GameObject); }
        void Pause() { Note("Pause"); World.Time.TimeScale = 0; }
        public bool chainFromStep;
        public override void FixedUpdate()
        {
            if (!chainFromStep) return;
            chainFromStep = false;
            Invoke(nameof(A), 0);
        }
    }

    /// <summary>A copy spawned from a template, with a call pending when it was destroyed.</summary>
    sealed class Pooled : Component
    {
        public int ticks;
        void Tick() => ticks++;
    }

    public record Case(string Name, Action<Component> Schedule, int Frames, string Expected, Action<int, World>? BeforeFrame = null)
    {
        public override string ToString() => Name;
    }

    // Frames are 0.25 s, so the call due at 0.5 s runs in frame 2.
    public static TheoryData<Case> Cases => new()
    {
        new("first delay", c => c.Invoke("A", 0.5f), 6, "A@2"),
        new("no delay runs in the next frame", c => c.Invoke("A", 0), 3, "A@1"),
        new("a delay between frames runs at the first frame past it", c => c.Invoke("A", 0.3f), 3, "A@2"),
        new("repeats", c => c.InvokeRepeating("A", 0.5f, 0.5f), 6, "A@2 A@4 A@6"),
        new("a repeat faster than the frames catches up", c => c.InvokeRepeating("A", 0.25f, 0.125f), 3, "A@1 A@2 A@2 A@3 A@3"),
        // Due at 0.125, 0.5, 0.875, 1.25, 1.625, 2.0: counted from the due time, not from when the frame ran it.
        new("repeats keep their rhythm", c => c.InvokeRepeating("A", 0.125f, 0.375f), 8, "A@1 A@2 A@4 A@5 A@7 A@8"),
        new("cancel drops every pending call of the name", c =>
        {
            c.Invoke("A", 0.5f); c.InvokeRepeating("A", 0.25f, 0.25f); c.Invoke("B", 0.75f);
            c.CancelInvoke("A");
        }, 4, "B@3"),
        new("cancel from a call stops a repeat", c => { c.InvokeRepeating("A", 0.25f, 0.25f); c.Invoke("CancelA", 0.6f); }, 6, "A@1 A@2 CancelA@3"),
        new("cancel all", c => { c.Invoke("A", 0.25f); c.Invoke("B", 0.25f); c.CancelInvoke(); }, 2, ""),
        new("same due time runs in schedule order", c => { c.Invoke("B", 0.5f); c.Invoke("A", 0.5f); c.Invoke("C", 0.5f); }, 3, "B@2 A@2 C@2"),
        new("due order within one frame", c => { c.Invoke("A", 0.5f); c.Invoke("B", 0.3f); c.Invoke("C", 0.26f); }, 3, "C@2 B@2 A@2"),
        new("time scale 0 holds the calls", c => c.Invoke("A", 0.5f), 8, "A@6",
            (frame, w) => w.Time.TimeScale = frame is >= 1 and <= 4 ? 0 : 1),
        new("a call made with no delay while paused waits for the game to run", c => { c.World.Time.TimeScale = 0; c.Invoke("A", 0); }, 5, "A@4",
            (frame, w) => w.Time.TimeScale = frame <= 3 ? 0 : 1),
        new("a call that pauses holds the repeats after it", c => { c.InvokeRepeating("A", 0.25f, 0.25f); c.Invoke("Pause", 0.3f); }, 4, "A@1 Pause@2"),
        new("a destroyed object drops its calls", c => { c.Invoke("A", 0.5f); c.InvokeRepeating("B", 0.25f, 0.25f); }, 4, "B@1",
            (frame, w) => { if (frame == 2) w.Destroy(w.Find("timed")!); }),
        new("calls due after the one that destroys never run", c => { c.Invoke("Die", 0.5f); c.Invoke("A", 0.5f); c.Invoke("B", 0.75f); }, 4, "Die@2"),
        new("a call scheduled by a call runs next frame at the earliest", c => c.Invoke("Chain", 0.25f), 3, "Chain@1 A@2"),
        // A physics step comes before the frame's calls, so what it schedules with no delay runs in the same frame.
        new("a call made in a physics step runs in that frame", c => { }, 3, "A@2",
            (frame, w) => { if (frame == 2) w.Find("timed")!.GetComponent<Timed>()!.chainFromStep = true; }),
        // A repeat's next turn counts as scheduled when it is queued again, after calls made before it.
        new("a repeat's next turn ties after a call made earlier", c => { c.InvokeRepeating("A", 0.25f, 0.25f); c.Invoke("B", 0.5f); }, 2, "A@1 B@2 A@2"),
        new("repeats tied at every turn keep the order they were made in", c => { c.InvokeRepeating("A", 0.25f, 0.25f); c.InvokeRepeating("B", 0.25f, 0.25f); }, 3,
            "A@1 B@1 A@2 B@2 A@3 B@3"),
        new("a call rescheduling itself runs once a frame", c => c.Invoke("SelfChain", 0), 3, "Self@1 Self@2 Self@3"),
        // A repeat of no interval would never leave the frame; it runs once a physics step instead.
        new("a repeat with no interval runs once a physics step", c => c.InvokeRepeating("A", 0.25f, 0), 2,
            "A@1 " + string.Join(" ", Enumerable.Repeat("A@2", 12))),
        // A delay that is not a number (a fault in the caller's sums) would sit first in the queue
        // forever, due at no time, and hold back every call after it: it counts as no delay.
        new("a delay that is not a number counts as none and holds nothing back", c => { c.Invoke("A", float.NaN); c.Invoke("B", 0.5f); }, 3, "A@1 B@2"),
        new("a repeat whose interval is not a number runs once a physics step", c => c.InvokeRepeating("A", 0.25f, float.NaN), 2,
            "A@1 " + string.Join(" ", Enumerable.Repeat("A@2", 12))),
    };

    [Theory, MemberData(nameof(Cases))]
    public void Scheduled_calls(Case c)
    {
        var world = TestWorld.Create(out var log);
        var timed = new Timed();
        world.Add(TestWorld.Object("timed", timed));
        c.Schedule(timed);
        for (int f = 1; f <= c.Frames; f++)
        {
            c.BeforeFrame?.Invoke(f, world);
            world.Step(0.25f);
        }
        Assert.Equal(c.Expected, string.Join(" ", timed.Ran));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_destroyed_copy_s_calls_never_reach_its_next_life_from_the_pool()
    {
        var world = TestWorld.Create();
        TestWorld.Template<Pooled>(world, "copy");
        var first = world.Instantiate("copy", Vector3.Zero, 0);
        var pooled = first.GetComponent<Pooled>()!;
        pooled.Invoke("Tick", 0.5f);
        pooled.InvokeRepeating("Tick", 0.25f, 0.25f);
        world.Destroy(first);
        world.Frames(1);

        var second = world.Instantiate("copy", Vector3.Zero, 0);
        Assert.Same(first, second);
        world.Frames(4);
        Assert.Equal(0, pooled.ticks);
        Assert.False(pooled.IsInvoking("Tick"));
        Assert.Equal(0, world.Scheduler.PendingCount);
    }

    [Fact]
    public void Pending_calls_are_tracked_per_component_and_name()
    {
        var world = TestWorld.Create();
        var a = new Timed();
        var b = new Timed();
        world.Add(TestWorld.Object("a", a));
        world.Add(TestWorld.Object("b", b));
        a.InvokeRepeating("A", 0.25f, 0.25f);
        b.InvokeRepeating("A", 0.25f, 0.25f);
        b.Invoke("B", 1f);

        a.CancelInvoke("A");
        Assert.False(a.IsInvoking("A"));
        Assert.True(b.IsInvoking("A"));
        world.Frames(2);
        Assert.Empty(a.Ran);
        Assert.Equal("A@1 A@2", string.Join(" ", b.Ran));
        Assert.True(b.IsInvoking("B"));
        world.Frames(2);
        Assert.False(b.IsInvoking("B"));
        Assert.True(b.IsInvoking("A"));
    }

    [Fact]
    public void A_name_that_is_no_method_fails_at_the_call_site()
    {
        var world = TestWorld.Create();
        var timed = new Timed();
        world.Add(TestWorld.Object("timed", timed));
        Assert.Throws<ArgumentException>(() => timed.Invoke("NoSuchMethod", 1));
        Assert.Equal(0, world.Scheduler.PendingCount);
    }
}
