namespace NovaPatrol.Engine;

/// <summary>A fault in the scene or template data; the loader adds the file and the entry.</summary>
public sealed class DataException(string message) : Exception(message);
