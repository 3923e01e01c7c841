namespace MarketBrawl.Engine;

/// <summary>
/// Reads files of the application's streaming-assets folder, given as absolute paths or file
/// addresses. Anything outside that folder is refused, whatever dots the path holds.
/// </summary>
public sealed class StreamingAssetsReader : IWebTransport
{
    private readonly Func<string> folder;

    public StreamingAssetsReader(Func<string> folder) => this.folder = folder;

    public async Task<WebResponse> FetchAsync(Uri address, CancellationToken cancellation)
    {
        if (!address.IsFile)
        {
            return WebResponse.Failed(WebRequestResult.ConnectionError, 0, "Not a file address.");
        }

        string path = Path.GetFullPath(address.LocalPath);
        if (!IsInside(path, folder()))
        {
            return WebResponse.Failed(WebRequestResult.ConnectionError, 0, "The file is outside the streaming assets folder.");
        }

        try
        {
            byte[] body = await File.ReadAllBytesAsync(path, cancellation).ConfigureAwait(false);
            return WebResponse.Succeeded(200, body);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return WebResponse.Failed(WebRequestResult.ConnectionError, 0, ex.Message);
        }
    }

    /// <summary>Whether a full path lies inside the folder (the folder itself is not a file inside it).</summary>
    public static bool IsInside(string fullPath, string folder)
    {
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return Path.GetFullPath(fullPath).StartsWith(root, comparison);
    }
}
