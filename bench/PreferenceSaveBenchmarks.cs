/*
 * Compares the time a caller spends on saving preferences through a background writer with saving
 * straight to a file. Setup opens two stores with the same entries, each on its own file in a
 * temporary folder with a unique name. Each benchmark changes one value and saves, and Cleanup
 * removes the folder.
 */
using BenchmarkDotNet.Attributes;
using MarketBrawl.Engine;

namespace MarketBrawl.Bench;

/// <summary>
/// Main-thread time of one preference change and save on a file of a few KB (64 entries): written in
/// the background as the desktop does, and written in place (temporary file, flush to disk, renames).
/// </summary>
[MemoryDiagnoser]
public class PreferenceSaveBenchmarks
{
    private string folder = string.Empty;
    private Preferences background = null!;
    private Preferences inPlace = null!;
    private BackgroundPreferenceStorage writer = null!;
    /// <summary>
    /// Shared by both benchmarks and raised before each use, so every save carries a value that
    /// differs from the one before.
    /// </summary>
    private int coins;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "mb-bench-prefs-" + Guid.NewGuid().ToString("N"));
        writer = new BackgroundPreferenceStorage(new FilePreferenceStorage(Path.Combine(folder, "background", "preferences.json")));
        background = Open(writer);
        inPlace = Open(new FilePreferenceStorage(Path.Combine(folder, "in-place", "preferences.json")));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The writer goes first, since it may still have work on files in the folder that is
        // deleted next.
        writer.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public bool SaveInPlace()
    {
        inPlace.SetInt("CurrentCoins", ++coins);
        return inPlace.Save();
    }

    [Benchmark]
    public bool SaveInTheBackground()
    {
        background.SetInt("CurrentCoins", ++coins);
        return background.Save();
    }

    private static Preferences Open(IPreferenceStorage storage)
    {
        var runtime = new Runtime(0, new MemoryPreferenceStorage());
        // The storage is switched before any entry is set, so the entries and the save below go to
        // the given storage and not to the memory one.
        runtime.Preferences.UseStorage(storage);
        var prefs = runtime.Preferences;
        for (int i = 0; i < 64; i++)
        {
            // Over 64 entries this gives 22 integers, 21 floats and 21 short JSON texts.
            switch (i % 3)
            {
                case 0: prefs.SetInt("int_" + i, i * 37); break;
                case 1: prefs.SetFloat("float_" + i, i / 7f); break;
                default: prefs.SetString("skin_" + i, "{\"owned\":true,\"colour\":\"#a0b0c0\",\"slot\":" + i + "}"); break;
            }
        }

        // Saved once here, so the measured saves are not the first for this storage.
        prefs.Save();
        return prefs;
    }
}
