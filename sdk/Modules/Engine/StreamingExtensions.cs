using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.EngineModules;

/// <summary>The audio type of a streaming file, told by its extension alone.</summary>
internal static class StreamingExtensions
{
    public static AudioType DetermineAudioType(string? path)
    {
        int dot = path?.LastIndexOf('.') ?? -1;
        if (dot < 0)
        {
            return AudioType.Unknown;
        }

        return path![dot..].ToLowerInvariant() switch
        {
            ".ogg" => AudioType.OggVorbis,
            ".wav" => AudioType.Wav,
            ".mp3" => AudioType.Mpeg,
            _ => AudioType.Unknown,
        };
    }
}
