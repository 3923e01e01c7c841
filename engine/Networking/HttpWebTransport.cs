using System.Net;

namespace MarketBrawl.Engine;

/// <summary>Fetches http and https addresses through one shared <see cref="HttpClient"/>.</summary>
public sealed class HttpWebTransport : IWebTransport, IDisposable
{
    private readonly HttpClient client;

    public HttpWebTransport(TimeSpan? timeout = null)
    {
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

            byte[] body = await response.Content.ReadAsByteArrayAsync(cancellation).ConfigureAwait(false);
            return WebResponse.Succeeded(status, body);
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
}
