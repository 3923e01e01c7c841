using System.Net;

namespace MarketBrawl.Engine;

/// <summary>
/// Fetches http and https addresses through one shared <see cref="HttpClient"/>. A body is read only up
/// to a limit (by default the most a content bundle may unpack to), so a server cannot fill the memory
/// with an endless answer before its contents are checked.
/// </summary>
public sealed class HttpWebTransport : IWebTransport, IDisposable
{
    private readonly HttpClient client;
    private readonly long maxBodyBytes;

    public HttpWebTransport(TimeSpan? timeout = null, long maxBodyBytes = ContentBundleFormat.MaxUnpackedBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBodyBytes);
        this.maxBodyBytes = Math.Min(maxBodyBytes, Array.MaxLength);
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        client = new HttpClient(handler) { Timeout = timeout ?? TimeSpan.FromSeconds(60) };
    }

    public async Task<WebResponse> FetchAsync(Uri address, CancellationToken cancellation)
    {
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
        {
            return WebResponse.Failed(WebRequestResult.ConnectionError, 0, "Only http and https addresses are fetched.");
        }

        try
        {
            using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
            long status = (long)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                return WebResponse.Failed(WebRequestResult.ProtocolError, status, "HTTP/1.1 " + status.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + response.ReasonPhrase);
            }

            if (response.Content.Headers.ContentLength > maxBodyBytes)
            {
                return TooLarge(status);
            }

            byte[]? body = await ReadCappedAsync(response.Content, cancellation).ConfigureAwait(false);
            return body is null ? TooLarge(status) : WebResponse.Succeeded(status, body);
        }
        catch (HttpRequestException ex)
        {
            return WebResponse.Failed(WebRequestResult.ConnectionError, 0, ex.Message);
        }
        catch (IOException ex)
        {
            // The body broke off part way: the server went away or the connection dropped.
            return WebResponse.Failed(WebRequestResult.ConnectionError, 0, ex.Message);
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            return WebResponse.Failed(WebRequestResult.ConnectionError, 0, "The request timed out.");
        }
    }

    public void Dispose() => client.Dispose();

    private WebResponse TooLarge(long status) => WebResponse.Failed(
        WebRequestResult.DataProcessingError, status, "The body is larger than " + maxBodyBytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes.");

    /// <summary>The whole body, or null once it goes past the limit (whatever length the server promised).</summary>
    private async Task<byte[]?> ReadCappedAsync(HttpContent content, CancellationToken cancellation)
    {
        using var stream = await content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        using var body = new MemoryStream();
        byte[] chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellation).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > maxBodyBytes)
            {
                return null;
            }

            body.Write(chunk, 0, read);
        }

        return body.ToArray();
    }
}
