namespace NovaPatrol.Engine;

public interface IUrlOpener
{
    /// <summary>Opens a web address in the user's browser; false when refused or failed.</summary>
    bool Open(string url);
}
