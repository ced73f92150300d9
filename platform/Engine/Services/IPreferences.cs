namespace NovaPatrol.Engine;

/// <summary>Stored integer preferences that persist across runs.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    bool HasKey(string key);
}
