using harrowfen.VantorelGames.EngineModules;
using MarketBrawl.Engine;

namespace Sdk.Tests.Support;

/// <summary>
/// An engine over an in-memory preference storage that survives a restart: <see cref="Restart"/>
/// flushes the store and starts a fresh engine and preferences module over the same storage.
/// </summary>
internal sealed class PrefsFixture
{
    public PrefsFixture()
    {
        Host = new HeadlessHost(preferences: Storage, rethrow: true);
        Prefs = new EnginePrefs(Host.Runtime);
    }

    public MemoryPreferenceStorage Storage { get; } = new();

    public HeadlessHost Host { get; private set; }

    public EnginePrefs Prefs { get; private set; }

    public Preferences Store => Host.Runtime.Preferences;

    public MemoryLogSink Log => Host.Log;

    /// <summary>The text stored under a container's name, or null when there is none.</summary>
    public string? Stored(string name = EnginePrefs.defaultContainerKey) => Store.HasKey(name) ? Store.GetString(name) : null;

    public void Restart()
    {
        Store.Save();
        Host = new HeadlessHost(preferences: Storage, rethrow: true);
        Prefs = new EnginePrefs(Host.Runtime);
    }

    /// <summary>Puts a text in the store as if an earlier run had written it, then restarts.</summary>
    public void RestartWithStored(string text, string name = EnginePrefs.defaultContainerKey)
    {
        Store.SetString(name, text);
        Restart();
    }

    /// <summary>
    /// Replaces the stored text behind the containers' back, so a later write shows as the marker
    /// being replaced even when the container writes the very same text again.
    /// </summary>
    public void MarkStore(string name = EnginePrefs.defaultContainerKey) => Store.SetString(name, "marker");

    public bool WasWritten(string name = EnginePrefs.defaultContainerKey) => Stored(name) != "marker";
}
