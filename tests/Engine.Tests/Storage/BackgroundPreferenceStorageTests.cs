/*
 * Checks that a storage wrapped in a background writer lets a save return before its write is
 * done, reports and repeats failed writes, and has every value written when the runtime shuts
 * down. It also checks that saving allocates nothing on the calling thread after some first saves.
 * Each test wraps an inner storage, hands the wrapper to a HeadlessHost, and saves through
 * Preferences.Save or through a frame. Flush is where the two threads meet: after it, the inner
 * storage can be inspected. With a GatedStorage the gate must be open before Flush, because its
 * Save waits there without a time limit.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Storage;

public sealed class BackgroundPreferenceStorageTests
{
    /// <summary>A storage whose writes wait at a gate the test opens, and can be made to fail.</summary>
    private sealed class GatedStorage : IPreferenceStorage
    {
        /// <summary>
        /// A manual-reset event: once set, it lets every later write through until a test resets
        /// it.
        /// </summary>
        public readonly ManualResetEventSlim Gate = new(initialState: false);
        public readonly List<Dictionary<string, PreferenceValue>> Writes = new();
        /// <summary>
        /// Volatile because the test thread sets it while the writer thread reads it. It is read
        /// after the gate, so a change made before the gate opens still counts for a write already
        /// waiting there.
        /// </summary>
        public volatile bool Broken;
        private int attempts;

        public int Attempts => Volatile.Read(ref attempts);

        public Dictionary<string, PreferenceValue> Load(Log log) => new(StringComparer.Ordinal);

        public void Save(IReadOnlyDictionary<string, PreferenceValue> values)
        {
            // Counted before the gate, so a test can see that a write has begun while it is still
            // held. Failed writes count here too, but never reach Writes.
            Interlocked.Increment(ref attempts);
            Gate.Wait();
            if (Broken)
            {
                throw new IOException("disk full");
            }

            lock (Writes)
            {
                // Copied because the caller reuses its dictionaries between saves; a kept
                // reference would let a later save change an earlier record.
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
        // No write can finish while the gate is closed, so there is no outcome to collect yet.
        Assert.False(storage.TryGetOutcome(out _));
        inner.Gate.Set();
        storage.Flush();

        Assert.True(storage.TryGetOutcome(out var failure));
        Assert.Null(failure);
        // The writer may have taken an early save to the gate, leaving the rest to merge into one
        // more write, or may have started only after all twenty. Both are right, so one or two
        // writes pass, but the last must hold 20.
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
        // Flushing after each step makes sure a write handed over in that frame has failed before
        // the next frame looks for its outcome. One error for all six frames shows that the
        // failure is not logged again each time.
        for (int i = 0; i < 6; i++)
        {
            host.Step();
            storage.Flush();
        }

        Assert.Equal(1, host.Log.Count(LogLevel.Error));
        Assert.True(host.Log.Contains("disk full", LogLevel.Error));

        // The values go again once the wait after the failure has passed.
        inner.Broken = false;
        host.StepFor((float)Preferences.RetrySeconds + 0.1f);
        storage.Flush();
        Assert.Equal(5, inner.Writes[^1]["Coins"].Int);

        // The write is done, but the runtime needs another frame to take up its outcome before
        // IsDirty is checked.
        host.Step();
        Assert.False(host.Runtime.Preferences.IsDirty);
        // A success lies between the two failures, so this one is reported anew and the count
        // becomes 2. The first step hands the value over, the flush lets the write fail, and the
        // second step notices it.
        inner.Broken = true;
        host.Runtime.Preferences.SetInt("Coins", 6);
        host.Step();
        storage.Flush();
        host.Step();
        Assert.Equal(2, host.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void WhileWritesFailTheValuesAreHandedOverAgainOncePerWaitNotEveryFrame()
    {
        var inner = new GatedStorage { Broken = true };
        inner.Gate.Set();
        using var storage = new BackgroundPreferenceStorage(inner);
        var host = new HeadlessHost(preferences: storage);
        host.Runtime.Preferences.SetInt("Coins", 5);
        host.Step();
        storage.Flush();

        // Three seconds of frames: the first write and one retry a second, and no copy of the values on
        // the frames between.
        int frames = (int)(3 * Preferences.RetrySeconds / HeadlessHost.DefaultDelta);
        long allocatedBetween = 0;
        for (int i = 0; i < frames; i++)
        {
            int before = inner.Attempts;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            storage.Flush();
            // Only frames without a write attempt are measured, since those are the ones that must
            // not copy the values. Frames 0 to 2 are left out, which gives the first failure time
            // to be taken up and logged. The counter covers this thread alone, so the writer's own
            // allocations do not matter.
            if (inner.Attempts == before && i > 2)
            {
                allocatedBetween += GC.GetAllocatedBytesForCurrentThread() - bytes;
            }
        }

        // One write before the loop and about three retries within it make four; the range allows
        // one either way for where the waits fall.
        Assert.InRange(inner.Attempts, 3, 5);
        Assert.Equal(0, allocatedBetween);
        Assert.Equal(1, host.Log.Count(LogLevel.Error));
        Assert.Equal(5, host.Runtime.Preferences.GetInt("Coins"));

        // Shutdown still tries at once.
        inner.Broken = false;
        host.Runtime.Shutdown();
        Assert.Equal(5, inner.Writes[^1]["Coins"].Int);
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
                // Set after the last frame, so only Shutdown can still get this value written.
                host.Runtime.Preferences.SetString("Skin", "blue");
                host.Runtime.Shutdown();
                // Read while the background storage is not yet disposed, so it is Shutdown itself
                // that must have waited for the disk.
                Assert.Equal(77, new FilePreferenceStorage(path).Load(new Log())["Coins"].Int);
                Assert.Equal("blue", new FilePreferenceStorage(path).Load(new Log())["Skin"].Text);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The first save that finds the writer busy takes the second copy: it must already have room,
    /// though every save before it found the writer idle.
    /// </summary>
    [Fact]
    public void ASaveWhileTheWriterIsBusyAllocatesNothingAfterSavesThatFoundItIdle()
    {
        var inner = new GatedStorage();
        inner.Gate.Set();
        using var storage = new BackgroundPreferenceStorage(inner);
        var host = new HeadlessHost(preferences: storage);
        var preferences = host.Runtime.Preferences;
        preferences.SetString("Skin", "blue");
        // Each save is flushed before the next, so all three find the writer idle.
        for (int coins = 0; coins < 3; coins++)
        {
            preferences.SetInt("CurrentCoins", coins);
            Assert.True(preferences.Save());
            storage.Flush();
        }

        inner.Gate.Reset();
        int attempts = inner.Attempts;
        preferences.SetInt("CurrentCoins", 10);
        Assert.True(preferences.Save());
        // Waits until the writer is held inside Save. Without this the next save might come before
        // the writer had started, and would not meet a busy one.
        SpinWait.SpinUntil(() => inner.Attempts > attempts);

        preferences.SetInt("CurrentCoins", 11);
        long before = ThreadAllocations.Start();
        Assert.True(preferences.Save());
        long allocated = ThreadAllocations.Since(before);

        // Opened before the flush, which would otherwise wait for ever, and before the asserts, so
        // that a failing one does not leave the writer stuck at the gate.
        inner.Gate.Set();
        storage.Flush();
        Assert.Equal(0, allocated);
        Assert.Equal((11, "blue"), (inner.Writes[^1]["CurrentCoins"].Int, inner.Writes[^1]["Skin"].Text));
    }

    /// <summary>
    /// A coin picked up saves the wallet: the game thread's part of a save (the copy handed to the
    /// writer, or the memory storage's own copy) reuses its dictionaries, and every value still arrives.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SavesInPlayAllocateNothingOnTheGameThreadAndKeepEveryValue(bool background)
    {
        var memory = new MemoryPreferenceStorage();
        // Made in both cases to keep the test in one shape. When the memory storage is used
        // directly, nothing is handed to the writer and its flushes have nothing to wait for.
        using var writer = new BackgroundPreferenceStorage(memory);
        var host = new HeadlessHost(preferences: background ? writer : memory);
        var preferences = host.Runtime.Preferences;
        preferences.SetString("Skin", "blue");
        // These unmeasured saves let the dictionaries be created and grow to hold both keys before
        // counting starts.
        for (int coins = 0; coins < 4; coins++)
        {
            preferences.SetInt("CurrentCoins", coins);
            Assert.True(preferences.Save());
            writer.Flush();
        }

        long before = ThreadAllocations.Start();
        for (int coins = 1; coins <= 300; coins++)
        {
            preferences.SetInt("CurrentCoins", coins);
            Assert.True(preferences.Save());
            if (coins % 3 == 0)
            {
                // Now and then the writer is idle at the next save, now and then still busy.
                writer.Flush();
            }
        }

        long allocated = ThreadAllocations.Since(before);
        writer.Flush();
        Assert.Equal(0, allocated);
        var saved = memory.Load(new Log());
        Assert.Equal((300, "blue"), (saved["CurrentCoins"].Int, saved["Skin"].Text));
    }
}
