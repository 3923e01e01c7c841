namespace MarketBrawl.Engine;

/// <summary>The encoding of an audio file to load.</summary>
public enum AudioType
{
    Unknown = 0,
    OggVorbis = 1,
    Wav = 2,
    Mpeg = 3,
}
