/*
 * Holds two audio settings that callers may read and change: volume and pause.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface IAudioState
{
    float Volume { get; set; }

    bool Pause { get; set; }
}
