namespace MarketBrawl.Desktop;

/// <summary>The font files chosen for each script; null where none was found.</summary>
public readonly record struct ScriptFonts(string? Latin, string? Devanagari, string? Cjk, string? Korean);
