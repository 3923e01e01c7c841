namespace MarketBrawl.Engine;

/// <summary>Keeps every line; tests read it back. Lines may arrive from any thread.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    /// <summary>The lines so far; read it once writers from other threads are done.</summary>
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
        lock (lines)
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
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (lines)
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
    }

    public void Clear()
    {
        lock (lines)
        {
            lines.Clear();
        }
    }
}
