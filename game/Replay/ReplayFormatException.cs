namespace NovaPatrol.Game;

/// <summary>A recording that cannot be played back, naming the file and, where it helps, the line.</summary>
public sealed class ReplayFormatException(string file, int line, string message)
    : Exception(line > 0 ? $"{file}: line {line}: {message}" : $"{file}: {message}")
{
    public int Line { get; } = line;
    /// <summary>What is wrong, without the file's name (the line first, where there is one): for a screen that lists the file already.</summary>
    public string Reason { get; } = line > 0 ? $"line {line}: {message}" : message;
}
