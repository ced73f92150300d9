/*
 * Prefixes each message with its level and writes it to standard error.
 */
namespace NovaPatrol.Engine;

public sealed class ConsoleErrorLog : IErrorLog
{
    public void Warn(string message) => Console.Error.WriteLine("warning: " + message);
    public void Error(string message) => Console.Error.WriteLine("error: " + message);
}
