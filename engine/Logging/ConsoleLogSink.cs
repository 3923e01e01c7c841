/*
 * Splits log lines between the two console streams by level, prefixing only those sent to standard
 * error.
 */
namespace MarketBrawl.Engine;

/// <summary>Info lines to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.Info:
                Console.Out.WriteLine(message);
                break;
            case LogLevel.Warning:
                Console.Error.WriteLine("warning: " + message);
                break;
            // Any level other than Info and Warning lands here and is labelled an error.
            default:
                Console.Error.WriteLine("error: " + message);
                break;
        }
    }
}
