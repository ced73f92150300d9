/*
 * Takes messages at two levels; the implementation decides where they go.
 */
namespace NovaPatrol.Engine;

public interface IErrorLog
{
    void Warn(string message);
    void Error(string message);
}
