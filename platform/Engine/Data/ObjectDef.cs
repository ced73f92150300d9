using System.Numerics;

namespace NovaPatrol.Engine;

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
