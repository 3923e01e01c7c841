using System.Globalization;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>
/// Typed reads and the change test on a container's map. A value keeps the kind it was set or read
/// with: bool, int, float and string from the setters, long, double and null from stored text.
/// </summary>
internal static class DictionaryExtensions
{
    public const float proximityTolerance = 1e-6f;

    public static bool IsApproximateTo(this float valueA, float valueB) => MathF.Abs(valueA - valueB) <= proximityTolerance;

    public static bool GetBool(this OrderedDictionary<string, object?> map, string key, bool defaultValue) =>
        map.TryGetValue(key, out object? value) ? ToBool(value) : defaultValue;

    public static int GetInt(this OrderedDictionary<string, object?> map, string key, int defaultValue) =>
        map.TryGetValue(key, out object? value) ? ToInt(value) : defaultValue;

    public static float GetFloat(this OrderedDictionary<string, object?> map, string key, float defaultValue) =>
        map.TryGetValue(key, out object? value) ? ToFloat(value) : defaultValue;

    public static ulong GetUlong(this OrderedDictionary<string, object?> map, string key, ulong defaultValue) =>
        map.TryGetValue(key, out object? value) ? ToUlong(value) : defaultValue;

    public static string GetString(this OrderedDictionary<string, object?> map, string key, string defaultValue) =>
        map.TryGetValue(key, out object? value) ? ToText(value) : defaultValue;

    /// <summary>
    /// Adds or replaces the value; true when the map changed. A float within
    /// <see cref="proximityTolerance"/> of the stored number is no change (the stored value stays);
    /// otherwise a value of another kind is a change even when the number is the same.
    /// </summary>
    public static bool Set<T>(this OrderedDictionary<string, object?> map, string key, T value)
    {
        object? boxed = value;
        if (!map.TryGetValue(key, out object? stored))
        {
            map.Add(key, boxed);
            return true;
        }

        if (boxed is float wanted && TryToFloat(stored, out float storedFloat) && wanted.IsApproximateTo(storedFloat))
        {
            return false;
        }

        if (Equals(stored, boxed))
        {
            return false;
        }

        map[key] = boxed;
        return true;
    }

    // The conversions throw FormatException, OverflowException or InvalidCastException for a value
    // that has no form of the asked kind; the containers turn those into the caller's default.
    public static bool ToBool(object? value) => value switch
    {
        null => false,
        bool flag => flag,
        int number => number != 0,
        long number => number != 0,
        float number => number != 0f,
        double number => number != 0d,
        string text => bool.Parse(text),
        _ => throw new InvalidCastException("A " + value.GetType().Name + " value has no bool form."),
    };

    public static int ToInt(object? value) => value switch
    {
        null => 0,
        int number => number,
        long number => checked((int)number),
        bool flag => flag ? 1 : 0,
        float number => RoundToInt(number),
        double number => RoundToInt(number),
        string text => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture),
        _ => throw new InvalidCastException("A " + value.GetType().Name + " value has no integer form."),
    };

    public static float ToFloat(object? value) => value switch
    {
        null => 0f,
        float number => number,
        double number => (float)number,
        int number => number,
        long number => number,
        bool flag => flag ? 1f : 0f,
        string text => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture),
        _ => throw new InvalidCastException("A " + value.GetType().Name + " value has no float form."),
    };

    public static ulong ToUlong(object? value) => value switch
    {
        null => 0UL,
        long number => checked((ulong)number),
        int number => checked((ulong)number),
        bool flag => flag ? 1UL : 0UL,
        float number => checked((ulong)Math.Round(number, MidpointRounding.ToEven)),
        double number => checked((ulong)Math.Round(number, MidpointRounding.ToEven)),
        string text => ulong.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture),
        _ => throw new InvalidCastException("A " + value.GetType().Name + " value has no unsigned integer form."),
    };

    public static string ToText(object? value) => value switch
    {
        null => string.Empty,
        string text => text,
        bool flag => flag ? "True" : "False",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    private static bool TryToFloat(object? value, out float result)
    {
        switch (value)
        {
            case string text:
                return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out result);
            case null or bool or int or long or float or double:
                result = ToFloat(value);
                return true;
            default:
                result = 0f;
                return false;
        }
    }

    private static int RoundToInt(double number)
    {
        double rounded = Math.Round(number, MidpointRounding.ToEven);
        if (double.IsNaN(rounded) || rounded < int.MinValue || rounded > int.MaxValue)
        {
            throw new OverflowException("Value was either too large or too small for an Int32.");
        }

        return (int)rounded;
    }
}
