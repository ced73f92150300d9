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
        Assert.False(new DesktopUrlOpener(log).Open(url));
        Assert.Contains("refused", Assert.Single(log.Warnings));
    }
}
