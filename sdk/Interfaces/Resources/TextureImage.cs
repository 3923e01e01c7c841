namespace harrowfen.VantorelGames.Interfaces;

/// <summary>A 2D texture, named as the host's texture resources name it. Stands in for the engine's texture until the engine offers one.</summary>
public sealed class TextureImage
{
    public string name = string.Empty;
}
