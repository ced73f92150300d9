namespace NovaPatrol.Engine;

/// <summary>What a path names, after following symbolic links.</summary>
public enum PathKind
{
    Missing,
    File,
    Folder,
    /// <summary>A device, a pipe or a socket: never read whole, renamed or replaced.</summary>
    Special,
}
