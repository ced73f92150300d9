namespace NovaPatrol.Assets;
public static class SoundLibrary
{
    public static IReadOnlyList<string> ClipNames { get; } = [];
    public static bool Has(string name) => false;
    public static float LengthOf(string name) => 0f;
    public static SoundAsset Generate(string name) => throw new ArgumentException(name);
}
