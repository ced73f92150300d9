using System.Diagnostics;
using System.Runtime.InteropServices;

namespace NovaPatrol.Engine;

public interface IUrlOpener
{
    /// <summary>Opens a web address in the user's browser; false when refused or failed.</summary>
    bool Open(string url);
}

public sealed class NoUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public bool Open(string url)
    {
        if (!DesktopUrlOpener.IsWebAddress(url)) return false;
        Opened.Add(url);
        return true;
    }
}

/// <summary>
/// Hands an http or https address to the desktop's opener as one argument, never through a shell,
/// so nothing in an address can become a command. Anything else is refused with a warning.
/// </summary>
public sealed class DesktopUrlOpener(IErrorLog log) : IUrlOpener
{
    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !url.Any(char.IsControl);

    public bool Open(string url)
    {
        if (!IsWebAddress(url))
        {
            log.Warn($"refused to open \"{url}\": only http and https addresses are opened");
            return false;
        }
        try
        {
            ProcessStartInfo info;
            if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
                info = new ProcessStartInfo(url) { UseShellExecute = true };
            else
            {
                info = new ProcessStartInfo(RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open") { UseShellExecute = false };
                info.ArgumentList.Add(url);
                info.RedirectStandardOutput = info.RedirectStandardError = true;
            }
            using var p = Process.Start(info);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warn($"could not open {url}: {e.Message}");
            return false;
        }
    }
}
