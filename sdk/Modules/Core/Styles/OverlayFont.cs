namespace harrowfen.VantorelGames.CoreModules;

/// <summary>
/// A font the overlay draws with, named as the host's font resources name it. Stands in for the
/// engine's font resource until its immediate GUI offers one.
/// </summary>
internal sealed class OverlayFont
{
    public string name = string.Empty;
}
