/*
 * Checks how FilePreferenceStorage copes with files that are torn, partly bad, too large or
 * impossible to rename, and with a save that is cut short. A test prepares preferences.json by
 * hand or through SaveTwice, then uses Open to load it into a runtime with a log it can read. It
 * then looks at the values, the warnings and the neighbouring files: ".bak" holds the previous
 * save, and ".corrupt-" files hold damaged content set aside. Reopen loads through a fresh
 * storage, so it shows what is on disk and not what a runtime still has in memory.
 */
using System.Text;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Storage;

public sealed class DamagedPreferenceFileTests : IDisposable
{
    /// <summary>
    /// Has no outer braces, so that tests can add further entries before closing the object.
    /// </summary>
    private const string GoodEntries = "\"Coins\":{\"type\":\"int\",\"value\":500},\"Skin\":{\"type\":\"string\",\"value\":\"red\"}";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each row of a theory gets its
    /// own folder and no file carries over.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mb-damaged-" + Guid.NewGuid().ToString("N"));

    public DamagedPreferenceFileTests() => Directory.CreateDirectory(folder);

    private string PrefsPath => Path.Combine(folder, "preferences.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static (Runtime Runtime, MemoryLogSink Log) Open(IPreferenceStorage storage)
    {
        var log = new MemoryLogSink();
        // Starts on an empty memory storage so that the log sink can be attached before UseStorage
        // loads the file; warnings from that load would otherwise be missed.
        var runtime = new Runtime(0, new MemoryPreferenceStorage());
        runtime.Log.AddSink(log);
        runtime.Preferences.UseStorage(storage);
        return (runtime, log);
    }

    /// <summary>Two saves, so the file holds Coins 20 and the backup Coins 10.</summary>
    private void SaveTwice()
    {
        var (runtime, _) = Open(new FilePreferenceStorage(PrefsPath));
        runtime.Preferences.SetInt("Coins", 10);
        Assert.True(runtime.Preferences.Save());
        runtime.Preferences.SetInt("Coins", 20);
        Assert.True(runtime.Preferences.Save());
    }

    private string[] AsideFiles() => Directory.GetFiles(folder, "preferences.json.corrupt-*");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACorruptFileThatCannotBeMovedAsideIsOneWarningAndTheGameRunsOnInMemory(bool withBackup)
    {
        if (withBackup)
        {
            SaveTwice();
        }

        File.WriteAllText(PrefsPath, "{ torn");
        var (runtime, log) = Open(new FilePreferenceStorage(PrefsPath, FaultyFiles.ReadOnly()));

        // With a backup the older value 10 comes back, not the 20 that the torn text replaced.
        // Without one, GetInt gives its default of 0.
        Assert.Equal(withBackup ? 10 : 0, runtime.Preferences.GetInt("Coins"));
        Assert.Equal(1, log.Lines.Count(l => l.Message.Contains("nor moved aside", StringComparison.Ordinal)));
        // The warning about the file that could not be moved comes in both cases; a second one
        // appears only when there is a backup.
        Assert.Equal(withBackup ? 2 : 1, log.Count(LogLevel.Warning));
        Assert.Equal(0, log.Count(LogLevel.Error));

        // The change makes the following frames try to save, which the read-only files refuse. The
        // value stays usable in memory, the refusal is logged once over five frames, and the torn
        // file is left as it was.
        runtime.Preferences.SetInt("Coins", 11);
        for (int i = 0; i < 5; i++)
        {
            runtime.Step(1f / 64f);
        }

        Assert.Equal(11, runtime.Preferences.GetInt("Coins"));
        Assert.Equal(1, log.Count(LogLevel.Error));
        Assert.Equal("{ torn", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void AFileLeftInPlaceBecauseItCouldNotBeMovedNeverReplacesTheBackup()
    {
        SaveTwice();
        File.WriteAllText(PrefsPath, "{ torn");
        // Only moves to a ".corrupt-" name fail; null lets the others go ahead, so the save can
        // still put its new file in place.
        var files = new FaultyFiles { OnMove = (from, to) => to.Contains(".corrupt-", StringComparison.Ordinal) ? new IOException("busy") : null };
        var (runtime, _) = Open(new FilePreferenceStorage(PrefsPath, files));
        runtime.Preferences.SetInt("Coins", 30);
        Assert.True(runtime.Preferences.Save());

        Assert.Equal(30, Reopen().GetInt("Coins"));
        // An ordinary save turns the present file into the backup, which here would have replaced
        // the good 10 with torn text. The searched text has a space after the colon because that
        // is how the storage writes it.
        Assert.Contains("\"value\": 10", File.ReadAllText(PrefsPath + ".bak"), StringComparison.Ordinal);
    }

    /// <summary>
    /// In turn: text where a number belongs, 2 to the power 32, which does not fit an int, an
    /// unknown type, a missing type, text for a float, an array in place of the entry, and an
    /// object where text belongs.
    /// </summary>
    [Theory]
    [InlineData("\"Bad\":{\"type\":\"int\",\"value\":\"x\"}")]
    [InlineData("\"Bad\":{\"type\":\"int\",\"value\":4294967296}")]
    [InlineData("\"Bad\":{\"type\":\"bool\",\"value\":true}")]
    [InlineData("\"Bad\":{\"value\":1}")]
    [InlineData("\"Bad\":{\"type\":\"float\",\"value\":\"lots\"}")]
    [InlineData("\"Bad\":[1]")]
    [InlineData("\"Bad\":{\"type\":\"string\",\"value\":{}}")]
    public void OneBadEntryCostsOnlyItselfAndTheOriginalIsKeptAsideByteForByte(string badEntry)
    {
        // The backup holds a different value, 1, so reading 500 below proves that the damaged file
        // itself was used.
        File.WriteAllText(PrefsPath + ".bak", "{\"Coins\":{\"type\":\"int\",\"value\":1}}");
        // Puts the bad entry between the two good ones, as in Coins, Bad, Skin. Reading must
        // therefore go on past the damage, not just keep what came before it.
        string text = "{" + GoodEntries[..GoodEntries.IndexOf(",\"Skin", StringComparison.Ordinal)] + "," + badEntry + GoodEntries[GoodEntries.IndexOf(",\"Skin", StringComparison.Ordinal)..] + "}";
        byte[] original = Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(PrefsPath, original);

        var (runtime, log) = Open(new FilePreferenceStorage(PrefsPath));

        Assert.Equal(500, runtime.Preferences.GetInt("Coins"));
        Assert.Equal("red", runtime.Preferences.GetString("Skin"));
        Assert.False(runtime.Preferences.HasKey("Bad"));
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("(Bad)", warning.Message, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(AsideFiles())));

        // The damaged file is replaced by the next save but never becomes the backup.
        runtime.Preferences.SetInt("Coins", 501);
        Assert.True(runtime.Preferences.Save());
        Assert.Equal(501, Reopen().GetInt("Coins"));
        Assert.Equal("{\"Coins\":{\"type\":\"int\",\"value\":1}}", File.ReadAllText(PrefsPath + ".bak"));
    }

    [Fact]
    public void AFileSavedWithAByteOrderMarkIsRead()
    {
        // GetBytes adds no byte order mark, so its three UTF-8 bytes are put in front by hand.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{" + GoodEntries + "}")]);
        var (runtime, log) = Open(new FilePreferenceStorage(PrefsPath));
        Assert.Equal(500, runtime.Preferences.GetInt("Coins"));
        Assert.Equal("red", runtime.Preferences.GetString("Skin"));
        Assert.Empty(log.Lines);
        Assert.Empty(AsideFiles());
    }

    [Fact]
    public void CorruptFilesMetInOneSecondAreEachKeptAsideUnderTheirOwnName()
    {
        // A clock that stands still gives all five files the same time in their names, so
        // something after the time has to tell them apart.
        var now = new DateTime(2026, 12, 26, 13, 0, 0, DateTimeKind.Utc);
        var contents = new[] { "{ first", "{ second", "\0third", "[4]" };
        foreach (string garbage in contents)
        {
            File.WriteAllText(PrefsPath, garbage);
            var storage = new FilePreferenceStorage(PrefsPath) { Clock = () => now };
            // Opening moves the garbage away, which leaves the path free for the next round.
            Open(storage);
        }

        // And one more, a file with a bad entry, copied rather than moved.
        File.WriteAllText(PrefsPath, "{" + GoodEntries + ",\"Bad\":1}");
        Open(new FilePreferenceStorage(PrefsPath) { Clock = () => now });

        var aside = AsideFiles();
        Assert.Equal(contents.Length + 1, aside.Length);
        // Compares contents in a fixed order, so the test does not depend on how the storage makes
        // equal times distinct.
        Assert.Equal([.. contents, "{" + GoodEntries + ",\"Bad\":1}"], aside.Order(StringComparer.Ordinal).Select(File.ReadAllText).OrderBy(AsideOrder));
        Assert.All(aside, path => Assert.StartsWith(PrefsPath + ".corrupt-20261226130000", path, StringComparison.Ordinal));

        // Gives 0 to 3 for the four garbage texts and 4 for anything else, which puts the file
        // with the bad entry last.
        int AsideOrder(string text) => Array.IndexOf(contents, text) is int i and >= 0 ? i : contents.Length;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFolderInPlaceOfTheBackupIsOneWarningAndEverySaveGoesThrough(bool inTheBackground)
    {
        // A folder under the backup's name keeps the storage from putting a file there.
        Directory.CreateDirectory(PrefsPath + ".bak");
        using var background = inTheBackground ? new BackgroundPreferenceStorage(new FilePreferenceStorage(PrefsPath)) : null;
        var (runtime, log) = Open(background ?? (IPreferenceStorage)new FilePreferenceStorage(PrefsPath));
        for (int coins = 1; coins <= 4; coins++)
        {
            runtime.Preferences.SetInt("Coins", coins);
            runtime.Step(1f / 64f);
            // In the background case the write has to finish before Reopen reads the file.
            background?.Flush();
            Assert.Equal(coins, Reopen().GetInt("Coins"));
        }

        // Gives the runtime one more frame to take up the outcome of the last background write, so
        // that anything it reports is in the log before the counts.
        runtime.Step(1f / 64f);

        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.True(log.Contains("backup", LogLevel.Warning));
        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.True(Directory.Exists(PrefsPath + ".bak"));
    }

    [Fact]
    public void AnOversizeFileIsSetAsideUnreadAndTheBackupIsUsed()
    {
        SaveTwice();
        using (var stream = File.Create(PrefsPath))
        {
            stream.Write("{"u8);
            // The spaces alone reach the limit and the two braces take the file 2 bytes past it.
            // The text is still valid JSON, so size is the only reason to refuse it.
            var spaces = new byte[FilePreferenceStorage.MaxFileBytes];
            Array.Fill(spaces, (byte)' ');
            stream.Write(spaces);
            stream.Write("}"u8);
        }

        var (runtime, log) = Open(new FilePreferenceStorage(PrefsPath));

        Assert.Equal(10, runtime.Preferences.GetInt("Coins"));
        Assert.True(log.Contains("more than a preferences file may hold", LogLevel.Warning));
        Assert.Equal(FilePreferenceStorage.MaxFileBytes + 2, new FileInfo(Assert.Single(AsideFiles())).Length);
    }

    [Fact]
    public void ValuesTooLargeForAFileAreNotWrittenAndTheLastFileIsKept()
    {
        SaveTwice();
        var (runtime, log) = Open(new FilePreferenceStorage(PrefsPath));
        // The value alone is as long as the whole file may be, so the quotes, key and braces
        // around it push the text over the limit.
        runtime.Preferences.SetString("Huge", new string('x', (int)FilePreferenceStorage.MaxFileBytes));
        Assert.False(runtime.Preferences.Save());
        Assert.True(log.Contains("more than a preferences file may hold", LogLevel.Error));
        Assert.Equal(20, Reopen().GetInt("Coins"));
        // The refused value is still held in memory; its first character is enough to show that.
        Assert.Equal("x", runtime.Preferences.GetString("Huge")[..1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ASaveCutShortAtAnyRenameLeavesTheFileOrTheBackupWithEverySavedValue(int movesBeforeTheCrash)
    {
        var files = new FaultyFiles();
        var (runtime, _) = Open(new FilePreferenceStorage(PrefsPath, files));
        runtime.Preferences.SetInt("Coins", 7);
        runtime.Preferences.SetString("Skin", "gold");
        Assert.True(runtime.Preferences.Save());

        int moves = 0;
        // Set after the first save, so only the second save's moves are counted. With 1, the first
        // move compares 0 with 1 and goes ahead, and the second compares 1 with 1 and throws.
        files.OnMove = (_, _) => moves++ == movesBeforeTheCrash ? new KilledException() : null;
        runtime.Preferences.SetInt("Coins", 8);
        Assert.Throws<KilledException>(() => runtime.Preferences.Save());

        var after = Reopen();
        // Whichever move is cut off, the values of the first save must come back, from the file or
        // from its backup.
        Assert.Equal(7, after.GetInt("Coins"));
        Assert.Equal("gold", after.GetString("Skin"));
    }

    [Theory]
    [InlineData("\"a\nforged: line\"")]
    [InlineData("\"\\u001b[31mred\"")]
    public void KeysFromADamagedFileAreEscapedInTheWarning(string key)
    {
        // A raw line break is not allowed inside a JSON string, so it is written as an escape and
        // becomes a real one again when the key is parsed. The value 5 is not a proper entry,
        // which is what gets the key named in the warning.
        File.WriteAllText(PrefsPath, "{" + GoodEntries + "," + key.Replace("\n", "\\n", StringComparison.Ordinal) + ":5}");
        var (_, log) = Open(new FilePreferenceStorage(PrefsPath));
        var warning = Assert.Single(log.Lines).Message;
        Assert.DoesNotContain('\n', warning);
        Assert.DoesNotContain('\u001b', warning);
    }

    /// <summary>Stands for the process dying mid-save: nothing after it runs.</summary>
    private sealed class KilledException : Exception
    {
    }

    /// <summary>
    /// This is a full load, so a damaged file found here is handled just as in Open, including
    /// being set aside.
    /// </summary>
    private Preferences Reopen() => Open(new FilePreferenceStorage(PrefsPath)).Runtime.Preferences;
}
