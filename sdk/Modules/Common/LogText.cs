using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>Makes caller and service texts safe for one log line; an absent text adds nothing.</summary>
internal static class LogText
{
    public static string Escape(string? value) => value is null ? string.Empty : Log.Escape(value);
}
