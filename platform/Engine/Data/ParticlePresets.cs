namespace NovaPatrol.Engine;

/// <summary>Named particle looks that effect templates refer to.</summary>
public sealed class ParticlePresets
{
    readonly Dictionary<string, ParticleSettings> presets = new(StringComparer.Ordinal);
    public void Add(string name, ParticleSettings settings) => presets[name] = settings;
    public bool TryGet(string name, out ParticleSettings settings) => presets.TryGetValue(name, out settings!);
}
