namespace harrowfen.VantorelGames.CoreInterfaces;

/// <summary>The application's focus and system pause, as the SDK sees them.</summary>
internal interface IPauseEvents
{
    void OnFocusChanged(bool focus);

    void OnPauseChanged(bool pause);
}
