namespace MarketBrawl.Engine;

/// <summary>What a transport fetched: the result so far, the status code (0 without one), the body, or why it failed.</summary>
public readonly record struct WebResponse(WebRequestResult Result, long StatusCode, byte[]? Body, string? Error)
{
    public static WebResponse Succeeded(long statusCode, byte[] body) => new(WebRequestResult.Success, statusCode, body, null);

    public static WebResponse Failed(WebRequestResult result, long statusCode, string error) => new(result, statusCode, null, error);
}
