using System.Diagnostics;
using System.Runtime.InteropServices;
using NovaPatrol.Engine;

namespace NovaPatrol.Desktop;

/// <summary>
/// Hands an http or https address to the desktop's opener as one argument, never through a shell,
/// so nothing in an address can become a command. Anything else is refused with a warning.
/// </summary>
public sealed class DesktopUrlOpener(IErrorLog log) : IUrlOpener
{
    public bool Open(string url)
    {
        if (!WebAddress.IsValid(url))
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
