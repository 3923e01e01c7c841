/*
 * Opens a given URL; the declared parameter type admits null.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface IDeviceBrowser
{
    void OpenURL(string? targetURL);
}
