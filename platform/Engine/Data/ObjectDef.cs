using System.Numerics;

namespace NovaPatrol.Engine;

/// <summary>A component to create on an object: its registered type and the field values the data gives it.</summary>
public sealed class ComponentDef
{
    public ComponentDef(string type, Func<Component> create)
    {
        Type = type;
        Create = create;
    }

    public string Type { get; }
    public Func<Component> Create { get; }
    /// <summary>Field name to value, applied once when the object is built (see <see cref="FieldSetter"/>).</summary>
    public Dictionary<string, FieldValue> Fields { get; } = new(StringComparer.Ordinal);
}

/// <summary>What an object is made of; scene objects and templates are both described this way.</summary>
public sealed class ObjectDef
{
    public string Name { get; set; } = "";
    public string? Tag { get; set; }
    public string? Layer { get; set; }
    public bool Active { get; set; } = true;
    public Vector3 Position { get; set; }
    public float Rotation { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;
    public SpriteRenderer? Sprite { get; set; }
    public Collider? Collider { get; set; }
    public bool Body { get; set; }
    public AudioDef? Audio { get; set; }
    /// <summary>A UI element whose properties are copied into the built object's own element.</summary>
    public UiElement? Ui { get; set; }
    public UiBindingDef[] UiBindings { get; set; } = [];
    public ParticleSettings? Particles { get; set; }
    public List<ComponentDef> Components { get; } = new();
    public List<ObjectDef> Children { get; } = new();
}

public sealed class AudioDef
{
    public string? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public float Volume { get; set; } = 1f;
}

public enum UiEvent { Click, PointerDown, Drag, PointerUp }

/// <summary>A control: the named object whose component's public method the event calls.</summary>
public sealed record UiBindingDef(UiEvent Event, string Target, string? Component, string Method);

/// <summary>A field value from the data: a plain value, or a reference resolved when the object is built.</summary>
public abstract record FieldValue;
public sealed record PlainValue(object Value) : FieldValue;
/// <summary>A named scene object, or a part of it (its UI element, audio source) by the field's type.</summary>
public sealed record ObjectRef(string Name) : FieldValue;
/// <summary>A child of the object being built, by name.</summary>
public sealed record ChildRef(string Name) : FieldValue;
public sealed record ClipRef(string Name) : FieldValue;
public sealed record TemplateRef(string Name) : FieldValue;

public sealed class Template
{
    internal readonly Stack<GameObject> pool = new();

    public Template(ObjectDef def) => Def = def;

    public string Name => Def.Name;
    public ObjectDef Def { get; }
    public string CloneName => cloneName ??= Def.Name + "(Clone)";
    string? cloneName;
    public int PooledCount => pool.Count;
}
