using System.Diagnostics;
using System.Runtime.InteropServices;
using NovaPatrol.Engine;

namespace NovaPatrol.Desktop;

/// <summary>
/// Hands an http or https address to the desktop's opener as one argument, never through a shell,
/// so nothing in an address can become a command. Anything else is refused with a warning. An
/// address that could not be opened (no opener, or the opener gave up: no browser) is logged and
/// said to the player through <paramref name="tell"/>, which may be called from another thread.
/// </summary>
/// <param name="opener">The program that opens an address (the desktop's own by default).</param>
public sealed class DesktopUrlOpener(IErrorLog log, Action<string>? tell = null, string? opener = null) : IUrlOpener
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
            if (opener == null && RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
                info = new ProcessStartInfo(url) { UseShellExecute = true };
            else
            {
                info = new ProcessStartInfo(opener ?? (RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open")) { UseShellExecute = false };
                info.ArgumentList.Add(url);
                info.RedirectStandardOutput = info.RedirectStandardError = true;
            }
            var p = Process.Start(info);
            if (p == null) { Failed(url, "the opener did not start"); return false; }
            if (info.UseShellExecute) { p.Dispose(); return true; }
            // The opener may run as long as the browser it started, so its end is awaited off the frame.
            _ = Task.Run(() => Watch(p, url));
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Failed(url, e.Message);
            return false;
        }
    }

    async Task Watch(Process p, string url)
    {
        using (p)
        {
            try
            {
                // Read both, so an opener that talks a lot never blocks on a full pipe.
                var output = p.StandardOutput.ReadToEndAsync();
                var errors = p.StandardError.ReadToEndAsync();
                await p.WaitForExitAsync().ConfigureAwait(false);
                await output.ConfigureAwait(false);
                string said = (await errors.ConfigureAwait(false)).Trim();
                if (p.ExitCode != 0)
                    Failed(url, $"{p.StartInfo.FileName} ended with code {p.ExitCode}{(said.Length > 0 ? ": " + FirstLine(said) : "")}");
            }
            catch (Exception e) when (e is InvalidOperationException or IOException)
            {
                log.Warn($"could not follow the opening of {url}: {e.Message}");
            }
        }
    }

    static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return end < 0 ? text : text[..end].TrimEnd();
    }

    void Failed(string url, string why)
    {
        log.Warn($"could not open {url}: {why}");
        tell?.Invoke("Could not open the page " + url);
    }
}
