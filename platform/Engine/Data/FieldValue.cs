namespace NovaPatrol.Engine;

/// <summary>A field value from the data: a plain value, or a reference resolved when the object is built.</summary>
public abstract record FieldValue;

public sealed record PlainValue(object Value) : FieldValue;

/// <summary>A named scene object, or a part of it (its UI element, audio source) by the field's type.</summary>
public sealed record ObjectRef(string Name) : FieldValue;

/// <summary>A child of the object being built, by name.</summary>
public sealed record ChildRef(string Name) : FieldValue;

public sealed record ClipRef(string Name) : FieldValue;

public sealed record TemplateRef(string Name) : FieldValue;
