namespace harrowfen.VantorelGames.CoreInterfaces;

/// <summary>Receives published events of one type; a class implements it once per event type it receives.</summary>
internal interface ISubscriber<TEvent>
{
    void OnEvent(TEvent eventToHandle);
}
