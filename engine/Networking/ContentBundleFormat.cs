using System.IO.Compression;
using System.Text.Json;

namespace MarketBrawl.Engine;

/// <summary>
/// Our content bundle: a zip archive holding "manifest.json", shaped
/// { "format": 1, "name": "...", "assets": ["Folder/Name", ...] }, and one entry "assets/Folder/Name.json"
/// per listed asset, shaped like a resource file { "type": "...", "data": { fields } }. Entries the
/// manifest does not list are ignored. A bundle comes from outside, so its paths are checked and its
/// unpacked size is capped.
/// </summary>
public static class ContentBundleFormat
{
    public const int Version = 1;
    public const string ManifestEntry = "manifest.json";
    public const long MaxUnpackedBytes = 256L * 1024 * 1024;

    /// <summary>Writes a bundle of assets, each given by its path and its resource JSON.</summary>
    public static void Write(Stream output, string name, IEnumerable<KeyValuePair<string, string>> assets)
    {
        using var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        var paths = new List<string>();
        foreach (var (path, json) in assets)
        {
            if (!IsAssetPath(path))
            {
                throw new ArgumentException("Not an asset path: " + path, nameof(assets));
            }

            paths.Add(path);
            using var writer = new StreamWriter(archive.CreateEntry(EntryName(path), CompressionLevel.Fastest).Open());
            writer.Write(json);
        }

        using var manifest = archive.CreateEntry(ManifestEntry).Open();
        using var json2 = new Utf8JsonWriter(manifest);
        json2.WriteStartObject();
        json2.WriteNumber("format", Version);
        json2.WriteString("name", name);
        json2.WriteStartArray("assets");
        foreach (string path in paths)
        {
            json2.WriteStringValue(path);
        }

        json2.WriteEndArray();
        json2.WriteEndObject();
    }

    /// <summary>Reads a bundle; throws <see cref="InvalidDataException"/> when the bytes are not one.</summary>
    internal static ContentBundleData Read(byte[] body) => Read(body, MaxUnpackedBytes);

    internal static ContentBundleData Read(byte[] body, long maxUnpackedBytes)
    {
        using var archive = new ZipArchive(new MemoryStream(body, writable: false), ZipArchiveMode.Read);
        var manifestEntry = archive.GetEntry(ManifestEntry) ?? throw new InvalidDataException("The bundle has no manifest.");
        long unpacked = 0;
        byte[] manifestBytes = ReadEntry(manifestEntry, ref unpacked, maxUnpackedBytes);

        string name;
        var listed = new List<string>();
        try
        {
            using var manifest = JsonDocument.Parse(manifestBytes);
            var root = manifest.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || format.GetInt32() != Version ||
                !root.TryGetProperty("assets", out var assets) || assets.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException("The bundle's manifest is not of format " + Version + ".");
            }

            name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : string.Empty;
            foreach (var asset in assets.EnumerateArray())
            {
                string? path = asset.ValueKind == JsonValueKind.String ? asset.GetString() : null;
                if (path is null || !IsAssetPath(path))
                {
                    throw new InvalidDataException("The bundle's manifest lists an invalid asset path.");
                }

                listed.Add(path);
            }
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException("The bundle's manifest is not valid JSON.", ex);
        }

        var data = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (string path in listed)
        {
            var entry = archive.GetEntry(EntryName(path)) ?? throw new InvalidDataException("The bundle lacks its listed asset " + path + ".");
            data[path] = ReadEntry(entry, ref unpacked, maxUnpackedBytes);
        }

        return new ContentBundleData(name, data);
    }

    /// <summary>Relative "Folder/Name" paths of plain segments: no empty, dot or dot-dot segment, no backslash, no colon.</summary>
    public static bool IsAssetPath(string path)
    {
        if (path.Length == 0 || path.Length > 512 || path.Contains('\\') || path.Contains(':'))
        {
            return false;
        }

        foreach (string segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == ".." || segment.Any(char.IsControl))
            {
                return false;
            }
        }

        return true;
    }

    private static string EntryName(string path) => "assets/" + path + ".json";

    private static byte[] ReadEntry(ZipArchiveEntry entry, ref long unpacked, long maxUnpackedBytes)
    {
        // The declared length can lie: read at most that much into an array of that size, then make
        // sure nothing follows, and count what actually came out against the cap.
        long declared = entry.Length;
        if (declared < 0 || unpacked + declared > maxUnpackedBytes)
        {
            throw new InvalidDataException("The bundle unpacks to more than " + maxUnpackedBytes + " bytes.");
        }

        var bytes = new byte[declared];
        using var stream = entry.Open();
        int filled = 0;
        int read;
        while (filled < bytes.Length && (read = stream.Read(bytes, filled, bytes.Length - filled)) > 0)
        {
            filled += read;
        }

        if (filled != bytes.Length || stream.ReadByte() >= 0)
        {
            throw new InvalidDataException("A bundle entry's size does not match its data.");
        }

        unpacked += filled;
        return bytes;
    }
}
