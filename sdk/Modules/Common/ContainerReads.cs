using System.Text.Json;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>
/// The reads both kinds of container share. Stored data can be corrupt or written by something else,
/// and a read that throws would stop whatever asked (the SDK's start-up reads the stored language), so
/// each read hands back either the value or the text of one error line for the container to log.
/// </summary>
internal static class ContainerReads
{
    public static bool TryGetBool(OrderedDictionary<string, object?> map, string key, bool defaultValue, out bool value, out string? error) =>
        TryConvert(map, key, defaultValue, "GetBool", static (map, key, defaultValue) => map.GetBool(key, defaultValue), out value, out error);

    public static bool TryGetInt(OrderedDictionary<string, object?> map, string key, int defaultValue, out int value, out string? error) =>
        TryConvert(map, key, defaultValue, "GetInt", static (map, key, defaultValue) => map.GetInt(key, defaultValue), out value, out error);

    public static bool TryGetFloat(OrderedDictionary<string, object?> map, string key, float defaultValue, out float value, out string? error) =>
        TryConvert(map, key, defaultValue, "GetFloat", static (map, key, defaultValue) => map.GetFloat(key, defaultValue), out value, out error);

    /// <summary>An absent key gives the default as it is, never decoded; a present one its Base64 decoded.</summary>
    public static bool TryGetString(OrderedDictionary<string, object?> map, string key, string? defaultValue, out string? value, out string? error)
    {
        value = defaultValue;
        error = null;
        if (!map.ContainsKey(key))
        {
            return true;
        }

        if (!TryDecodeStored(map, key, "GetString", out string text, out error))
        {
            return false;
        }

        value = text;
        return true;
    }

    /// <summary>The decoded text of a stored Base64 value; false with an error line when it is not Base64.</summary>
    public static bool TryDecodeStored(OrderedDictionary<string, object?> map, string key, string operation, out string text, out string? error)
    {
        text = string.Empty;
        error = null;
        try
        {
            text = SerializationTools.DecodeBase64(map.GetString(key, string.Empty));
            return true;
        }
        catch (FormatException exception)
        {
            error = Describe(operation, key, exception);
            return false;
        }
    }

    /// <summary>Parses decoded JSON as the caller's type; false with the failure when it does not parse.</summary>
    public static bool TryParseObject<TSerializable>(string json, out TSerializable value, out Exception? failure)
    {
        failure = null;
        try
        {
            value = SerializationTools.ParseJSON<TSerializable>(json);
            return true;
        }
        catch (Exception exception) when (exception is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            failure = exception;
            value = default!;
            return false;
        }
    }

    public static string Describe(string operation, string key, Exception exception) =>
        operation + " could not read the value under " + Log.Escape(key) + ": " +
        Log.Escape(exception.Message) + " The default is used.";

    /// <summary>A stored value converted to the asked type; false with an error line when it does not convert.</summary>
    private static bool TryConvert<T>(OrderedDictionary<string, object?> map, string key, T defaultValue, string operation, Func<OrderedDictionary<string, object?>, string, T, T> convert, out T value, out string? error)
    {
        value = defaultValue;
        error = null;
        try
        {
            value = convert(map, key, defaultValue);
            return true;
        }
        catch (Exception exception) when (IsConversionFailure(exception))
        {
            error = Describe(operation, key, exception);
            return false;
        }
    }

    private static bool IsConversionFailure(Exception exception) =>
        exception is FormatException or OverflowException or InvalidCastException;
}
