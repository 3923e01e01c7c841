namespace MarketBrawl.Engine;

/// <summary>Downloads a content bundle and opens it; the bundle is read off the main thread.</summary>
public sealed class ContentBundleRequest : WebRequest
{
    internal ContentBundleRequest(WebRequests owner, string address)
        : base(owner, address) => Runtime = owner.Runtime;

    /// <summary>The opened bundle once the request succeeded; null before. Disposing the request keeps a bundle already taken.</summary>
    public ContentBundle? Bundle { get; private set; }

    private Runtime Runtime { get; }

    protected override object Decode(byte[] body) => ContentBundleFormat.Read(body);

    protected override void Accept(object decoded) => Bundle = new ContentBundle(Runtime, (ContentBundleData)decoded);
}
