namespace MarketBrawl.Engine;

/// <summary>
/// A controller's parameter ids in an open-addressed table of a power-of-two size at least four times
/// the count, probed linearly from the id's low bits, with each parameter's kind by index. Never
/// changed once built.
/// </summary>
internal sealed class ParameterTable
{
    public static readonly ParameterTable Empty = new(new Entry[1], Array.Empty<AnimatorParameterKind>());

    private readonly Entry[] entries;
    private readonly int mask;

    private ParameterTable(Entry[] entries, AnimatorParameterKind[] kinds)
    {
        this.entries = entries;
        mask = entries.Length - 1;
        Kinds = kinds;
    }

    public AnimatorParameterKind[] Kinds { get; }

    public static ParameterTable Build(IReadOnlyList<AnimatorParameter> parameters)
    {
        int size = 4;
        while (size < parameters.Count * 4)
        {
            size *= 2;
        }

        var entries = new Entry[size];
        var kinds = new AnimatorParameterKind[parameters.Count];
        for (int i = 0; i < parameters.Count; i++)
        {
            int at = parameters[i].Id & (size - 1);
            while (entries[at].IndexPlusOne != 0)
            {
                at = (at + 1) & (size - 1);
            }

            entries[at] = new Entry(parameters[i].Id, i + 1);
            kinds[i] = parameters[i].Kind;
        }

        return new ParameterTable(entries, kinds);
    }

    /// <summary>The parameter's index, or -1.</summary>
    public int IndexOf(int id)
    {
        var all = entries;
        int at = id & mask;
        while (true)
        {
            var entry = all[at];
            if (entry.IndexPlusOne == 0)
            {
                return -1;
            }

            if (entry.Id == id)
            {
                return entry.IndexPlusOne - 1;
            }

            at = (at + 1) & mask;
        }
    }

    // An empty entry has index 0, so a fresh array is an empty table.
    private readonly record struct Entry(int Id, int IndexPlusOne);
}
