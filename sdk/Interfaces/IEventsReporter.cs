/*
 * Reports analytics events by name: alone, with a status, or with a parameter dictionary.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface IEventsReporter
{
    void Report(string? eventName);

    void Report(string? eventName, EventStatus eventStatus);

    void Report(string? eventName, Dictionary<string, object> eventParameters);
}
