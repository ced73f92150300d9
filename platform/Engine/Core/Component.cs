using System.Numerics;

namespace NovaPatrol.Engine;

/// <summary>
/// Base of every behaviour. The world calls the hooks at fixed moments of the frame; scheduled calls
/// name one of the component's own methods (use nameof) and are resolved once per type, never by
/// reflection per call.
/// </summary>
public abstract class Component
{
    internal readonly List<ScheduledCall> pendingCalls = new(0);
    internal bool started;
    /// <summary>The frame hooks this component's class overrides; the frame loop calls no others.</summary>
    internal readonly FrameHooks hooks;

    protected Component() => hooks = FrameHooksOf.Type(GetType());

    public GameObject GameObject { get; internal set; } = null!;
    public World World => GameObject.World ?? throw new InvalidOperationException($"{GameObject.Name} is not in a world");

    // ---- hooks ----

    /// <summary>Once, when the object is created (at scene load, or inside Instantiate).</summary>
    public virtual void Awake() { }
    /// <summary>Set-up: once, after the code that created the object has returned, before its first frame.</summary>
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void OnTriggerEnter(GameObject other) { }
    public virtual void OnTriggerStay(GameObject other) { }

    // ---- shortcuts used all over the game code ----

    public Vector3 Position { get => GameObject.Position; set => GameObject.Position = value; }
    public GameTime Time => World.Time;
    public InputState Input => World.Input;
    public GameRandom Random => World.Random;

    public GameObject Instantiate(string template, Vector3 position, float rotation) => World.Instantiate(template, position, rotation);
    public GameObject Instantiate(Template template, Vector3 position, float rotation) => World.Instantiate(template, position, rotation);
    public void Destroy(GameObject target) => World.Destroy(target);
    public void Destroy(GameObject target, float delay) => World.Destroy(target, delay);

    // ---- scheduled calls ----

    /// <summary>Calls the named method once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string method, float delay) => World.Scheduler.Schedule(this, method, delay, 0, repeat: false);

    /// <summary>Calls the named method after <paramref name="first"/> seconds, then every <paramref name="interval"/>.</summary>
    public void InvokeRepeating(string method, float first, float interval) => World.Scheduler.Schedule(this, method, first, interval, repeat: true);

    /// <summary>Cancels every pending call of that name on this component.</summary>
    public void CancelInvoke(string method) => Scheduler.Cancel(this, method);

    /// <summary>Cancels every pending call on this component.</summary>
    public void CancelInvoke() => Scheduler.Cancel(this, null);

    public bool IsInvoking(string method)
    {
        for (int i = 0; i < pendingCalls.Count; i++)
            if (string.Equals(pendingCalls[i].Name, method, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Game time left until the next pending call of that name, or null when none is pending.</summary>
    public double? InvokeDueIn(string method)
    {
        double? soonest = null;
        for (int i = 0; i < pendingCalls.Count; i++)
        {
            var call = pendingCalls[i];
            if (!string.Equals(call.Name, method, StringComparison.Ordinal)) continue;
            double left = Math.Max(0, call.Due - World.Time.Time);
            if (soonest is not double s || left < s) soonest = left;
        }
        return soonest;
    }
}
