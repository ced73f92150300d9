namespace NovaPatrol.Game;

/// <summary>A recording that cannot be played back, naming the file and, where it helps, the line.</summary>
public sealed class ReplayFormatException(string file, int line, string message)
    : Exception(line > 0 ? $"{file}: line {line}: {message}" : $"{file}: {message}")
{
    public int Line { get; } = line;
}
