namespace harrowfen.VantorelGames.CoreInterfaces;

/// <summary>What happened; also the level of a log line.</summary>
internal enum EventType
{
    Begin = 0,
    Close = 1,
    Success = 2,
    Invoke = 3,
    Message = 4,
    Warning = 5,
    Error = 6,
    Request = 7,
    Loading = 8,
    Interrupt = 9,
    Unconsumed = 10,
    BeforePause = 11,
    AfterPause = 12,
    Count = 13,
}
