namespace harrowfen.VantorelGames.CoreModules;

/// <summary>
/// A material the overlay draws a texture through, named as the host's materials name it. Stands in
/// for the engine's material until its immediate GUI can draw through one.
/// </summary>
internal sealed class OverlayMaterial
{
    public string name = string.Empty;
}
