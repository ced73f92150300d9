namespace NovaPatrol.Engine;

/// <summary>Keeps messages in memory; tests read them back.</summary>
public sealed class MemoryErrorLog : IErrorLog
{
    public List<string> Warnings { get; } = new();
    public List<string> Errors { get; } = new();
    public void Warn(string message) => Warnings.Add(message);
    public void Error(string message) => Errors.Add(message);
}
