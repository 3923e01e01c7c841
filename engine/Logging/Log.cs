using System.Globalization;
using System.Text;

namespace MarketBrawl.Engine;

/// <summary>
/// Engine log: lines go to every sink; the console sink is added by hosts that want it. Lines may be
/// written from any thread (the preference writer logs from its own).
/// </summary>
public sealed class Log
{
    /// <summary>How many characters of one outside value reach the log before it is cut.</summary>
    public const int ValueCap = 300;

    private readonly object gate = new();
    private ILogSink[] sinks = Array.Empty<ILogSink>();

    public void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var current = Volatile.Read(ref sinks);
        for (int i = 0; i < current.Length; i++)
        {
            current[i].Write(level, message);
        }
    }

    /// <summary>
    /// Makes a value that came from outside safe to log: control characters (and the Unicode line and
    /// paragraph separators) are escaped so it cannot forge log lines, and past
    /// <paramref name="cap"/> characters it is cut and ends in "…", so a huge value cannot flood the log.
    /// </summary>
    public static string Escape(string? value, int cap = ValueCap)
    {
        if (value is null)
        {
            return "null";
        }

        if (value.Length <= cap && !NeedsEscape(value))
        {
            return value;
        }

        var sb = new StringBuilder(Math.Min(value.Length, cap) + 16);
        int i = 0;
        for (; i < value.Length && sb.Length < cap; i++)
        {
            char c = value[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (IsUnsafe(c))
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
                    {
                        // A pair is kept whole, so the cut never leaves half a character.
                        sb.Append(c).Append(value[++i]);
                    }
                    else
                    {
                        sb.Append(c);
                    }

                    break;
            }
        }

        if (i < value.Length)
        {
            sb.Append('…');
        }

        return sb.ToString();
    }

    private static bool NeedsEscape(string value)
    {
        foreach (char c in value)
        {
            if (IsUnsafe(c))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsUnsafe(char c) => char.IsControl(c) || c == '\u2028' || c == '\u2029';
}
