namespace NovaPatrol.Engine;

/// <summary>An (empty) ad request; the game never adds targeting.</summary>
public sealed class AdRequest;
