using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Storage;

public sealed class BackgroundPreferenceStorageTests
{
    /// <summary>A storage whose writes wait at a gate the test opens, and can be made to fail.</summary>
    private sealed class GatedStorage : IPreferenceStorage
    {
        public readonly ManualResetEventSlim Gate = new(initialState: false);
        public readonly List<Dictionary<string, PreferenceValue>> Writes = new();
        public volatile bool Broken;

        public Dictionary<string, PreferenceValue> Load(Log log) => new(StringComparer.Ordinal);

        public void Save(IReadOnlyDictionary<string, PreferenceValue> values)
        {
            Gate.Wait();
            if (Broken)
            {
                throw new IOException("disk full");
            }

            lock (Writes)
            {
                Writes.Add(new Dictionary<string, PreferenceValue>(values));
            }
        }
    }

    [Fact]
    public void ASaveReturnsWhileTheWriteWaitsAndLaterSavesAreCoalescedIntoTheNewest()
    {
        var inner = new GatedStorage();
        using var storage = new BackgroundPreferenceStorage(inner);
        var host = new HeadlessHost(preferences: storage);
        for (int coins = 1; coins <= 20; coins++)
        {
            host.Runtime.Preferences.SetInt("Coins", coins);
            Assert.True(host.Runtime.Preferences.Save());
        }

        Assert.Empty(inner.Writes);
        Assert.False(storage.TryGetOutcome(out _));
        inner.Gate.Set();
        storage.Flush();

        Assert.True(storage.TryGetOutcome(out var failure));
        Assert.Null(failure);
        Assert.InRange(inner.Writes.Count, 1, 2);
        Assert.Equal(20, inner.Writes[^1]["Coins"].Int);
    }

    [Fact]
    public void AFailedBackgroundWriteIsReportedOnceAndWrittenAgainAtFrameEnds()
    {
        var inner = new GatedStorage { Broken = true };
        inner.Gate.Set();
        using var storage = new BackgroundPreferenceStorage(inner);
        var host = new HeadlessHost(preferences: storage);
        host.Runtime.Preferences.SetInt("Coins", 5);
        for (int i = 0; i < 6; i++)
        {
            host.Step();
            storage.Flush();
        }

        Assert.Equal(1, host.Log.Count(LogLevel.Error));
        Assert.True(host.Log.Contains("disk full", LogLevel.Error));

        inner.Broken = false;
        host.Step();
        storage.Flush();
        Assert.Equal(5, inner.Writes[^1]["Coins"].Int);

        host.Step();
        Assert.False(host.Runtime.Preferences.IsDirty);
        inner.Broken = true;
        host.Runtime.Preferences.SetInt("Coins", 6);
        host.Step();
        storage.Flush();
        host.Step();
        Assert.Equal(2, host.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void ShutdownWaitsUntilEverySavedValueIsOnTheDisk()
    {
        string folder = Path.Combine(Path.GetTempPath(), "mb-background-" + Guid.NewGuid().ToString("N"));
        try
        {
            string path = Path.Combine(folder, "preferences.json");
            using (var storage = new BackgroundPreferenceStorage(new FilePreferenceStorage(path)))
            {
                var host = new HeadlessHost(preferences: storage);
                host.Runtime.Preferences.SetInt("Coins", 77);
                host.Step();
                host.Runtime.Preferences.SetString("Skin", "blue");
                host.Runtime.Shutdown();
                Assert.Equal(77, new FilePreferenceStorage(path).Load(new Log())["Coins"].Int);
                Assert.Equal("blue", new FilePreferenceStorage(path).Load(new Log())["Skin"].Text);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
