using System.Globalization;

namespace MarketBrawl.Desktop;

/// <summary>The code points a font file covers, as fontconfig reports them ("20-7e a0-17f ...").</summary>
public sealed class FontCoverage
{
    private readonly int[] starts;
    private readonly int[] ends;

    private FontCoverage(int[] starts, int[] ends)
    {
        this.starts = starts;
        this.ends = ends;
    }

    /// <summary>Covers everything: used when the coverage could not be read.</summary>
    public static FontCoverage Everything { get; } = new(new[] { 0 }, new[] { int.MaxValue });

    public int RangeCount => starts.Length;

    public static FontCoverage Parse(string charset)
    {
        var starts = new List<int>();
        var ends = new List<int>();
        foreach (var token in charset.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            int dash = token.IndexOf('-');
            var first = dash < 0 ? token : token[..dash];
            var last = dash < 0 ? token : token[(dash + 1)..];
            if (int.TryParse(first, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int a)
                && int.TryParse(last, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int b) && b >= a)
            {
                starts.Add(a);
                ends.Add(b);
            }
        }

        // fontconfig lists ranges in order; sorting keeps the binary search right if one ever is not.
        var s = starts.ToArray();
        var e = ends.ToArray();
        Array.Sort(s, e);
        return new FontCoverage(s, e);
    }

    public bool Contains(int codepoint)
    {
        int lo = 0;
        int hi = starts.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (codepoint < starts[mid])
            {
                hi = mid - 1;
            }
            else if (codepoint > ends[mid])
            {
                lo = mid + 1;
            }
            else
            {
                return true;
            }
        }

        return false;
    }
}
