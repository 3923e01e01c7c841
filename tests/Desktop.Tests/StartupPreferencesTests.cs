/*
 * Starts the runtime on a preferences file that is not valid JSON and checks that the problem
 * reaches the log sink as a warning, and that preferences can still be saved afterwards.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop.Tests;

public sealed class StartupPreferencesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mb-startup-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The delete throws when the folder is missing, so a test has to create it first.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ACorruptPreferencesFileIsReportedOnTheGamesLog()
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "preferences.json");
        File.WriteAllText(path, "{ not json");
        var sink = new MemoryLogSink();

        var runtime = Program.CreateRuntime(CommandLineOptions.Parse(Array.Empty<string>(), out _)!, new FilePreferenceStorage(path), sink);

        Assert.True(sink.Contains("moved it to", LogLevel.Warning));
        runtime.Preferences.SetInt("Coins", 3);
        runtime.Preferences.Save();
        // A second storage reads the file from disk, so the value cannot come from the runtime's
        // memory.
        Assert.Equal(3, new FilePreferenceStorage(path).Load(new Log())["Coins"].Int);
    }
}
