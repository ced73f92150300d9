namespace NovaPatrol.Engine;

/// <summary>A fault in a data file, naming the file and the entry, so the player (or artist) can mend it.</summary>
public sealed class SceneDataException(string file, string entry, string message)
    : Exception($"{file}: {entry}: {message}")
{
    public string File { get; } = file;
    public string Entry { get; } = entry;
}
