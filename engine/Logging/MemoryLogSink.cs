namespace MarketBrawl.Engine;

/// <summary>Keeps every line; tests read it back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    public void Write(LogLevel level, string message)
    {
        lock (lines)
        {
            lines.Add((level, message));
        }
    }

    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (var line in lines)
        {
            if (line.Level == level)
            {
                n++;
            }
        }

        return n;
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        foreach (var line in lines)
        {
            if ((level is null || line.Level == level) && line.Message.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public void Clear() => lines.Clear();
}
