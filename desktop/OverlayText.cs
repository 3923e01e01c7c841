/*
 * Collects one piece of overlay text at a time in a reused buffer: Clear empties it, chained Add
 * calls append at the current length, and Span views the filled part without copying.
 */
using System.Globalization;

namespace MarketBrawl.Desktop;

/// <summary>A fixed character buffer the debug overlay formats into, so showing figures allocates nothing.</summary>
internal sealed class OverlayText
{
    private readonly char[] buffer = new char[256];
    private int length;

    public ReadOnlySpan<char> Span => new(buffer, 0, length);

    public OverlayText Clear()
    {
        length = 0;
        return this;
    }

    public OverlayText Add(ReadOnlySpan<char> text)
    {
        // Text that does not fit is cut: with 250 characters held, ten more are shortened to six.
        int n = Math.Min(text.Length, buffer.Length - length);
        text[..n].CopyTo(buffer.AsSpan(length));
        length += n;
        return this;
    }

    public OverlayText Add(float value, string format)
    {
        // A number that does not fit whole is left out, not cut.
        if (value.TryFormat(buffer.AsSpan(length), out int written, format, CultureInfo.InvariantCulture))
        {
            length += written;
        }

        return this;
    }

    public OverlayText Add(long value)
    {
        if (value.TryFormat(buffer.AsSpan(length), out int written, default, CultureInfo.InvariantCulture))
        {
            length += written;
        }

        return this;
    }
}
