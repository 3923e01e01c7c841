using System.Globalization;
using MarketBrawl.Engine;

namespace MarketBrawl.PreferenceSaveChild;

/// <summary>
/// Saves preferences the way the desktop does, frame after frame, until it is killed. Prints
/// "ready N" with the counter it found on start, then each counter value after the save holding it
/// has been written; anything the preferences logged on start comes first as "log: …".
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: PreferenceSaveChild <preferences file>");
            return 1;
        }

        var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        var sink = new MemoryLogSink();
        var storage = new BackgroundPreferenceStorage(new FilePreferenceStorage(args[0]));
        var runtime = new Runtime(0, new MemoryPreferenceStorage());
        runtime.Log.AddSink(sink);
        runtime.Preferences.UseStorage(storage);
        foreach (var line in sink.Lines)
        {
            stdout.WriteLine("log: " + line.Message);
        }

        var prefs = runtime.Preferences;
        int counter = prefs.GetInt("Counter");
        stdout.WriteLine("ready " + counter.ToString(CultureInfo.InvariantCulture));
        string padding = new string('p', 120);
        while (true)
        {
            counter++;
            string text = counter.ToString(CultureInfo.InvariantCulture);
            prefs.SetInt("Counter", counter);
            prefs.SetString("Proof", "value " + text);
            prefs.SetString("Padding" + (counter % 32).ToString(CultureInfo.InvariantCulture), padding + text);
            runtime.Step(1f / 64f);
            storage.Flush();
            if (storage.TryGetOutcome(out var failure) && failure is null)
            {
                stdout.WriteLine(text);
            }
            else
            {
                stdout.WriteLine("failed: " + failure?.Message);
            }
        }
    }
}
