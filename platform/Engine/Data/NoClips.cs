namespace NovaPatrol.Engine;

/// <summary>No clips at all: data that names a clip then gets none (worlds built without sound).</summary>
public sealed class NoClips : IClipLibrary
{
    public static readonly NoClips Instance = new();
    public AudioClip? Get(string name) => null;
}
