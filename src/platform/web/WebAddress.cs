namespace TopBins.Platform;

/// <summary>
/// What a web view may open, and how an ad's address becomes one. Addresses come from a server, so
/// an address names either a web page (http or https) or a page among the app's own assets, and an
/// asset page never reaches outside the asset folder (to read) or the data folder (to write).
/// </summary>
public static class WebAddress
{
    /// <summary>The companions of an asset page, copied beside it; the page itself goes last and is the one opened.</summary>
    private static readonly string[] AssetExtensions = [".jpg", ".js", ".html"];

    /// <summary>An absolute http, https or file address (or about:blank); anything else (javascript:, data:, a bare path) is refused.</summary>
    public static bool IsLoadable(string? url, out string reason)
    {
        reason = "";
        if (url == "about:blank") return true;
        if (!string.IsNullOrWhiteSpace(url) && Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeFile))
            return true;
        reason = $"Refused to open \"{url}\": only http, https and file addresses are opened.";
        return false;
    }

    /// <summary>
    /// The address a web view opens for an ad's address: one that begins with "http" is a web page,
    /// its spaces written as "%20" and nothing else changed; any other names a page among the assets
    /// (see <see cref="TryPrepareAssetPage"/>). False, with the reason, for an address that is neither.
    /// </summary>
    public static bool TryResolve(string? address, string assetFolder, string dataFolder, out string url, out string error)
    {
        url = "";
        error = "";
        if (string.IsNullOrEmpty(address))
        {
            error = "Refused an empty page address.";
            return false;
        }
        if (address.StartsWith("http", StringComparison.Ordinal))
        {
            string spaced = address.Replace(" ", "%20");
            if (Uri.TryCreate(spaced, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            {
                url = spaced;
                return true;
            }
            error = $"Refused the page address \"{address}\": it is not an http or https address.";
            return false;
        }
        return TryPrepareAssetPage(address, assetFolder, dataFolder, out url, out error);
    }

    /// <summary>
    /// Copies an asset page into the data folder and gives the file address to open. For each of
    /// ".jpg", ".js" and ".html" (in that order) the address with every ".html" replaced by it is
    /// copied from the asset folder to the same place under the data folder, replacing what is
    /// there; a missing companion is skipped, a missing page is an error. The address must be a
    /// relative path inside the folder: no "..", no absolute path, no scheme or drive.
    /// </summary>
    public static bool TryPrepareAssetPage(string address, string assetFolder, string dataFolder, out string url, out string error)
    {
        url = "";
        if (!IsSafeRelativePath(address, out error)) return false;
        string target = "";
        foreach (string extension in AssetExtensions)
        {
            string relative = address.Replace(".html", extension);
            if (!TryInside(assetFolder, relative, out string source) || !TryInside(dataFolder, relative, out target))
            {
                error = $"Refused the asset page \"{address}\": it leads outside the app's folders.";
                return false;
            }
            bool isPage = extension == ".html";
            if (!File.Exists(source))
            {
                if (!isPage) continue;
                error = $"The asset page \"{address}\" is not among the app's assets ({source}).";
                return false;
            }
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(source, target, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A copy cut short (a full disk) would be shown as the page another time.
                TemporaryFiles.Delete(target);
                error = $"Could not copy the asset page \"{relative}\" to {target}: {e.Message}";
                return false;
            }
        }
        url = "file://" + target.Replace(" ", "%20");
        return true;
    }

    /// <summary>A relative path that stays where it is put: no "..", no root, no scheme or drive, no control characters.</summary>
    public static bool IsSafeRelativePath(string? path, out string error)
    {
        error = "";
        string? why = null;
        if (string.IsNullOrWhiteSpace(path)) why = "it is empty";
        else if (path.Any(char.IsControl)) why = "it holds control characters";
        else if (path.Contains(':')) why = "it names a scheme or a drive";
        else if (path[0] is '/' or '\\' || Path.IsPathRooted(path)) why = "it is an absolute path";
        else if (path.Split('/', '\\').Any(part => part == "..")) why = "it climbs out of its folder (\"..\")";
        if (why == null) return true;
        error = $"Refused the asset page \"{path}\": {why}.";
        return false;
    }

    // The full path of a relative path under a folder, only when it really is under it.
    private static bool TryInside(string folder, string relative, out string full)
    {
        string root = Path.GetFullPath(folder);
        full = Path.GetFullPath(Path.Combine(root, relative));
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal);
    }
}
