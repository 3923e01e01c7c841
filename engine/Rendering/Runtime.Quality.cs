namespace MarketBrawl.Engine;

public sealed partial class Runtime
{
    private QualitySettings? quality;

    /// <summary>The graphics quality settings the renderer honours.</summary>
    public QualitySettings Quality => quality ??= new QualitySettings();
}
