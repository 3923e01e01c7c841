/*
 * Checks that preferences survive restarts, damaged files, interrupted writes, culture changes and
 * a failing disk. A restart is played by opening a second runtime with a new FilePreferenceStorage
 * on the same path, so that what it reads can only have come from the file. Tests about when a
 * write happens use in-memory storages that count their saves or attempts instead. The file-based
 * tests write below a temporary folder unique to the test instance, which Dispose removes.
 */
using System.Globalization;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mb-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that use only in-memory storage never create the folder, and deleting a missing
        // one would throw.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private string PrefsPath => Path.Combine(folder, "market-brawl", "preferences.json");

    /// <summary>
    /// The runtime starts on a throwaway memory storage so that the log sink is attached before
    /// UseStorage reads the real one. Warnings raised while loading therefore end up in the
    /// returned log.
    /// </summary>
    private static (Runtime Runtime, MemoryLogSink Log) Open(IPreferenceStorage storage)
    {
        var log = new MemoryLogSink();
        var runtime = new Runtime(0, new MemoryPreferenceStorage());
        runtime.Log.AddSink(log);
        runtime.Preferences.UseStorage(storage);
        return (runtime, log);
    }

    [Fact]
    public void EachTypeRoundTripsAcrossARestartOfTheStorage()
    {
        var (first, _) = Open(new FilePreferenceStorage(PrefsPath));
        first.Preferences.SetInt("CurrentCoins", 42);
        first.Preferences.SetFloat("qorvi_level", 0.625f);
        first.Preferences.SetString("json-data", "{\"a\":\"\\u00e9\"}\n");
        // There is no call to Save: the end of the frame has to write the changes.
        first.Step(1f / 64f);

        var (second, _) = Open(new FilePreferenceStorage(PrefsPath));
        Assert.Equal(42, second.Preferences.GetInt("CurrentCoins"));
        Assert.Equal(0.625f, second.Preferences.GetFloat("qorvi_level"));
        Assert.Equal("{\"a\":\"\\u00e9\"}\n", second.Preferences.GetString("json-data"));
        // The key holds a float, so asking for an int gives the default 0 and not a converted
        // 0.625.
        Assert.Equal(0, second.Preferences.GetInt("qorvi_level"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"k\":{\"type\":\"int\",\"value\":\"x\"}}")]
    public void ACorruptFileIsMovedAsideAndTheBackupIsUsed(string garbage)
    {
        // Two saves are needed: the second leaves Record 20 in the main file and 10 in the backup.
        // Once the main file is overwritten with garbage, 10 is the value that can still be
        // recovered.
        var storage = new FilePreferenceStorage(PrefsPath);
        var (first, _) = Open(storage);
        first.Preferences.SetInt("Record", 10);
        first.Preferences.Save();
        first.Preferences.SetInt("Record", 20);
        first.Preferences.Save();
        File.WriteAllText(PrefsPath, garbage);

        var (second, log) = Open(new FilePreferenceStorage(PrefsPath));
        Assert.Equal(10, second.Preferences.GetInt("Record"));
        Assert.True(log.Contains("moved it to", LogLevel.Warning));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "preferences.json.corrupt-*"));

        // Recovery must leave the storage writable, so a new value is saved and read back by a
        // third runtime.
        second.Preferences.SetInt("Record", 30);
        Assert.True(second.Preferences.Save());
        var (third, _) = Open(new FilePreferenceStorage(PrefsPath));
        Assert.Equal(30, third.Preferences.GetInt("Record"));
    }

    [Fact]
    public void ACorruptFileWithoutBackupStartsEmpty()
    {
        // Nothing has been saved yet, so the folder has to be made by hand before the bad file can
        // be put there.
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, "\0\0\0");
        var (runtime, log) = Open(new FilePreferenceStorage(PrefsPath));
        Assert.False(runtime.Preferences.HasKey("Record"));
        Assert.True(log.Count(LogLevel.Warning) > 0);
        runtime.Preferences.SetInt("Record", 1);
        Assert.True(runtime.Preferences.Save());
    }

    [Fact]
    public void AWriteInterruptedBeforeTheRenameLeavesThePreviousFileIntact()
    {
        var storage = new FilePreferenceStorage(PrefsPath);
        var (runtime, log) = Open(storage);
        runtime.Preferences.SetInt("CurrentCoins", 5);
        runtime.Preferences.Save();

        // The hook throws after the new content is prepared but before it takes the place of the
        // old file. Save turns the exception into a false result and a logged error.
        storage.BeforeRename = () => throw new IOException("power cut");
        runtime.Preferences.SetInt("CurrentCoins", 99);
        Assert.False(runtime.Preferences.Save());
        Assert.True(log.Contains("power cut", LogLevel.Error));

        // Reads 5 and not 99, because the path still holds the first save.
        var (after, _) = Open(new FilePreferenceStorage(PrefsPath));
        Assert.Equal(5, after.Preferences.GetInt("CurrentCoins"));
    }

    [Fact]
    public void ChangesAreWrittenThroughAtTheEndOfTheFrame()
    {
        var storage = new MemoryPreferenceStorage();
        var (runtime, _) = Open(storage);
        runtime.Preferences.SetInt("Sound", 1);
        Assert.Equal(0, storage.SaveCount);
        runtime.Step(1f / 64f);
        Assert.Equal(1, storage.SaveCount);
        // Setting the value already stored is no change, so the next frame writes nothing and the
        // count stays at 1.
        runtime.Preferences.SetInt("Sound", 1);
        runtime.Step(1f / 64f);
        Assert.Equal(1, storage.SaveCount);
    }

    [Fact]
    public void ValuesWrittenUnderOneCultureReadBackUnderAnother()
    {
        var original = CultureInfo.CurrentCulture;
        try
        {
            // German writes 0.3 as "0,3", so a number formatted with the current culture would be
            // misread or rejected under en-US.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var (first, _) = Open(new FilePreferenceStorage(PrefsPath));
            first.Preferences.SetFloat("qorvi_level", 0.3f);
            first.Preferences.SetFloat("big", 1234567.5f);
            first.Preferences.Save();

            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            var (second, _) = Open(new FilePreferenceStorage(PrefsPath));
            Assert.Equal(0.3f, second.Preferences.GetFloat("qorvi_level"));
            Assert.Equal(1234567.5f, second.Preferences.GetFloat("big"));
        }
        finally
        {
            // Put back even when an assertion fails, so that later code on this thread does not
            // run under a test culture.
            CultureInfo.CurrentCulture = original;
        }
    }

    /// <summary>
    /// A storage that fails while Broken is set. Attempts counts failed calls too, and Saved
    /// changes only when a call succeeds.
    /// </summary>
    private sealed class FlakyStorage : IPreferenceStorage
    {
        public bool Broken = true;

        public Dictionary<string, PreferenceValue> Saved = new();

        public int Attempts;

        public Dictionary<string, PreferenceValue> Load(Log log) => new();

        public void Save(IReadOnlyDictionary<string, PreferenceValue> values)
        {
            Attempts++;
            if (Broken)
            {
                throw new IOException("disk full");
            }

            Saved = new Dictionary<string, PreferenceValue>(values);
        }
    }

    [Fact]
    public void AFailingWriteIsRetriedAfterEachWaitAndReportedOnce()
    {
        var storage = new FlakyStorage();
        var host = new HeadlessHost(preferences: storage);
        host.Runtime.Preferences.SetInt("Coins", 5);
        // Ten frames make one attempt, not ten: after a failure the preferences stay dirty and
        // wait RetrySeconds before trying again.
        host.StepFrames(10);
        Assert.Equal(1, host.Log.Count(LogLevel.Error));
        Assert.True(host.Runtime.Preferences.IsDirty);
        Assert.Equal(1, storage.Attempts);

        // Two full waits fit into this time, with 0.1 s to spare for rounding, so the attempts go
        // from 1 to 3. The repeated failures add no further error to the log.
        host.StepFor(2 * (float)Preferences.RetrySeconds + 0.1f);
        Assert.Equal(3, storage.Attempts);
        Assert.Equal(1, host.Log.Count(LogLevel.Error));

        storage.Broken = false;
        host.StepFor((float)Preferences.RetrySeconds);
        Assert.Equal(5, storage.Saved["Coins"].Int);
        // The successful write in between ended the first run of failures, so a new failure is
        // reported again and the error count becomes 2.
        storage.Broken = true;
        host.Runtime.Preferences.SetInt("Coins", 6);
        host.Step();
        Assert.Equal(2, host.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void DeleteAndDeleteAll()
    {
        var (runtime, _) = Open(new MemoryPreferenceStorage());
        runtime.Preferences.SetInt("a", 1);
        runtime.Preferences.SetString("b", "x");
        runtime.Preferences.DeleteKey("a");
        Assert.False(runtime.Preferences.HasKey("a"));
        // A deleted key gives the caller's fallback, 7, and not the old 1.
        Assert.Equal(7, runtime.Preferences.GetInt("a", 7));
        runtime.Preferences.DeleteAll();
        Assert.False(runtime.Preferences.HasKey("b"));
    }
}
