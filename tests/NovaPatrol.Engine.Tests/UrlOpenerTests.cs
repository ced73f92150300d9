/*
 * Runs each address through both WebAddress.IsValid and a NoUrlOpener, which must agree: a refused
 * address leaves Opened empty, an accepted one is recorded there.
 */
namespace NovaPatrol.Engine.Tests;

public class UrlOpenerTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("data:text/html,<b>hi</b>")]
    [InlineData("smb://server/share")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("example.com")]
    [InlineData("http://example.com/\nrm -rf ~")]
    [InlineData("https://example.com/\u0000")]
    public void Anything_but_a_web_address_is_refused(string url)
    {
        // A good http or https start is not enough: a line break or a NUL later in the text also
        // refuses it.
        Assert.False(WebAddress.IsValid(url));
        var stand = new NoUrlOpener();
        Assert.False(stand.Open(url));
        Assert.Empty(stand.Opened);
    }

    [Theory]
    [InlineData("http://example.com")]
    [InlineData("https://example.com/apps?id=1&x=$(reboot)")]
    [InlineData("HTTPS://EXAMPLE.COM/")]
    public void Web_addresses_are_accepted(string url)
    {
        Assert.True(WebAddress.IsValid(url));
        var stand = new NoUrlOpener();
        Assert.True(stand.Open(url));
        // The address is recorded exactly as given, with its capitals and query unchanged.
        Assert.Equal([url], stand.Opened);
    }
}
