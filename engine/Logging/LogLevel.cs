/*
 * Grades log lines; ConsoleLogSink picks stream and prefix by it.
 */
namespace MarketBrawl.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
