/*
 * Launches no browser: addresses that pass WebAddress.IsValid are recorded in call order and
 * reported as opened.
 */
namespace NovaPatrol.Engine;

public sealed class NoUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public bool Open(string url)
    {
        if (!WebAddress.IsValid(url)) return false;
        Opened.Add(url);
        return true;
    }
}
