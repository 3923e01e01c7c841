namespace MarketBrawl.Engine;

/// <summary>A storage whose <see cref="IPreferenceStorage.Save"/> hands the values over and writes them later.</summary>
public interface IDeferredPreferenceStorage : IPreferenceStorage
{
    /// <summary>Returns once every value handed over so far is written, or its write has failed.</summary>
    void Flush();

    /// <summary>
    /// False while a write is waiting or under way. Once idle, <paramref name="failure"/> is why the
    /// newest write failed, or null when it went through.
    /// </summary>
    bool TryGetOutcome(out Exception? failure);
}
