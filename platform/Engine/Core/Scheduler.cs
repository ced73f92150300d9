namespace NovaPatrol.Engine;

/// <summary>
/// The scheduled calls of all components, on game time. Due calls run in due order, ties in the
/// order they were scheduled. A call scheduled while calls run waits for the next frame at the
/// earliest, so a call that schedules another with no delay cannot loop within one frame.
/// </summary>
public sealed class Scheduler
{
    const int StartingRoom = 256;
    readonly DueQueue<ScheduledCall> queue = new(StartingRoom);
    readonly Stack<ScheduledCall> pool = new(StartingRoom);
    readonly List<ScheduledCall> heldBack = new();
    readonly World world;
    long nextSeq;
    bool running;

    internal Scheduler(World world)
    {
        this.world = world;
        // Stocked up front: every spawned shot and ship schedules calls, and the first waves would
        // otherwise make each of these anew while the pool is still empty.
        for (int i = 0; i < StartingRoom; i++) pool.Push(new ScheduledCall());
    }

    /// <summary>Calls still to run (cancelled ones excluded once they surface).</summary>
    public int PendingCount { get; private set; }

    internal void Schedule(Component owner, string method, float delay, float interval, bool repeat)
    {
        if (owner.GameObject.IsDestroyed) return;
        var call = pool.Count > 0 ? pool.Pop() : new ScheduledCall();
        call.Owner = owner;
        call.Name = method;
        call.Method = MethodTable.Get(owner.GetType(), method);
        // Written so that a delay or interval that is not a number counts as none: a due time of NaN
        // would stay first in the queue and hold back every call after it.
        call.Due = world.Time.Time + (delay > 0 ? delay : 0f);
        call.Interval = interval > 0 ? interval : 0f;
        call.Repeat = repeat;
        call.Cancelled = false;
        call.Seq = nextSeq++;
        call.MinFrame = running ? world.Time.FrameCount + 1 : world.Time.FrameCount;
        owner.pendingCalls.Add(call);
        queue.Enqueue(call, call.Due, call.Seq);
        PendingCount++;
    }

    /// <summary>Cancels the owner's pending calls of one name, or all of them when name is null.</summary>
    internal static void Cancel(Component owner, string? method)
    {
        var list = owner.pendingCalls;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var call = list[i];
            if (method != null && !string.Equals(call.Name, method, StringComparison.Ordinal)) continue;
            call.Cancelled = true;
            list.RemoveAt(i);
        }
    }

    /// <summary>Runs every call due at the current game time.</summary>
    internal void RunDue()
    {
        double now = world.Time.Time;
        long frame = world.Time.FrameCount;
        running = true;
        try
        {
            // Paused means held: not even a call made with no delay, nor the rest of a batch a call paused.
            while (world.Time.TimeScale > 0 && queue.TryPeek(out var call, out double due) && due <= now)
            {
                queue.Dequeue();
                if (call.Cancelled || call.Owner.GameObject.IsDestroyed)
                {
                    Release(call);
                    continue;
                }
                if (call.MinFrame > frame)
                {
                    heldBack.Add(call);
                    continue;
                }
                if (call.Repeat)
                {
                    // Repeats keep their rhythm from the due time, not from when the frame got to them.
                    call.Due += call.Interval > 0 ? call.Interval : GameTime.FixedDeltaTime;
                    call.Seq = nextSeq++;
                    queue.Enqueue(call, call.Due, call.Seq);
                }
                else
                {
                    call.Owner.pendingCalls.Remove(call);
                    PendingCount--;
                }
                world.RunHook(call.Owner, call.Method, call.Name);
                if (!call.Repeat) Recycle(call);
            }
        }
        finally
        {
            running = false;
            for (int i = 0; i < heldBack.Count; i++) queue.Enqueue(heldBack[i], heldBack[i].Due, heldBack[i].Seq);
            heldBack.Clear();
        }
    }

    /// <summary>Drops every pending call of a destroyed object's components.</summary>
    internal void DropAll(GameObject target)
    {
        for (int i = 0; i < target.components.Count; i++) Cancel(target.components[i], null);
    }

    void Release(ScheduledCall call)
    {
        PendingCount--;
        // A cancelled call may still be listed if the owner was destroyed without a cancel.
        call.Owner.pendingCalls.Remove(call);
        Recycle(call);
    }

    void Recycle(ScheduledCall call)
    {
        call.Owner = null!;
        call.Method = null!;
        pool.Push(call);
    }
}
