/*
 * Carries a platform's score table result as an immutable source and stage with an optional text.
 */
using harrowfen.VantorelGames.CoreInterfaces;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>A score table text, or its failure, from a platform to the socials service.</summary>
internal readonly struct SocialsPlatformEvent
{
    public static readonly SocialsPlatformEvent scoreTableError = new(EventSource.ScoreTable, EventType.Error);

    public readonly EventSource eventSource;
    public readonly EventType eventType;
    public readonly string? eventValue;

    public SocialsPlatformEvent(EventSource eventSource, EventType eventType, string? eventValue)
    {
        this.eventSource = eventSource;
        this.eventType = eventType;
        this.eventValue = eventValue;
    }

    /// <summary>
    /// Leaves the text null, as in scoreTableError, so a handler should check the stage or test for
    /// null before it reads eventValue.
    /// </summary>
    public SocialsPlatformEvent(EventSource eventSource, EventType eventType)
        : this(eventSource, eventType, null)
    {
    }
}
