/*
 * Carries one object's sound settings from SceneLoader.ReadAudio to the audio sources
 * ObjectBuilder makes.
 */
namespace NovaPatrol.Engine;

public sealed class AudioDef
{
    public string? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public float Volume { get; set; } = 1f;
}
