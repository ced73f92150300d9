namespace NovaPatrol.Engine;

/// <summary>Named clips that data may refer to.</summary>
public interface IClipLibrary
{
    AudioClip? Get(string name);
}
