using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MarketBrawl.Engine;

/// <summary>
/// Preferences in one JSON file. Each save writes a temporary file, flushes it to disk and renames it
/// over the old one, keeping the old one as a backup; a file that cannot be read is moved aside and
/// the backup is tried, so a bad file never stops the game from starting.
/// </summary>
public sealed class FilePreferenceStorage : IPreferenceStorage
{
    public FilePreferenceStorage(string path)
    {
        FilePath = path;
    }

    public string FilePath { get; }

    public string BackupPath => FilePath + ".bak";

    private string TempPath => FilePath + ".tmp";

    /// <summary>Runs between writing the temporary file and the rename; tests use it to simulate a crash.</summary>
    internal Action? BeforeRename { get; set; }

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
        if (TryRead(FilePath, log, out var values))
        {
            return values;
        }

        if (File.Exists(FilePath))
        {
            string aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(FilePath, aside, overwrite: true);
                log.Warning($"Preferences file {FilePath} could not be read; moved it to {aside}.");
            }
            catch (IOException ex)
            {
                log.Warning($"Preferences file {FilePath} could not be read nor moved aside: {ex.Message}");
            }
        }

        if (File.Exists(BackupPath))
        {
            if (TryRead(BackupPath, log, out values))
            {
                log.Warning($"Preferences restored from the backup {BackupPath}.");
                return values;
            }

            log.Warning($"Preferences backup {BackupPath} could not be read either; starting with empty preferences.");
        }

        return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
    }

    public void Save(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        string? folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        byte[] bytes = Serialize(values);
        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        BeforeRename?.Invoke();
        if (File.Exists(FilePath))
        {
            File.Copy(FilePath, BackupPath, overwrite: true);
        }

        File.Move(TempPath, FilePath, overwrite: true);
    }

    private static bool TryRead(string path, Log log, out Dictionary<string, PreferenceValue> values)
    {
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                var kind = entry.Value.GetProperty("type").GetString();
                var value = entry.Value.GetProperty("value");
                values[entry.Name] = kind switch
                {
                    "int" => PreferenceValue.Of(value.GetInt32()),
                    "float" => PreferenceValue.Of(ParseFloat(value)),
                    "string" => PreferenceValue.Of(value.GetString() ?? string.Empty),
                    _ => throw new FormatException($"unknown preference type '{kind}'"),
                };
            }

            return true;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Preferences file {path} is unreadable: {ex.Message}");
            return false;
        }
    }

    private static float ParseFloat(JsonElement value) => value.ValueKind == JsonValueKind.String
        ? float.Parse(value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
        : value.GetSingle();

    private static byte[] Serialize(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var pair in values)
            {
                writer.WriteStartObject(pair.Key);
                switch (pair.Value.Kind)
                {
                    case PreferenceKind.Int:
                        writer.WriteString("type", "int");
                        writer.WriteNumber("value", pair.Value.Int);
                        break;
                    case PreferenceKind.Float:
                        writer.WriteString("type", "float");
                        // Non-finite floats have no JSON number form; the round-trip text keeps them.
                        writer.WriteString("value", pair.Value.Float.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteString("type", "string");
                        writer.WriteString("value", pair.Value.Text);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }
}
