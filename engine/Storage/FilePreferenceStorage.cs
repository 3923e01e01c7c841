using System.Globalization;

namespace MarketBrawl.Engine;

/// <summary>
/// Preferences in one JSON file. A save writes a temporary file and flushes it to the disk, renames the
/// current file to the backup, then renames the temporary file into place: each step is one rename, so
/// at every instant the file or the backup holds everything an earlier save wrote. A file that cannot
/// be read is moved aside with a log line and the backup is tried; a file with some damaged entries
/// keeps the others and is copied aside as it was. Nothing here ever stops the game from starting.
/// </summary>
public sealed class FilePreferenceStorage : IPreferenceStorage
{
    /// <summary>Larger files are not read (a damaged or hostile file could hold anything) nor written.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private readonly PreferenceFiles files;
    private Log log = new();

    // Only a file this storage read whole or wrote itself becomes the backup: a damaged file left in
    // place must never push a good backup out.
    private bool fileIsGood;
    private bool backupFailing;

    public FilePreferenceStorage(string path)
        : this(path, PreferenceFiles.Real)
    {
    }

    internal FilePreferenceStorage(string path, PreferenceFiles files)
    {
        FilePath = path;
        this.files = files;
    }

    public string FilePath { get; }

    public string BackupPath => FilePath + ".bak";

    private string TempPath => FilePath + ".tmp";

    /// <summary>Runs between writing the temporary file and the renames; tests use it to simulate a crash.</summary>
    internal Action? BeforeRename { get; set; }

    /// <summary>The time an aside copy is named after; tests fix it.</summary>
    internal Func<DateTime> Clock { get; set; } = static () => DateTime.UtcNow;

    /// <summary>The folder of the user's configuration: $XDG_CONFIG_HOME/market-brawl, else ~/.config/market-brawl.</summary>
    public static string DefaultPath()
    {
        string? config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
        {
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }

        return Path.Combine(config, "market-brawl", "preferences.json");
    }

    public Dictionary<string, PreferenceValue> Load(Log log)
    {
        this.log = log;
        fileIsGood = false;
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var main = Read(FilePath, values);
        switch (main.Outcome)
        {
            case ReadOutcome.Whole:
                fileIsGood = true;
                return values;
            case ReadOutcome.Partly:
                // The good entries are kept; the file is copied aside as it was, for whoever wants the rest.
                string kept = KeepCopyAside(main.Bytes!, out string? copyFailure);
                log.Warning($"Preferences file {Log.Escape(FilePath)}: {Entries(main.BadKeys!.Count)} could not be read and {(main.BadKeys.Count == 1 ? "was" : "were")} left out "
                    + $"({Log.Escape(string.Join(", ", main.BadKeys))}); "
                    + (copyFailure is null ? $"the original is kept at {Log.Escape(kept)}." : $"the original could not be copied aside: {Log.Escape(copyFailure)}."));
                return values;
            case ReadOutcome.Unreadable:
                MoveAside(main.Reason);
                break;
        }

        values.Clear();
        if (!files.Exists(BackupPath))
        {
            return values;
        }

        var backup = Read(BackupPath, values);
        switch (backup.Outcome)
        {
            case ReadOutcome.Whole:
                log.Warning($"Preferences restored from the backup {Log.Escape(BackupPath)}.");
                return values;
            case ReadOutcome.Partly:
                log.Warning($"Preferences restored from the backup {Log.Escape(BackupPath)} without {Entries(backup.BadKeys!.Count)} that could not be read ({Log.Escape(string.Join(", ", backup.BadKeys))}).");
                return values;
            default:
                log.Warning($"Preferences backup {Log.Escape(BackupPath)} could not be read either ({Log.Escape(backup.Reason)}); starting with empty preferences.");
                values.Clear();
                return values;
        }
    }

    public void Save(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        byte[] bytes = PreferenceFileFormat.Serialize(values);
        if (bytes.Length > MaxFileBytes)
        {
            // The file would be refused when read back: keep the last one that fits instead.
            throw new IOException($"the preferences take {bytes.Length.ToString(CultureInfo.InvariantCulture)} bytes, more than a preferences file may hold ({MaxFileBytes.ToString(CultureInfo.InvariantCulture)}); not saved");
        }

        string? folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            files.CreateDirectory(folder);
        }

        files.WriteDurably(TempPath, bytes, createNew: false);
        BeforeRename?.Invoke();
        if (fileIsGood && files.Exists(FilePath))
        {
            KeepAsBackup();
        }

        files.Move(TempPath, FilePath, overwrite: true);
        fileIsGood = true;
    }

    private void KeepAsBackup()
    {
        try
        {
            files.Move(FilePath, BackupPath, overwrite: true);
            backupFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The save itself can still go through; the file keeps being written atomically.
            if (!backupFailing)
            {
                log.Warning($"Preferences backup {Log.Escape(BackupPath)} could not be written ({Log.Escape(ex.Message)}); saving without a backup.");
            }

            backupFailing = true;
        }
    }

    private ReadResult Read(string path, Dictionary<string, PreferenceValue> values)
    {
        try
        {
            if (!files.Exists(path))
            {
                return new ReadResult(ReadOutcome.Missing);
            }

            long length = files.Length(path);
            if (length > MaxFileBytes)
            {
                return new ReadResult(ReadOutcome.Unreadable, $"it is {length.ToString(CultureInfo.InvariantCulture)} bytes, more than a preferences file may hold ({MaxFileBytes.ToString(CultureInfo.InvariantCulture)})");
            }

            byte[] bytes = files.ReadAllBytes(path);
            var badKeys = new List<string>();
            if (!PreferenceFileFormat.TryParse(bytes, values, badKeys, out string reason))
            {
                return new ReadResult(ReadOutcome.Unreadable, reason);
            }

            if (badKeys.Count == 0)
            {
                return new ReadResult(ReadOutcome.Whole);
            }

            // Nothing usable at all: the backup is the better source.
            return values.Count == 0
                ? new ReadResult(ReadOutcome.Unreadable, "none of its " + Entries(badKeys.Count) + " could be read")
                : new ReadResult(ReadOutcome.Partly, Bytes: bytes, BadKeys: badKeys);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new ReadResult(ReadOutcome.Unreadable, ex.Message);
        }
    }

    private void MoveAside(string reason)
    {
        try
        {
            string aside = UniqueAsidePath(candidate => files.Move(FilePath, candidate, overwrite: false));
            log.Warning($"Preferences file {Log.Escape(FilePath)} could not be read ({Log.Escape(reason)}); moved it to {Log.Escape(aside)}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Left in place and never made the backup; the game runs on what else it has, in memory.
            log.Warning($"Preferences file {Log.Escape(FilePath)} could not be read ({Log.Escape(reason)}) nor moved aside ({Log.Escape(ex.Message)}).");
        }
    }

    private string KeepCopyAside(byte[] original, out string? failure)
    {
        try
        {
            failure = null;
            return UniqueAsidePath(candidate => files.WriteDurably(candidate, original, createNew: true));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            failure = ex.Message;
            return string.Empty;
        }
    }

    /// <summary>
    /// Puts the file aside under the first free name of the form "….corrupt-yyyyMMddHHmmss[-n]": an
    /// existing aside copy is never overwritten, however many are made in one second.
    /// </summary>
    private string UniqueAsidePath(Action<string> put)
    {
        string stem = FilePath + ".corrupt-" + Clock().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            string candidate = n == 1 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (files.Exists(candidate) || Directory.Exists(candidate))
            {
                continue;
            }

            try
            {
                put(candidate);
                return candidate;
            }
            catch (IOException) when (files.Exists(candidate) && n < 10_000)
            {
                // Taken between the look and the move: try the next name.
            }
        }
    }

    private static string Entries(int count) => count == 1 ? "1 entry" : count.ToString(CultureInfo.InvariantCulture) + " entries";

    private enum ReadOutcome
    {
        Missing,
        Whole,
        Partly,
        Unreadable,
    }

    private readonly record struct ReadResult(ReadOutcome Outcome, string Reason = "", byte[]? Bytes = null, List<string>? BadKeys = null);
}
