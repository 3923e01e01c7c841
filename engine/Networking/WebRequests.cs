namespace MarketBrawl.Engine;

/// <summary>
/// The runtime's web requests: http and https addresses go to the web transport, files of the
/// streaming-assets folder (an absolute path or a file address) to the file reader; any other
/// address fails with a connection error. Both transports can be replaced by a host or a test.
/// </summary>
public sealed class WebRequests
{
    private IWebTransport? http;
    private IWebTransport? files;

    internal WebRequests(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    public IWebTransport Http
    {
        get => http ??= new HttpWebTransport();
        set => http = value;
    }

    public IWebTransport Files
    {
        get => files ??= new StreamingAssetsReader(() => Runtime.App.StreamingAssetsPath);
        set => files = value;
    }

    /// <summary>A request for a content bundle at the address; call <see cref="WebRequest.Send"/> to start it.</summary>
    public ContentBundleRequest GetContentBundle(string address) => new(this, address);

    /// <summary>A request for an audio clip of the type at the address; call <see cref="WebRequest.Send"/> to start it.</summary>
    public AudioClipRequest GetAudioClip(string address, AudioType audioType) => new(this, address, audioType);

    internal bool TryChooseTransport(string address, out IWebTransport transport, out Uri uri, out string? refusal)
    {
        transport = null!;
        refusal = null;
        if (!Uri.TryCreate(address, UriKind.Absolute, out uri!))
        {
            refusal = "Not an absolute address.";
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        {
            transport = Http;
            return true;
        }

        if (uri.IsFile)
        {
            transport = Files;
            return true;
        }

        refusal = "Addresses of the scheme " + uri.Scheme + " are not fetched.";
        return false;
    }
}
