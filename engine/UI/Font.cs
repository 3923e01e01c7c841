namespace MarketBrawl.Engine;

/// <summary>
/// A font resource by name (for example "Latin", "Devanagari", "CJK"); the desktop maps it to a
/// loaded font. A null font everywhere means the built-in one.
/// </summary>
public sealed class Font
{
    public Font(string name, string? filePath = null)
    {
        Name = name;
        FilePath = filePath;
    }

    public string Name { get; }

    /// <summary>A file to load it from, when known; otherwise the desktop looks the name up.</summary>
    public string? FilePath { get; }

    public override string ToString() => Name;
}
