namespace MarketBrawl.Engine;

/// <summary>
/// Fetches the whole body of an address. Runs off the main thread; it never throws for a failed
/// fetch but answers with a connection or protocol error.
/// </summary>
public interface IWebTransport
{
    Task<WebResponse> FetchAsync(Uri address, CancellationToken cancellation);
}
