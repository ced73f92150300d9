/*
 * Checks what DesktopUrlOpener does with an address: which ones it refuses, which opener command
 * gets it, and when the player hears of a failure. Each test passes its own list of commands, so
 * no browser is needed: the Unix programs true and false play an opener that works and one that
 * gives up. An opener's failure can show after Open has answered, so the tests poll with a
 * deadline for the message or file that follows. Messages are collected in a concurrent queue,
 * which accepts them from another thread.
 */
using System.Collections.Concurrent;
using NovaPatrol.Desktop;
using NovaPatrol.Engine;

namespace NovaPatrol.EndToEnd.Tests;

public sealed class DesktopUrlOpenerTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("http://example.com/\nrm -rf ~")]
    public void Anything_but_a_web_address_is_refused_with_a_warning_and_nothing_is_started(string url)
    {
        var log = new MemoryErrorLog();
        var said = new ConcurrentQueue<string>();
        // The opener given here would succeed, so only the check of the address can make Open
        // answer false.
        Assert.False(new DesktopUrlOpener(log, said.Enqueue, ["true"]).Open(url));
        Assert.Contains("refused", Assert.Single(log.Warnings));
        Assert.Empty(said);
    }

    [Theory]
    // openers in order (split at commas), what Open answers, whether the player is told
    [InlineData("/nonexistent/xdg-open", false, true)]        // no opener on the machine
    [InlineData("false", true, true)]                         // an opener that gives up: no browser
    [InlineData("true", true, false)]                         // the page opened
    [InlineData("/nonexistent/xdg-open,true", true, false)]   // no xdg-open, but the next one is there
    [InlineData("false,/nonexistent/x,true", true, false)]    // the first gives up, the second is missing
    public void A_page_that_could_not_be_opened_is_said_on_screen_with_its_address(string openers, bool answered, bool told)
    {
        const string url = "https://novapatrol.example.org/";
        var log = new MemoryErrorLog();
        var said = new ConcurrentQueue<string>();
        // With "false" alone the answer is still true, because a program was started; that it gave
        // up shows only in the message.
        Assert.Equal(answered, new DesktopUrlOpener(log, said.Enqueue, openers.Split(',')).Open(url));

        // The wait ends at the first message. A row that expects none spends the full 1.5 s, since
        // silence can only be shown by waiting.
        var until = DateTime.UtcNow.AddSeconds(told ? 10 : 1.5);
        while (said.IsEmpty && DateTime.UtcNow < until) Thread.Sleep(20);
        if (told)
        {
            Assert.Equal("Could not open the page " + url, Assert.Single(said));
            Assert.Contains(url, Assert.Single(log.Warnings));
        }
        else Assert.Empty(said);
    }

    [Fact]
    public void The_address_reaches_the_opener_as_one_argument_untouched_by_any_shell()
    {
        // The opener below is a /bin/sh script, and setting a Unix file mode throws on Windows.
        if (OperatingSystem.IsWindows()) return;
        string dir = Directory.CreateTempSubdirectory("novapatrol-opener-").FullName;
        try
        {
            string heard = Path.Combine(dir, "heard"), opener = Path.Combine(dir, "opener");
            // Writes the argument count, then the first argument, on separate lines, so an address
            // split in two would show as a count other than 1.
            File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{heard}'\n");
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // A shell that parsed this would end the command at ; and & and drop the quotes, so
            // the exact comparison below would fail.
            const string url = "https://example.org/a?q=$(touch${IFS}x);b&c='d'";
            Assert.True(new DesktopUrlOpener(new MemoryErrorLog(), null, ["/nonexistent/xdg-open", opener]).Open(url));
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists(heard) && DateTime.UtcNow < until) Thread.Sleep(20);
            // The redirection creates the file before printf fills it, so its existence does not
            // yet mean its content is there.
            Thread.Sleep(100);
            Assert.Equal(["1", url], File.ReadAllLines(heard));
            Assert.False(File.Exists(Path.Combine(dir, "x")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    // The desktop's usual openers, in the order they are tried; $BROWSER may name several.
    [Theory]
    [InlineData(null, "xdg-open sensible-browser x-www-browser")]
    [InlineData("firefox:chromium", "xdg-open firefox chromium sensible-browser x-www-browser")]
    [InlineData(" x-www-browser ::xdg-open", "xdg-open x-www-browser sensible-browser")]
    public void The_usual_openers_come_in_the_desktops_order(string? browser, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // In the third row blanks are trimmed, the empty entry is dropped, and each repeated name
        // keeps only its first place.
        Assert.Equal(expected, string.Join(" ", DesktopUrlOpener.Usual(browser)));
    }
}
