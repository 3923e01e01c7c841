using System.Globalization;
using System.Text.Json;

namespace MarketBrawl.Engine;

/// <summary>
/// The preference file's JSON: one object, each key holding { "type": "int"|"float"|"string", "value": … }.
/// Read entry by entry, so one damaged entry costs only itself.
/// </summary>
internal static class PreferenceFileFormat
{
    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Reads a file's bytes: the well-formed entries go into <paramref name="values"/>, the keys of the
    /// others into <paramref name="badKeys"/>. False, with the reason, when the text is not a JSON object at all.
    /// </summary>
    public static bool TryParse(byte[] bytes, Dictionary<string, PreferenceValue> values, List<string> badKeys, out string reason)
    {
        // Text editors may start a UTF-8 file with a byte-order mark; it is not part of the JSON.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(ByteOrderMark))
        {
            text = text[ByteOrderMark.Length..];
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            reason = ex.Message;
            return false;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = "the file holds a JSON " + doc.RootElement.ValueKind.ToString().ToLowerInvariant() + ", not an object";
                return false;
            }

            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (TryReadEntry(entry.Value, out var value))
                {
                    values[entry.Name] = value;
                    badKeys.Remove(entry.Name);
                }
                else
                {
                    // A later good entry of the same key wins, as it would have in a whole-file read.
                    values.Remove(entry.Name);
                    badKeys.Add(entry.Name);
                }
            }
        }

        reason = string.Empty;
        return true;
    }

    public static byte[] Serialize(IReadOnlyDictionary<string, PreferenceValue> values)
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

    private static bool TryReadEntry(JsonElement entry, out PreferenceValue value)
    {
        value = default;
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("type", out var kind) || kind.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("value", out var raw))
        {
            return false;
        }

        switch (kind.GetString())
        {
            case "int" when raw.ValueKind == JsonValueKind.Number && raw.TryGetInt32(out int i):
                value = PreferenceValue.Of(i);
                return true;
            case "float" when raw.ValueKind == JsonValueKind.Number && raw.TryGetSingle(out float f):
                value = PreferenceValue.Of(f);
                return true;
            case "float" when raw.ValueKind == JsonValueKind.String
                && float.TryParse(raw.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed):
                value = PreferenceValue.Of(parsed);
                return true;
            case "string" when raw.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(raw.GetString() ?? string.Empty);
                return true;
            case "string" when raw.ValueKind == JsonValueKind.Null:
                value = PreferenceValue.Of(string.Empty);
                return true;
            default:
                return false;
        }
    }
}
