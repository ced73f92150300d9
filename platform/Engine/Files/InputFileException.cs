namespace NovaPatrol.Engine;

/// <summary>A file that cannot be read as input: missing, not a regular file, too large or unreadable. The message says which, without the path.</summary>
public sealed class InputFileException(string message) : Exception(message);
