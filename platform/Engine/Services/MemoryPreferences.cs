/*
 * Keeps integer preferences in a dictionary for the life of the object, writing nothing to disk.
 */
namespace NovaPatrol.Engine;

public sealed class MemoryPreferences : IPreferences
{
    /// <summary>
    /// Ordinal keys are case-sensitive, as in JsonFilePreferences: "high" and "High" are two
    /// entries.
    /// </summary>
    public Dictionary<string, int> Values { get; } = new(StringComparer.Ordinal);
    public int GetInt(string key, int defaultValue) => Values.TryGetValue(key, out int v) ? v : defaultValue;
    public void SetInt(string key, int value) => Values[key] = value;
    public bool HasKey(string key) => Values.ContainsKey(key);
}
