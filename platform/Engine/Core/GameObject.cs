using System.Numerics;

namespace NovaPatrol.Engine;

/// <summary>
/// A thing in the scene: name, at most one tag, an active flag, a transform (optionally under a
/// parent, so children move and turn with it), components, and optional parts for the body,
/// collider, sprite, sound, UI and particles.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new(2);
    // The frame hooks of all its components together: the frame loop passes over an object none of
    // whose components has the hook it is calling. Components are only ever added.
    internal FrameHooks hooks;
    internal readonly List<GameObject> children = new(0);
    Vector3 localPosition;
    Vector3 localScale = Vector3.One;
    float localRotation;

    public GameObject(string name) => Name = name;

    public string Name { get; set; }
    public string? Tag { get; set; }
    public World? World { get; internal set; }
    /// <summary>The template this object was spawned from, or null for a scene object.</summary>
    public Template? Template { get; internal set; }

    public Body2D? Body { get; set; }
    public Collider? Collider { get; set; }
    public SpriteRenderer? Sprite { get; set; }
    public AudioSource? Audio { get; set; }
    public UiElement? Ui { get; set; }
    public ParticleEmitter? Particles { get; set; }

    public IReadOnlyList<Component> Components => components;
    public IReadOnlyList<GameObject> Children => children;
    public GameObject? Parent { get; private set; }

    /// <summary>Serial number of the spawn; later spawns have larger ones (stable draw and update order).</summary>
    public long Serial { get; internal set; }

    /// <summary>Marked for removal: gets no more frames, contacts or scheduled calls and is not found.</summary>
    public bool IsDestroyed { get; internal set; }
    internal bool InWorld { get; set; }

    bool activeSelf = true;
    public bool ActiveSelf => activeSelf;
    // Asked of every object several times a step: a loop up the parents, not a recursion, so it is
    // compiled into its callers.
    public bool ActiveInHierarchy
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o.activeSelf || o.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool active) => activeSelf = active;

    // ---- transform ----

    public Vector3 LocalPosition { get => localPosition; set => localPosition = value; }
    /// <summary>Degrees about z, counter-clockwise.</summary>
    public float LocalRotation { get => localRotation; set => localRotation = value; }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    public Vector3 Position
    {
        // Most objects have no parent: that case is compiled into the caller (the physics step's
        // gathering asks it of every collider, and left to itself the compiler calls it there).
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => Parent == null ? localPosition : PositionUnder(Parent);
        set
        {
            if (Parent == null) { localPosition = value; return; }
            Vector3 p = Parent.Position;
            Vector3 s = Parent.LossyScale;
            Vector2 d = Rotate(new Vector2(value.X - p.X, value.Y - p.Y), -Parent.Rotation);
            localPosition = new Vector3(s.X == 0 ? 0 : d.X / s.X, s.Y == 0 ? 0 : d.Y / s.Y, value.Z - p.Z);
        }
    }

    Vector3 PositionUnder(GameObject parent)
    {
        Vector3 p = parent.Position;
        Vector3 s = parent.LossyScale;
        Vector2 local = Rotate(new Vector2(localPosition.X * s.X, localPosition.Y * s.Y), parent.Rotation);
        return new Vector3(p.X + local.X, p.Y + local.Y, p.Z + localPosition.Z);
    }

    public float Rotation
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => Parent == null ? localRotation : RotationUnder(Parent);
        set => localRotation = Parent == null ? value : value - Parent.Rotation;
    }

    float RotationUnder(GameObject parent) => parent.Rotation + localRotation;

    public Vector3 LossyScale
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => Parent == null ? localScale : LossyScaleUnder(Parent);
    }
    Vector3 LossyScaleUnder(GameObject parent) => parent.LossyScale * localScale;

    // The position and the scale in the plane, for the physics step's gathering: as eight bytes,
    // what it keeps of them across its calls is stored and read back whole. The three-float
    // vectors it used were stored in two parts and read back as one, which the processor cannot
    // forward from its stores: a stall for every collider of every step.
    internal Vector2 PlanePosition
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => Parent == null ? new Vector2(localPosition.X, localPosition.Y) : Plane(PositionUnder(Parent));
    }

    internal Vector2 PlaneScale
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => Parent == null ? new Vector2(localScale.X, localScale.Y) : Plane(LossyScaleUnder(Parent));
    }

    static Vector2 Plane(Vector3 v) => new(v.X, v.Y);

    /// <summary>The object's local +x axis in the world: (cos r, sin r).</summary>
    public Vector2 Right
    {
        get
        {
            float r = Rotation * (MathF.PI / 180f);
            return new Vector2(PlayMath.Cos(r), PlayMath.Sin(r));
        }
    }

    /// <summary>The object's local +y axis in the world.</summary>
    public Vector2 Up
    {
        get
        {
            float r = Rotation * (MathF.PI / 180f);
            return new Vector2(-PlayMath.Sin(r), PlayMath.Cos(r));
        }
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float c = PlayMath.Cos(r), s = PlayMath.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public void SetParent(GameObject? parent)
    {
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
    }

    // ---- components ----

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    /// <summary>
    /// Adds a component. On an object already in a world it wakes now and is set up like a part of
    /// a new object: after the physics step it was added in, else at the start of the next frame.
    /// </summary>
    public T AddComponent<T>(T component) where T : Component
    {
        component.GameObject = this;
        components.Add(component);
        hooks |= component.hooks;
        if (World != null && InWorld) World.AddToLiveObject(component);
        return component;
    }

    public override string ToString() => Name;
}
