/*
 * Runs WebAddress against real files in a temporary folder that the constructor fills and Dispose
 * deletes. xUnit builds a new instance for each test case, so copies made by one case are not
 * there for the next. The tests call TryResolve or TryPrepareAssetPage and then check the disk as
 * well as the returned values, because a successful call on an asset page copies files into the
 * data folder.
 */
namespace TopBins.Platform.Tests.Web;

/// <summary>
/// Ad addresses come from a server: a web address opens as it is (spaces aside), anything else must
/// name a page among the assets and may neither read outside the asset folder nor write outside
/// the data folder.
/// </summary>
public sealed class WebAddressTests : IDisposable
{
    /// <summary>
    /// Parent of both folders, so one ".." too many from the assets lands on a real file, and a
    /// refusal cannot be explained by the file being missing.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("topbins-webaddress-").FullName;
    private string Assets => Path.Combine(_root, "assets");
    private string Data => Path.Combine(_root, "data");

    public WebAddressTests()
    {
        // The page and its script share a base name; the copy test relies on the script coming
        // along when only the page is asked for.
        Write(Assets, "publi/banner.html", "<p>banner</p>");
        Write(Assets, "publi/banner.js", "var x = 1;");
        Write(Assets, "publi/my ad.html", "<p>spaced</p>");
        Write(Assets, "only.html", "<p>alone</p>");
        // What an escaping address would be after: a file beside the folders, and the store.
        Write(_root, "secret.html", "secret");
        Write(Data, "prefs.json", "{}");
    }

    private static void Write(string folder, string relative, string text)
    {
        string path = Path.Combine(folder, relative);
        // File.WriteAllText does not create folders, so the parent has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted must not fail a test that has already passed, so an
        // IOException is dropped; other exceptions still surface.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData("http://ads.test/page.html?a=1&b=2", "http://ads.test/page.html?a=1&b=2")]
    [InlineData("https://ads.test/my page.html?idioma=es ES", "https://ads.test/my%20page.html?idioma=es%20ES")]
    [InlineData("http://ads.test/a.html?x=%41+é<>", "http://ads.test/a.html?x=%41+é<>")]
    public void AWebAddressOpensAsItIsWithOnlyItsSpacesEncoded(string address, string expected)
    {
        // The error text doubles as the assertion message, so a failing row says why the address
        // was refused.
        Assert.True(WebAddress.TryResolve(address, Assets, Data, out string url, out string error), error);
        Assert.Equal(expected, url);
    }

    [Theory]
    [InlineData("../secret.html", "climbs out")]
    [InlineData("publi/../../secret.html", "climbs out")]
    [InlineData("publi\\..\\..\\secret.html", "climbs out")]
    [InlineData("..", "climbs out")]
    [InlineData("/etc/passwd", "absolute path")]
    [InlineData("\\\\server\\share\\x.html", "absolute path")]
    [InlineData("C:\\Windows\\x.html", "scheme or a drive")]
    [InlineData("file:///etc/passwd", "scheme or a drive")]
    [InlineData("javascript:alert(1)", "scheme or a drive")]
    [InlineData("ftp://ads.test/x.html", "scheme or a drive")]
    [InlineData("httpx://ads.test/x.html", "not an http or https address")]
    [InlineData("http:/../secret.html", "not an http or https address")]
    [InlineData("publi/banner.html\0.jpg", "control characters")]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData("publi/missing.html", "is not among the app's assets")]
    public void AnAddressThatLeadsOutsideTheAppsFoldersIsRefusedAndNothingIsWritten(string address, string why)
    {
        // Taken before the call, so that any file added, removed or changed by a refused address
        // shows up as a difference.
        var before = Snapshot();
        Assert.False(WebAddress.TryResolve(address, Assets, Data, out string url, out string error));
        // A refusal hands back an empty address, not null and not a partly built one.
        Assert.Equal("", url);
        Assert.Contains(why, error);
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void AnAssetPageIsCopiedWithItsCompanionsIntoTheDataFolderAndOpenedFromThere()
    {
        Assert.True(WebAddress.TryResolve("publi/banner.html", Assets, Data, out string url, out string error), error);
        Assert.Equal("file://" + Path.Combine(Data, "publi", "banner.html"), url);
        Assert.Equal("<p>banner</p>", File.ReadAllText(Path.Combine(Data, "publi", "banner.html")));
        Assert.Equal("var x = 1;", File.ReadAllText(Path.Combine(Data, "publi", "banner.js")));
        // The assets hold no banner.jpg, and the call above still succeeded, so a companion that
        // does not exist is no error.
        Assert.False(File.Exists(Path.Combine(Data, "publi", "banner.jpg")));

        // A page changed among the assets replaces the old copy; a space is written "%20".
        File.WriteAllText(Path.Combine(Assets, "publi", "banner.html"), "<p>new</p>");
        // The same address again: an existing copy must not be taken as up to date.
        Assert.True(WebAddress.TryResolve("publi/banner.html", Assets, Data, out _, out _));
        Assert.Equal("<p>new</p>", File.ReadAllText(Path.Combine(Data, "publi", "banner.html")));
        Assert.True(WebAddress.TryResolve("publi/my ad.html", Assets, Data, out url, out error), error);
        Assert.Equal("file://" + Path.Combine(Data, "publi", "my%20ad.html"), url);
    }

    /// <summary>
    /// Maps each file's path under the root to its text. Ordinal sorting makes two snapshots
    /// comparable whatever order the file system lists them in. Only files are listed, so a new
    /// empty folder would go unnoticed.
    /// </summary>
    private SortedDictionary<string, string> Snapshot()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(_root, "*", SearchOption.AllDirectories))
            files[Path.GetRelativePath(_root, file)] = File.ReadAllText(file);
        return files;
    }

    // /dev/full takes no byte: a copy through a link to it fails as on a full disk.
    [Fact]
    public void ACopyCutShortByAFullDiskLeavesNoHalfPageBehind()
    {
        Directory.CreateDirectory(Path.Combine(Data, "publi"));
        string target = Path.Combine(Data, "publi", "banner.js");
        // The link sits exactly where the companion's copy goes, so opening the target succeeds
        // and the writing fails.
        File.CreateSymbolicLink(target, "/dev/full");

        Assert.False(WebAddress.TryPrepareAssetPage("publi/banner.html", Assets, Data, out _, out string error));

        // The page was asked for, but the error names the script: a companion that fails to copy
        // fails the whole call.
        Assert.StartsWith($"Could not copy the asset page \"publi/banner.js\" to {target}: ", error);
        // LinkTarget looks at the link itself, so a link left behind is found even if what it
        // points to could not be.
        Assert.False(File.Exists(target) || Directory.Exists(target) || new FileInfo(target).LinkTarget != null, "the cut copy is still there");
        Assert.False(File.Exists(Path.Combine(Data, "publi", "banner.html")));
    }
}
