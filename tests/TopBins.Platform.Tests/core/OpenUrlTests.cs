/*
 * Checks that Application.OpenUrl hands http and https addresses unchanged to UrlOpener, and that
 * refusals and handler failures end up in the log. Both tests swap the static UrlOpener and put it
 * back in a finally block, so a failure cannot leak the fake handler into other tests.
 */
namespace TopBins.Platform.Tests.Core;

public sealed class OpenUrlTests
{
    [Theory]
    [InlineData("https://www.example.com/privacy", true)]
    [InlineData("http://example.com/a?b=c d", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("--help", false)]
    [InlineData("www.example.com", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesReachTheHandler(string url, bool opens)
    {
        var opened = new List<string>();
        var previous = Application.UrlOpener;
        Log.Clear();
        try
        {
            Application.UrlOpener = opened.Add;
            Application.OpenUrl(url);
        }
        finally
        {
            Application.UrlOpener = previous;
        }
        Assert.Equal(opens ? new[] { url } : Array.Empty<string>(), opened);
        // The refusal must be logged exactly when the handler was not called, so an accepted
        // address must leave no such entry.
        Assert.Equal(!opens, Log.Contains("Refused to open a link that is not a web address: " + url));
    }

    [Fact]
    public void AFailingHandlerIsLoggedNotThrown()
    {
        var previous = Application.UrlOpener;
        Log.Clear();
        try
        {
            Application.UrlOpener = _ => throw new InvalidOperationException("no browser");
            Application.OpenUrl("https://example.com/");
        }
        finally
        {
            Application.UrlOpener = previous;
        }
        // The entry carries both the address and the exception's message.
        Assert.Contains("Could not open https://example.com/: no browser", Log.Texts);
    }
}
