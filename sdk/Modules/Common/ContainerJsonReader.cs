using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>
/// Reads a stored container text into a fresh map in document order: numbers without fraction or
/// exponent become 64-bit integers, other numbers 64-bit floats, strings stay strings, a repeated
/// member keeps its last value. Anything but one JSON object (or the text null) is refused with a
/// <see cref="JsonException"/>.
/// </summary>
internal static class ContainerJsonReader
{
    private const int CachedIntegers = 256;

    private static readonly object boxedTrue = true;
    private static readonly object boxedFalse = false;
    private static readonly object[] boxedIntegers = CreateBoxedIntegers();

    /// <summary>The map of the text, or null for the JSON text null.</summary>
    public static OrderedDictionary<string, object?>? ReadMap(string json)
    {
        byte[] rented = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(json.Length));
        try
        {
            int count = Encoding.UTF8.GetBytes(json, rented);
            return ReadMap(rented.AsSpan(0, count));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static OrderedDictionary<string, object?>? ReadMap(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 64 });
        if (!reader.Read())
        {
            throw new JsonException("The text holds no JSON value.");
        }

        if (reader.TokenType == JsonTokenType.Null)
        {
            FinishDocument(ref reader);
            return null;
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("The JSON value is " + Describe(reader.TokenType) + ", not an object.");
        }

        // Every member has a colon, so this never undersizes the map and it never grows while reading.
        var map = new OrderedDictionary<string, object?>(utf8.Count((byte)':'), StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            reader.Read();
            map[key] = ReadValue(ref reader, utf8);
        }

        FinishDocument(ref reader);
        return map;
    }

    private static object? ReadValue(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.True:
                return boxedTrue;
            case JsonTokenType.False:
                return boxedFalse;
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Number:
                return ReadNumber(reader.ValueSpan);
            default:
                int start = (int)reader.TokenStartIndex;
                reader.Skip();
                return new RawJsonValue(Encoding.UTF8.GetString(utf8[start..(int)reader.BytesConsumed]));
        }
    }

    private static object ReadNumber(ReadOnlySpan<byte> digits)
    {
        if (digits.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0 &&
            long.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long integer))
        {
            return integer >= 0 && integer < CachedIntegers ? boxedIntegers[integer] : integer;
        }

        // Fractions, exponents and integers too long for 64 bits; huge exponents read as infinities.
        return double.Parse(digits, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    private static void FinishDocument(ref Utf8JsonReader reader)
    {
        // The reader itself refuses any text after the first complete value.
        while (reader.Read())
        {
        }
    }

    private static string Describe(JsonTokenType tokenType) => tokenType switch
    {
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a bool",
        _ => "something else",
    };

    private static object[] CreateBoxedIntegers()
    {
        var boxes = new object[CachedIntegers];
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i] = (long)i;
        }

        return boxes;
    }
}
