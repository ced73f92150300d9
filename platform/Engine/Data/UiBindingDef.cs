namespace NovaPatrol.Engine;

/// <summary>A control: the named object whose component's public method the event calls.</summary>
public sealed record UiBindingDef(UiEvent Event, string Target, string? Component, string Method);
