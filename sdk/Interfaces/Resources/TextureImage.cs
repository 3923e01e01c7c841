namespace harrowfen.VantorelGames.Interfaces;

/// <summary>
/// A texture that design-time settings refer to by the name the host's texture resources give it;
/// the renderer's own textures cannot be written into data files.
/// </summary>
public sealed class TextureImage
{
    public string name = string.Empty;
}
