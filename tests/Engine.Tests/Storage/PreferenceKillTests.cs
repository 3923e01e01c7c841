/*
 * Runs four loops side by side, each with a child process and a preferences path of its own. A
 * round of RunWorker starts the child, waits for its "ready" line with the counter it read back,
 * collects the numbers it prints as saves finish, then kills it and inspects the files left on
 * disk. The highest number printed so far carries over from round to round, so the next start must
 * read back at least that much. Problems are gathered as text in a WorkerResult, and the test
 * method adds up the results and asserts only after the loops have ended.
 */
using System.Diagnostics;
using System.Globalization;
using MarketBrawl.Engine;
using Xunit.Abstractions;

namespace MarketBrawl.Engine.Tests.Storage;

/// <summary>
/// Kills a process that saves preferences in a loop at random moments, and checks after every kill
/// that the file or its backup reads whole and holds every value the process had been told was
/// written. PREFERENCE_KILLS sets how many kills (a long run uses 1000).
/// </summary>
public sealed class PreferenceKillTests : IDisposable
{
    /// <summary>
    /// The kills are divided by this number with integer division: the default 240 gives 60 rounds
    /// a worker, while 1001 gives 250 each and 1000 in total.
    /// </summary>
    private const int Workers = 4;

    private readonly ITestOutputHelper output;
    /// <summary>
    /// The random part of the name keeps concurrent or earlier runs from sharing files with this
    /// one.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mb-kill-" + Guid.NewGuid().ToString("N"));

    public PreferenceKillTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(folder);
    }

    /// <summary>
    /// The recursive delete can run here because RunWorker waits for a killed child to exit before
    /// it goes on.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void EveryValueAcknowledgedBeforeAKillIsReadBackAfterIt()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("PREFERENCE_KILLS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int asked) ? asked : 240;
        var results = new WorkerResult[Workers];
        var watch = Stopwatch.StartNew();
        // A worker writes just its own slot of the array and works in its own subfolder, so the
        // loops need no lock.
        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, w =>
            results[w] = RunWorker(Path.Combine(folder, "w" + w.ToString(CultureInfo.InvariantCulture), "preferences.json"), kills / Workers, seed: 1 + w));

        var failures = results.SelectMany(r => r.Failures).ToList();
        output.WriteLine($"{results.Sum(r => r.Kills)} kills in {watch.Elapsed.TotalSeconds:F1} s, {results.Sum(r => r.Acknowledged)} acknowledged saves, "
            + $"{results.Sum(r => r.FromBackup)} starts from the backup, {results.Sum(r => r.KillsWithoutMainFile)} kills that left no main file.");
        Assert.Empty(failures);
        // Rounded down the same way as the share handed to the workers, so a kill count that four
        // does not divide still matches.
        Assert.Equal(kills / Workers * Workers, results.Sum(r => r.Kills));
        Assert.True(results.Sum(r => r.Acknowledged) >= kills, "the child acknowledged too few saves to have been killed mid-save");
    }

    /// <summary>
    /// The seed fixes the drawn numbers, but not where in a save the kill lands, which also depends
    /// on timing.
    /// </summary>
    private static WorkerResult RunWorker(string path, int kills, int seed)
    {
        var result = new WorkerResult();
        var random = new Random(seed);
        int acknowledged = 0;
        for (int k = 0; k < kills; k++)
        {
            using var child = Start(path);
            string? line;
            // Lines before "ready" are the child's messages from loading. The loop also ends when
            // the output closes, which leaves line null.
            while ((line = child.StandardOutput.ReadLine()) is not null && !line.StartsWith("ready ", StringComparison.Ordinal))
            {
                if (line.Contains("from the backup", StringComparison.Ordinal))
                {
                    result.FromBackup++;
                }
            }

            // A child that ends before it is ready counts as -1, which is below even the initial
            // 0, so the round is recorded as a failure.
            int found = line is null ? -1 : int.Parse(line["ready ".Length..], CultureInfo.InvariantCulture);
            if (found < acknowledged)
            {
                result.Failures.Add($"start {k}: read back {found}, but {acknowledged} was acknowledged");
            }

            // Kill after a random number of acknowledged saves, at a random point of the next ones.
            int wanted = random.Next(1, 12);
            for (int seen = 0; seen < wanted && (line = child.StandardOutput.ReadLine()) is not null;)
            {
                if (int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
                {
                    acknowledged = Math.Max(acknowledged, value);
                    result.Acknowledged++;
                    seen++;
                }
            }

            Thread.SpinWait(random.Next(0, 400_000));
            child.Kill();
            // The process must be gone before its files are looked at. What it had already printed
            // can still be read from the pipe afterwards.
            child.WaitForExit();
            result.Kills++;

            // Lines printed before the kill are acknowledgements too.
            while ((line = child.StandardOutput.ReadLine()) is not null)
            {
                if (int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
                {
                    acknowledged = Math.Max(acknowledged, value);
                    result.Acknowledged++;
                }
            }

            if (!File.Exists(path))
            {
                result.KillsWithoutMainFile++;
            }

            // One of the two is enough, since a kill may leave no main file, but that one must
            // hold the last acknowledged value or a later one.
            if (!HoldsEverything(path, acknowledged) && !HoldsEverything(path + ".bak", acknowledged))
            {
                result.Failures.Add($"kill {k}: neither the file nor the backup holds {acknowledged}");
            }

            // Each of them, when there, reads whole: a torn backup would be no fallback at all.
            foreach (string file in new[] { path, path + ".bak" })
            {
                // With 0 as the bound, the check is about wholeness and not about age, so an older
                // backup passes.
                if (File.Exists(file) && !HoldsEverything(file, 0))
                {
                    result.Failures.Add($"kill {k}: {Path.GetFileName(file)} is torn");
                }
            }
        }

        return result;
    }

    /// <summary>The file reads whole, and its entries come from one save at or after the acknowledged one.</summary>
    private static bool HoldsEverything(string path, int acknowledged)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var bad = new List<string>();
        if (!PreferenceFileFormat.TryParse(File.ReadAllBytes(path), values, bad, out _) || bad.Count > 0
            || !values.TryGetValue("Counter", out var counter) || !values.TryGetValue("Proof", out var proof))
        {
            return false;
        }

        // Counter 17 with Proof "value 17" passes for an acknowledged 17 or less and fails for 18.
        // Counter 17 with "value 16" would mix two saves and fails for any bound.
        return counter.Int >= acknowledged && proof.Text == "value " + counter.Int.ToString(CultureInfo.InvariantCulture);
    }

    private static Process Start(string path)
    {
        string child = Path.Combine(AppContext.BaseDirectory, "PreferenceSaveChild.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(path);
        start.Environment["DOTNET_TieredPGO"] = "0";
        return Process.Start(start)!;
    }

    private sealed class WorkerResult
    {
        public List<string> Failures { get; } = new();

        public int Kills { get; set; }

        public int Acknowledged { get; set; }

        public int FromBackup { get; set; }

        public int KillsWithoutMainFile { get; set; }
    }
}
