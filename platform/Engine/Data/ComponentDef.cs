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
