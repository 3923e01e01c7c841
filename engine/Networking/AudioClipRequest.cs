namespace MarketBrawl.Engine;

/// <summary>Downloads an audio file and decodes it into a PCM clip named after the file.</summary>
public sealed class AudioClipRequest : WebRequest
{
    internal AudioClipRequest(WebRequests owner, string address, AudioType audioType)
        : base(owner, address) => AudioType = audioType;

    public AudioType AudioType { get; }

    /// <summary>The decoded clip once the request succeeded; null before and after disposal.</summary>
    public AudioClip? Clip { get; private set; }

    protected override object Decode(byte[] body) => AudioDecoder.Decode(body, AudioType, ClipName(Address));

    protected override void Accept(object decoded) => Clip = (AudioClip)decoded;

    protected override void Release() => Clip = null;

    private static string ClipName(string address)
    {
        string path = Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.LocalPath : address;
        return Path.GetFileNameWithoutExtension(path);
    }
}
