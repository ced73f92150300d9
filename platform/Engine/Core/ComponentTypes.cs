namespace NovaPatrol.Engine;

/// <summary>What the engine relies on when it reaches component classes by the names in the data.</summary>
internal static class ComponentTypes
{
    /// <summary>Why finding a component's fields and methods by name survives trimming.</summary>
    public const string KeptWhole = "Component classes are kept whole in every build: a trimmed build roots the assemblies "
        + "that hold them (the game's NativeAot.targets), so the fields and methods the data names are there.";
}
