namespace harrowfen.VantorelGames.Interfaces;

/// <summary>An audio clip loaded by the SDK's remote content. Stands in for the engine's resource object until the engine offers one.</summary>
public sealed class SoundClip
{
}
