using System.Diagnostics;
using System.Runtime.InteropServices;
using NovaPatrol.Engine;

namespace NovaPatrol.Desktop;

/// <summary>
/// Hands an http or https address to the desktop's openers as one argument, never through a shell,
/// so nothing in an address can become a command. Anything else is refused with a warning. The
/// openers are tried in order: one that is not installed, or that gives up (no browser), passes the
/// address to the next. An address none of them opened is logged and said to the player through
/// <paramref name="tell"/>, which may be called from another thread.
/// </summary>
/// <param name="openers">The programs that may open an address, in order (the desktop's usual ones by default).</param>
public sealed class DesktopUrlOpener(IErrorLog log, Action<string>? tell = null, IReadOnlyList<string>? openers = null) : IUrlOpener
{
    readonly IReadOnlyList<string> openers = openers ?? Usual(Environment.GetEnvironmentVariable("BROWSER"));

    /// <summary>
    /// The usual openers of this system. On Linux and the BSDs: xdg-open, then the programs named in
    /// $BROWSER (a list split by colons), sensible-browser and x-www-browser.
    /// </summary>
    public static IReadOnlyList<string> Usual(string? browser)
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return [];
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX)) return ["open"];
        var list = new List<string> { "xdg-open" };
        foreach (string b in (browser ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (!list.Contains(b)) list.Add(b);
        foreach (string b in (ReadOnlySpan<string>)["sensible-browser", "x-www-browser"])
            if (!list.Contains(b)) list.Add(b);
        return list;
    }

    public bool Open(string url)
    {
        if (!WebAddress.IsValid(url))
        {
            log.Warn($"refused to open \"{url}\": only http and https addresses are opened");
            return false;
        }
        if (openers.Count == 0) return OpenThroughShellExecute(url);
        var tried = new List<string>();
        return TryFrom(0, url, tried);
    }

    /// <summary>Windows opens an address with the user's browser itself: no program of ours names it.</summary>
    bool OpenThroughShellExecute(string url)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Failed(url, e.Message);
            return false;
        }
    }

    /// <summary>Starts the first opener from <paramref name="first"/> on that runs; false when none does.</summary>
    bool TryFrom(int first, string url, List<string> tried)
    {
        for (int i = first; i < openers.Count; i++)
        {
            var info = new ProcessStartInfo(openers[i]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add(url);
            Process? p;
            try { p = Process.Start(info); }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                tried.Add($"{openers[i]}: {e.Message}");
                continue;
            }
            if (p == null) { tried.Add($"{openers[i]}: did not start"); continue; }
            // The opener may run as long as the browser it started, so its end is awaited off the frame.
            int next = i + 1;
            _ = Task.Run(() => Watch(p, url, next, tried));
            return true;
        }
        Failed(url, tried.Count == 0 ? "no opener" : string.Join("; ", tried));
        return false;
    }

    async Task Watch(Process p, string url, int next, List<string> tried)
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
                if (p.ExitCode == 0) return;
                tried.Add($"{p.StartInfo.FileName} ended with code {p.ExitCode}{(said.Length > 0 ? ": " + FirstLine(said) : "")}");
                TryFrom(next, url, tried);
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
