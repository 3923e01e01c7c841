namespace MarketBrawl.Engine;

/// <summary>Copies preference values into a dictionary kept for it, so a save in play allocates nothing once it has grown.</summary>
internal static class PreferenceSnapshot
{
    public static void CopyInto(IReadOnlyDictionary<string, PreferenceValue> values, Dictionary<string, PreferenceValue> into)
    {
        into.Clear();
        if (values is Dictionary<string, PreferenceValue> dictionary)
        {
            // The dictionary's own enumerator is a struct; the interface's would be boxed at every save.
            foreach (var pair in dictionary)
            {
                into[pair.Key] = pair.Value;
            }

            return;
        }

        foreach (var pair in values)
        {
            into[pair.Key] = pair.Value;
        }
    }
}
