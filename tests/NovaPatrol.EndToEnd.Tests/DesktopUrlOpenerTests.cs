/*
 * Checks which addresses the opener refuses and what the player hears when a page fails to open.
 * Ordinary commands stand in for the browser opener, and a MemoryErrorLog and a queue collect the
 * warnings and on-screen messages.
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
        // The opener command here would succeed, so a false answer can only come from the check of
        // the address.
        Assert.False(new DesktopUrlOpener(log, said.Enqueue, "true").Open(url));
        Assert.Contains("refused", Assert.Single(log.Warnings));
        Assert.Empty(said);
    }

    [Theory]
    // opener, what Open answers, whether the player is told
    [InlineData("/nonexistent/xdg-open", false, true)]  // no opener on the machine
    [InlineData("false", true, true)]                   // an opener that gives up: no browser
    [InlineData("true", true, false)]                   // the page opened
    public void A_page_that_could_not_be_opened_is_said_on_screen_with_its_address(string opener, bool answered, bool told)
    {
        const string url = "https://novapatrol.example.org/";
        var log = new MemoryErrorLog();
        var said = new ConcurrentQueue<string>();
        Assert.Equal(answered, new DesktopUrlOpener(log, said.Enqueue, opener).Open(url));

        // A failure may be reported after Open has returned, so the queue is polled. An expected
        // message ends the wait early, within 10 s; silence can only be shown by waiting out the
        // full 1.5 s.
        var until = DateTime.UtcNow.AddSeconds(told ? 10 : 1.5);
        while (said.IsEmpty && DateTime.UtcNow < until) Thread.Sleep(20);
        if (told)
        {
            Assert.Equal("Could not open the page " + url, Assert.Single(said));
            Assert.Contains(url, Assert.Single(log.Warnings));
        }
        else Assert.Empty(said);
    }
}
