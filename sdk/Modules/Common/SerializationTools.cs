using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>
/// Base64 and JSON helpers of the preference containers. They write straight to the engine log they
/// are given: they run below the SDK's logger, also while it is being built.
/// </summary>
internal static class SerializationTools
{
    private static readonly JsonSerializerOptions readOptions = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>Base64 of the UTF-8 bytes of the text; an unpaired surrogate becomes U+FFFD.</summary>
    public static string EncodeBase64(string? input, Log log)
    {
        if (string.IsNullOrEmpty(input))
        {
            log.Error("EncodeBase64: Input string is null or empty.");
        }

        ArgumentNullException.ThrowIfNull(input);
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(input));
    }

    /// <summary>The text whose UTF-8 bytes the Base64 holds; throws <see cref="FormatException"/> for text that is not Base64.</summary>
    public static string DecodeBase64(string base64)
    {
        ArgumentNullException.ThrowIfNull(base64);
        return Encoding.UTF8.GetString(Convert.FromBase64String(base64));
    }

    public static string EncodeJSON<T>(T input) => input is OrderedDictionary<string, object?> map
        ? CompactJsonWriter.WriteMap(map)
        : CompactJsonWriter.WriteValue(input);

    /// <summary>The value of the text, or a fresh empty map or list (other types: their default) when the text gives none.</summary>
    public static T DecodeJSON<T>(string? json, Log log)
    {
        if (TryDecodeJSON(json, log, out T value))
        {
            return value;
        }

        if (typeof(T) == typeof(OrderedDictionary<string, object?>))
        {
            return (T)(object)new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        }

        if (typeof(T) == typeof(List<string>))
        {
            return (T)(object)new List<string>();
        }

        return default!;
    }

    public static bool IsValidJSON<T>(string? jsonString, Log log) => TryDecodeJSON<T>(jsonString, log, out _);

    public static bool IsDefault<T>(T value) => EqualityComparer<T>.Default.Equals(value, default!);

    /// <summary>Whether the value refers to an engine object that is already gone.</summary>
    public static bool IsFakeObject<T>(T value) => value switch
    {
        SceneObject sceneObject => sceneObject.IsGone,
        Component component => component.IsGone,
        _ => false,
    };

    /// <summary>Parses the text as the type: <see cref="ContainerJsonReader"/> for container maps, the platform reader otherwise.</summary>
    public static T ParseJSON<T>(string json)
    {
        if (typeof(T) == typeof(OrderedDictionary<string, object?>))
        {
            return (T)(object)ContainerJsonReader.ReadMap(json)!;
        }

        return JsonSerializer.Deserialize<T>(json, readOptions)!;
    }

    /// <summary>
    /// <see cref="IsValidJSON{T}"/> that also hands out the value, so a valid text is parsed once. A
    /// missing or empty text and one that gives the type's default are refused without a line; a text
    /// that fails to parse gets one line in the engine log.
    /// </summary>
    public static bool TryDecodeJSON<T>(string? json, Log log, out T value) => TryDecodeJSON(json, log, out value, out _);

    /// <summary>As <see cref="TryDecodeJSON{T}(string?, Log, out T)"/>; <paramref name="unreadable"/> tells a text that failed to parse from one that holds nothing.</summary>
    public static bool TryDecodeJSON<T>(string? json, Log log, out T value, out bool unreadable)
    {
        value = default!;
        unreadable = false;
        if (string.IsNullOrEmpty(json))
        {
            return false;
        }

        try
        {
            value = ParseJSON<T>(json);
        }
        catch (Exception exception)
        {
            log.Info("IsValidJSON catched an exception: " + Log.Escape(exception.Message) + " fallback for default.");
            value = default!;
            unreadable = true;
            return false;
        }

        return !IsDefault(value) && !IsFakeObject(value);
    }

    /// <summary>
    /// <see cref="EncodeBase64"/> for the setters: the same line for a missing or empty text, but a
    /// missing one is refused with false instead of an exception, so the caller changes nothing.
    /// </summary>
    public static bool TryEncodeBase64(string? input, Log log, out string base64)
    {
        if (input is null)
        {
            log.Error("EncodeBase64: Input string is null or empty.");
            base64 = string.Empty;
            return false;
        }

        base64 = EncodeBase64(input, log);
        return true;
    }
}
