using harrowfen.VantorelGames.CoreInterfaces;

namespace harrowfen.VantorelGames.DecoyModules;

/// <summary>Ignores the application's focus and pause: with it the SDK never pauses for them.</summary>
internal sealed class DecoyPauseEvents : IPauseEvents
{
    public void OnFocusChanged(bool focus)
    {
    }

    public void OnPauseChanged(bool pause)
    {
    }
}
