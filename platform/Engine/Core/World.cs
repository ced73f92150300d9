using System.Numerics;

namespace NovaPatrol.Engine;

/// <summary>
/// The running scene: its objects, templates, clocks, physics, UI, input and services, and the
/// frame loop that calls the components in a fixed order:
/// set-up of new objects; the physics steps due (each: FixedUpdate, move bodies, contacts, set-up of
/// what those spawned); scheduled calls due; pointer events of the UI; Update; removal of destroyed
/// objects, which go back to their template's pool.
/// </summary>
public sealed class World
{
    readonly List<GameObject> objects = new(512);
    readonly List<Component> pendingStart = new(64);
    readonly List<Component> startBatch = new(64);
    readonly Dictionary<string, GameObject> sceneObjects = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<GameObject>> tagged = new(StringComparer.Ordinal);
    readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    readonly DueQueue<GameObject> delayedDestroy = new(64);
    readonly List<(double Due, Action Action)> posted = new();
    readonly List<Action> postedDue = new();
    readonly object postedGate = new();
    double accumulator;
    long nextSerial = 1;
    int nextColliderId = 1;
    bool removedThisFrame;

    public World(ulong seed = 0, Services? services = null)
    {
        Random = new GameRandom(seed);
        Services = services ?? new Services();
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public GameRandom Random { get; }
    public Services Services { get; }
    public Scheduler Scheduler { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    /// <summary>The view's shake and how strongly flashes show: looks only.</summary>
    public ViewEffects View { get; } = new();
    /// <summary>The clips the data refers to by name; the scene loader sets them.</summary>
    public IClipLibrary Clips { get; set; } = NoClips.Instance;
    public IAudioSink Audio => Services.Audio;
    public IErrorLog Log => Services.Log;

    /// <summary>Every object in the world, roots and children, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects;
    public IReadOnlyDictionary<string, Template> Templates => templates;
    public int LiveObjects => objects.Count;
    public int MaxLiveObjects { get; private set; }
    public int ExceptionCount { get; private set; }
    public int SpawnCount { get; private set; }
    /// <summary>Full collections the game asked for (between levels).</summary>
    public int CollectionRequests { get; private set; }
    /// <summary>When false, a collection request is only counted (benchmarks keep their own rhythm).</summary>
    public bool HonourCollectionRequests { get; set; } = true;

    /// <summary>
    /// The game's state of this world, made current now and whenever the world runs the game's code
    /// (its scene's wake-up, objects added, every frame). A world without one leaves the thread's as it is.
    /// </summary>
    public IWorldState? State
    {
        get => state;
        set { state = value; value?.MakeCurrent(); }
    }
    IWorldState? state;

    /// <summary>Makes this world's state the current one, for code of the game run between frames (drivers, hosts).</summary>
    public void MakeCurrent() => state?.MakeCurrent();

    // ---- building ----

    public void AddTemplate(Template template) => templates[template.Name] = template;

    public Template GetTemplate(string name) =>
        templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"no template named \"{name}\"");

    /// <summary>Adds a scene object (and its children) built elsewhere; Awake runs when <see cref="AwakeScene"/> is called.</summary>
    public GameObject AddSceneObject(GameObject go)
    {
        RegisterNames(go);
        Attach(go, startNow: false);
        return go;
    }

    void RegisterNames(GameObject go)
    {
        sceneObjects.TryAdd(go.Name, go);
        for (int i = 0; i < go.children.Count; i++) RegisterNames(go.children[i]);
    }

    /// <summary>Adds a ready-made object at run time (tests, fixtures): Awake now, Start before its first frame.</summary>
    public GameObject Add(GameObject go)
    {
        state?.MakeCurrent();
        RegisterNames(go);
        Attach(go, startNow: true);
        return go;
    }

    internal int NewColliderId() => nextColliderId++;

    void Attach(GameObject go, bool startNow)
    {
        go.World = this;
        go.InWorld = true;
        go.IsDestroyed = false;
        go.Serial = nextSerial++;
        if (go.Collider != null) go.Collider.Id = NewColliderId();
        if (go.Audio != null) { go.Audio.World = this; go.Audio.Owner = go; }
        if (go.Ui != null) { go.Ui.Owner = go; Ui.Add(go.Ui); }
        if (go.Particles != null) go.Particles.Restart(Flat(go.Position), go.Rotation, go.Serial);
        objects.Add(go);
        if (objects.Count > MaxLiveObjects) MaxLiveObjects = objects.Count;
        if (go.Tag != null) Bucket(go.Tag).Add(go);
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            c.GameObject = go;
            c.started = false;
            pendingStart.Add(c);
        }
        for (int i = 0; i < go.children.Count; i++)
        {
            var child = go.children[i];
            // The root's AwakeTree wakes the whole tree once.
            if (child.Parent == go) Attach(child, startNow: false);
        }
        if (startNow) AwakeTree(go);
    }

    /// <summary>Runs Awake of every scene object, in scene order, once the whole scene is in place.</summary>
    public void AwakeScene()
    {
        state?.MakeCurrent();
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            for (int c = 0; c < go.components.Count; c++) AwakeComponent(go.components[c]);
            if (go.Audio is { PlayOnAwake: true } a) a.Play();
        }
    }

    void AwakeTree(GameObject go)
    {
        for (int c = 0; c < go.components.Count; c++) AwakeComponent(go.components[c]);
        if (go.Audio is { PlayOnAwake: true } a) a.Play();
        for (int i = 0; i < go.children.Count; i++) AwakeTree(go.children[i]);
    }

    internal void AwakeComponent(Component c) => RunHook(c, AwakeCall, "Awake");

    internal void AddToLiveObject(Component c)
    {
        c.started = false;
        pendingStart.Add(c);
        AwakeComponent(c);
    }

    static readonly Action<Component> AwakeCall = static c => c.Awake();
    static readonly Action<Component> StartCall = static c => c.Start();

    // ---- spawning and destroying ----

    public GameObject Instantiate(string template, Vector3 position, float rotation) =>
        Instantiate(GetTemplate(template), position, rotation);

    /// <summary>
    /// Spawns a copy of a template named "template(Clone)". The copy's Awake runs now, its set-up
    /// (Start) after the calling code has returned, so the caller can fill its fields first.
    /// </summary>
    public GameObject Instantiate(Template template, Vector3 position, float rotation)
    {
        GameObject go;
        if (template.pool.Count > 0)
        {
            go = template.pool.Pop();
            ObjectBuilder.Reset(go, template.Def, Clips);
        }
        else
        {
            go = ObjectBuilder.BuildClone(template, this);
        }
        go.Name = template.CloneName;
        go.Template = template;
        go.LocalPosition = position;
        go.LocalRotation = rotation;
        SpawnCount++;
        Attach(go, startNow: true);
        return go;
    }

    /// <summary>
    /// Builds copies of a template into its pool until it holds <paramref name="count"/>, so the
    /// spawns of the first waves recycle instead of building (and allocating) mid-play. The copies
    /// never enter the world: no serial, collider id or spawn is used up, so play is unchanged.
    /// </summary>
    public void FillPool(Template template, int count)
    {
        while (template.pool.Count < count) template.pool.Push(ObjectBuilder.BuildClone(template, this));
    }

    /// <summary>Marks the object (and its children) destroyed now; it leaves the world at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed || !go.InWorld) return;
        MarkDestroyed(go);
        removedThisFrame = true;
    }

    void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        Scheduler.DropAll(go);
        if (go.Audio != null && go.Audio.IsPlaying && !go.Audio.PlayOnAwake) go.Audio.Stop();
        for (int i = 0; i < go.children.Count; i++) if (!go.children[i].IsDestroyed) MarkDestroyed(go.children[i]);
    }

    /// <summary>Destroys the object after that many seconds of game time (unless it is gone by then).</summary>
    public void Destroy(GameObject go, float delay)
    {
        // Not "delay <= 0": a delay that is not a number destroys now rather than queueing a due time
        // that is never reached and holds back every delayed destroy after it.
        if (!(delay > 0)) { Destroy(go); return; }
        if (go.IsDestroyed) return;
        delayedDestroy.Enqueue(go, Time.Time + delay, go.Serial);
    }

    /// <summary>The game time at which a delayed destroy of <paramref name="go"/> falls, if one is pending.</summary>
    internal bool TryDestroyDue(GameObject go, out double due) => delayedDestroy.TryFind(go, go.Serial, out due);

    // ---- finding ----

    /// <summary>A scene object by exact name (spawned copies are not named scene objects).</summary>
    public GameObject? Find(string name) =>
        sceneObjects.TryGetValue(name, out var go) && !go.IsDestroyed ? go : null;

    /// <summary>One active live object with the tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (!tagged.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed && list[i].ActiveInHierarchy) return list[i];
        return null;
    }

    /// <summary>All active live objects with the tag, copied into <paramref name="into"/> (cleared first): a list fixed when taken.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void FindAllWithTag(string tag, List<GameObject> into)
    {
        into.Clear();
        if (!tagged.TryGetValue(tag, out var list)) return;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed && list[i].ActiveInHierarchy) into.Add(list[i]);
    }

    public int CountWithTag(string tag)
    {
        if (!tagged.TryGetValue(tag, out var list)) return 0;
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (!list[i].IsDestroyed && list[i].ActiveInHierarchy) n++;
        return n;
    }

    List<GameObject> Bucket(string tag)
    {
        if (!tagged.TryGetValue(tag, out var list)) tagged[tag] = list = new List<GameObject>(64);
        return list;
    }

    // ---- services the game asks of the engine ----

    /// <summary>Asks for a full garbage collection (the game does so between levels).</summary>
    public void RequestFullCollection()
    {
        CollectionRequests++;
        if (HonourCollectionRequests) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
    }

    /// <summary>
    /// Runs an action on the main thread at the start of a frame, after <paramref name="unscaledDelay"/>
    /// seconds of unscaled time. Safe to call from any thread: this is how services call back.
    /// </summary>
    public void Post(Action action, float unscaledDelay = 0)
    {
        lock (postedGate) posted.Add((Time.UnscaledTime + Math.Max(0, unscaledDelay), action));
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds of real time.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Step(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0)) unscaledDelta = 0;
        state?.MakeCurrent();
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaledDelta;
        t.UnscaledTime += unscaledDelta;
        float delta = MathF.Min(unscaledDelta, GameTime.MaxFrameDelta) * t.TimeScale * t.Pace;
        t.DeltaTime = delta;
        t.Time += delta;

        RunPosted();
        RunStarts();

        accumulator += delta;
        // A small tolerance keeps 1/60 s frames from drifting a step late through rounding.
        while (accumulator >= GameTime.FixedDeltaTime - 1e-9)
        {
            accumulator -= GameTime.FixedDeltaTime;
            for (int i = 0; i < objects.Count; i++)
            {
                var go = objects[i];
                if ((go.hooks & FrameHooks.FixedUpdate) == 0 || !go.ActiveInHierarchy) continue;
                var list = go.components;
                for (int c = 0; c < list.Count; c++)
                    if (list[c].started && (list[c].hooks & FrameHooks.FixedUpdate) != 0) RunFixedUpdate(list[c]);
            }
            Physics.Integrate(objects, GameTime.FixedDeltaTime);
            Physics.FindContacts(objects);
            RunStarts();
        }

        RunDelayedDestroys();
        Scheduler.RunDue();
        Ui.ProcessPointer();

        int count = objects.Count; // objects spawned during Update wait for their set-up
        for (int i = 0; i < count; i++)
        {
            var go = objects[i];
            if (((go.hooks & FrameHooks.Update) == 0 && go.Particles == null) || !go.ActiveInHierarchy) continue;
            var list = go.components;
            for (int c = 0; c < list.Count; c++)
                if (list[c].started && (list[c].hooks & FrameHooks.Update) != 0) RunUpdate(list[c]);
            if (go.Particles != null) go.Particles.Simulate(delta, Flat(go.Position), go.Rotation);
        }

        EndFrame();
    }

    void RunStarts()
    {
        while (pendingStart.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            bool progressed = false;
            for (int i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                var go = c.GameObject;
                if (go.IsDestroyed || c.started) continue;
                // An inactive object is set up when it is first active.
                if (!go.ActiveInHierarchy) { pendingStart.Add(c); continue; }
                c.started = true;
                progressed = true;
                RunHook(c, StartCall, "Start");
            }
            if (!progressed) break;
        }
    }

    void RunDelayedDestroys()
    {
        while (delayedDestroy.TryPeek(out var go, out double due, out long serial) && due <= Time.Time)
        {
            delayedDestroy.Dequeue();
            if (go.Serial == serial) Destroy(go);
        }
    }

    void RunPosted()
    {
        lock (postedGate)
        {
            if (posted.Count == 0) return;
            // Compacted by hand: a predicate here would allocate every frame while a callback waits.
            int keep = 0;
            for (int i = 0; i < posted.Count; i++)
            {
                if (posted[i].Due <= Time.UnscaledTime) postedDue.Add(posted[i].Action);
                else posted[keep++] = posted[i];
            }
            posted.RemoveRange(keep, posted.Count - keep);
        }
        for (int i = 0; i < postedDue.Count; i++)
        {
            try { postedDue[i](); }
            catch (Exception e) { ReportException("a service callback", e); }
        }
        postedDue.Clear();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void EndFrame()
    {
        if (removedThisFrame)
        {
            removedThisFrame = false;
            int w = 0;
            for (int r = 0; r < objects.Count; r++)
            {
                var go = objects[r];
                if (!go.IsDestroyed) { objects[w++] = go; continue; }
                go.InWorld = false;
                if (go.Ui != null) Ui.Remove(go.Ui);
                if (go.Tag != null && tagged.TryGetValue(go.Tag, out var bucket)) bucket.Remove(go);
                if (go.Template != null && go.Parent == null) go.Template.pool.Push(go);
            }
            objects.RemoveRange(w, objects.Count - w);
        }
        Input.EndFrame();
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // ---- hook calls: one failing component never stops the frame ----

    internal void RunHook(Component c, Action<Component> hook, string name)
    {
        try { hook(c); }
        catch (Exception e) { ReportException($"{c.GetType().Name}.{name} on \"{c.GameObject.Name}\"", e); }
    }

    // The two hooks of every frame are called directly rather than through a delegate.
    void RunUpdate(Component c)
    {
        try { c.Update(); }
        catch (Exception e) { ReportException($"{c.GetType().Name}.Update on \"{c.GameObject.Name}\"", e); }
    }

    void RunFixedUpdate(Component c)
    {
        try { c.FixedUpdate(); }
        catch (Exception e) { ReportException($"{c.GetType().Name}.FixedUpdate on \"{c.GameObject.Name}\"", e); }
    }

    internal void RunContact(Component c, GameObject other, bool stay)
    {
        try
        {
            if (stay) c.OnTriggerStay(other); else c.OnTriggerEnter(other);
        }
        catch (Exception e)
        {
            ReportException($"{c.GetType().Name}.{(stay ? "OnTriggerStay" : "OnTriggerEnter")} on \"{c.GameObject.Name}\"", e);
        }
    }

    /// <summary>Exceptions logged in full from one place (hook, object, kind of fault) before the rest are only counted.</summary>
    public const int ExceptionsLoggedPerPlace = 3;
    /// <summary>Places logged at all: past this many, new ones are only counted too.</summary>
    const int PlacesLogged = 100;
    readonly Dictionary<string, int> exceptionsByPlace = new(StringComparer.Ordinal);

    // A fault that repeats every frame would otherwise write megabytes of the same stack a minute.
    // The faulting method only tells places apart: one whose metadata a trimmed build left out has no
    // TargetSite, and its faults are grouped by hook, object and kind alone.
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "TargetSite only groups faults for the log.")]
    internal void ReportException(string where, Exception e)
    {
        ExceptionCount++;
        string place = $"{where}|{e.GetType().FullName}|{e.TargetSite?.DeclaringType?.FullName}.{e.TargetSite?.Name}";
        exceptionsByPlace.TryGetValue(place, out int seen);
        if (seen == 0 && exceptionsByPlace.Count >= PlacesLogged) return;
        exceptionsByPlace[place] = ++seen;
        if (seen < ExceptionsLoggedPerPlace) Log.Error($"exception in {where}: {e}");
        else if (seen == ExceptionsLoggedPerPlace)
            Log.Error($"exception in {where}: {e}\n(the same fault from this place again: from now on counted in the run report, not logged)");
    }
}
