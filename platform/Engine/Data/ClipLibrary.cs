/*
 * Keeps clips under their own names, compared case-sensitively; adding a second clip with the same
 * name replaces the first.
 */
namespace NovaPatrol.Engine;

public sealed class ClipLibrary : IClipLibrary
{
    readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    public void Add(AudioClip clip) => clips[clip.Name] = clip;
    public AudioClip? Get(string name) => clips.TryGetValue(name, out var c) ? c : null;
    public IEnumerable<AudioClip> All => clips.Values;
}
