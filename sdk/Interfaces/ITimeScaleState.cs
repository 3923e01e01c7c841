/*
 * Holds the time scale, which callers may read and change.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface ITimeScaleState
{
    float Scale { get; set; }
}
