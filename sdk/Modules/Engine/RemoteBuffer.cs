namespace harrowfen.VantorelGames.EngineModules;

/// <summary>What the remote modules' buffers share: a failed download leaves no entry behind.</summary>
internal static class RemoteBuffer
{
    /// <summary>Drops the entry of a failed download, unless a later download has taken its key since.</summary>
    public static void ForgetFailed<TEntry>(Dictionary<string, TEntry> buffer, string key, TEntry entry)
        where TEntry : class
    {
        if (buffer.TryGetValue(key, out var current) && current == entry)
        {
            buffer.Remove(key);
        }
    }
}
