namespace harrowfen.VantorelGames.Interfaces;

/// <summary>Status of a reported analytics event.</summary>
public enum EventStatus
{
    Start = 0,
    Complete = 1,
    Fail = 2,
}
