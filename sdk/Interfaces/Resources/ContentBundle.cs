namespace harrowfen.VantorelGames.Interfaces;

/// <summary>A bundle of content downloaded from a web address. Stands in for the engine's resource object until the engine offers one.</summary>
public sealed class ContentBundle
{
}
