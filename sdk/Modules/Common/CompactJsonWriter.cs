using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>
/// Writes the compact JSON of stored preferences: no white space, members in map order, numbers in the
/// invariant culture with the float rule of the storage format, and only the escapes JSON requires
/// (so the "+" and "/" of Base64 stay as they are). General-purpose writers escape more than that and
/// write 1f as 1, so stored texts would not match what older builds wrote.
/// </summary>
internal static class CompactJsonWriter
{
    private const int MaxDepth = 64;

    private static readonly ConcurrentDictionary<Type, MemberInfo[]> membersByType = new();

    [ThreadStatic]
    private static StringBuilder? cachedBuilder;

    public static string WriteMap(OrderedDictionary<string, object?> map) =>
        Write(map, static (builder, value) => AppendMap(builder, value, 0));

    public static string WriteValue(object? value) =>
        Write(value, static (builder, value) => AppendValue(builder, value, 0));

    public static void AppendValue(StringBuilder builder, object? value, int depth)
    {
        switch (value)
        {
            case null:
                builder.Append("null");
                return;
            case string text:
                AppendString(builder, text);
                return;
            case bool flag:
                builder.Append(flag ? "true" : "false");
                return;
            case int number:
                AppendInteger(builder, number);
                return;
            case long number:
                AppendInteger(builder, number);
                return;
            case float number:
                AppendSingle(builder, number);
                return;
            case double number:
                AppendDouble(builder, number);
                return;
            case RawJsonValue raw:
                builder.Append(raw.Text);
                return;
            case Enum enumValue:
                AppendEnum(builder, enumValue);
                return;
            case char character:
                AppendString(builder, character.ToString());
                return;
            case decimal number:
                AppendDecimal(builder, number);
                return;
            case sbyte or byte or short or ushort or uint:
                AppendInteger(builder, Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            case ulong number:
                AppendUnsigned(builder, number);
                return;
        }

        if (depth >= MaxDepth)
        {
            throw new InvalidOperationException("The value is nested more than " + MaxDepth.ToString(CultureInfo.InvariantCulture) + " levels deep; it may refer to itself.");
        }

        switch (value)
        {
            case OrderedDictionary<string, object?> map:
                AppendMap(builder, map, depth + 1);
                return;
            case IDictionary dictionary:
                AppendDictionary(builder, dictionary, depth + 1);
                return;
            case IEnumerable sequence:
                AppendSequence(builder, sequence, depth + 1);
                return;
            default:
                AppendPlainObject(builder, value, depth + 1);
                return;
        }
    }

    /// <summary>A JSON string: quote, backslash and control characters escaped, everything else as it is.</summary>
    public static void AppendString(StringBuilder builder, string text)
    {
        builder.Append('"');
        ReadOnlySpan<char> rest = text;
        while (true)
        {
            int next = IndexOfEscaped(rest);
            if (next < 0)
            {
                builder.Append(rest);
                break;
            }

            builder.Append(rest[..next]);
            AppendEscape(builder, rest[next]);
            rest = rest[(next + 1)..];
        }

        builder.Append('"');
    }

    /// <summary>
    /// 7 significant digits when they read back as the same float, else 9; fixed notation for decimal
    /// exponents above -5 and below the digit count, else E notation with a sign and two digits; ".0"
    /// when neither a point nor an exponent was written. The general format of the invariant culture
    /// follows exactly these rules, so it does the digit work.
    /// </summary>
    public static void AppendSingle(StringBuilder builder, float value) => AppendReal(builder, value, "G7", "G9");

    /// <summary>The float rule with 15 and 17 digits, for values that came back from stored text.</summary>
    public static void AppendDouble(StringBuilder builder, double value) => AppendReal(builder, value, "G15", "G17");

    public static void AppendInteger(StringBuilder builder, long value) => AppendNumber(builder, value);

    private static void AppendUnsigned(StringBuilder builder, ulong value) => AppendNumber(builder, value);

    private static void AppendDecimal(StringBuilder builder, decimal value) => AppendNumber(builder, value);

    private static void AppendNumber<T>(StringBuilder builder, T value)
        where T : ISpanFormattable
    {
        Span<char> digits = stackalloc char[40];
        value.TryFormat(digits, out int length, default, CultureInfo.InvariantCulture);
        builder.Append(digits[..length]);
    }

    /// <summary>The float rule: the short digit count when it reads back as the same value, else the long one.</summary>
    private static void AppendReal<T>(StringBuilder builder, T value, string shortFormat, string longFormat)
        where T : IFloatingPointIeee754<T>
    {
        if (!T.IsFinite(value))
        {
            builder.Append(T.IsNaN(value) ? "\"NaN\"" : value > T.Zero ? "\"Infinity\"" : "\"-Infinity\"");
            return;
        }

        if (value == T.Zero)
        {
            // Negative zero too: the stored text never carries a sign on zero.
            builder.Append("0.0");
            return;
        }

        Span<char> digits = stackalloc char[40];
        value.TryFormat(digits, out int length, shortFormat, CultureInfo.InvariantCulture);
        if (T.Parse(digits[..length], NumberStyles.Float, CultureInfo.InvariantCulture) != value)
        {
            value.TryFormat(digits, out length, longFormat, CultureInfo.InvariantCulture);
        }

        ReadOnlySpan<char> written = digits[..length];
        builder.Append(written);
        if (written.IndexOfAny('.', 'E', 'e') < 0)
        {
            builder.Append(".0");
        }
    }

    private static void AppendEnum(StringBuilder builder, Enum value)
    {
        if (Enum.GetUnderlyingType(value.GetType()) == typeof(ulong))
        {
            AppendUnsigned(builder, Convert.ToUInt64(value, CultureInfo.InvariantCulture));
        }
        else
        {
            AppendInteger(builder, Convert.ToInt64(value, CultureInfo.InvariantCulture));
        }
    }

    private static void AppendMap(StringBuilder builder, OrderedDictionary<string, object?> map, int depth)
    {
        builder.Append('{');
        bool first = true;
        foreach (KeyValuePair<string, object?> entry in map)
        {
            AppendMember(builder, ref first, entry.Key, entry.Value, depth);
        }

        builder.Append('}');
    }

    private static void AppendDictionary(StringBuilder builder, IDictionary dictionary, int depth)
    {
        builder.Append('{');
        bool first = true;
        foreach (DictionaryEntry entry in dictionary)
        {
            AppendMember(builder, ref first, Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? string.Empty, entry.Value, depth);
        }

        builder.Append('}');
    }

    private static void AppendSequence(StringBuilder builder, IEnumerable sequence, int depth)
    {
        builder.Append('[');
        bool first = true;
        foreach (object? item in sequence)
        {
            AppendSeparator(builder, ref first);
            AppendValue(builder, item, depth);
        }

        builder.Append(']');
    }

    private static void AppendPlainObject(StringBuilder builder, object value, int depth)
    {
        builder.Append('{');
        bool first = true;
        foreach (MemberInfo member in membersByType.GetOrAdd(value.GetType(), PublicMembers))
        {
            object? memberValue = member is FieldInfo field ? field.GetValue(value) : ((PropertyInfo)member).GetValue(value);
            AppendMember(builder, ref first, member.Name, memberValue, depth);
        }

        builder.Append('}');
    }

    /// <summary>One "key":value member of an object, after a comma unless it is the first.</summary>
    private static void AppendMember(StringBuilder builder, ref bool first, string key, object? value, int depth)
    {
        AppendSeparator(builder, ref first);
        AppendString(builder, key);
        builder.Append(':');
        AppendValue(builder, value, depth);
    }

    private static void AppendSeparator(StringBuilder builder, ref bool first)
    {
        if (!first)
        {
            builder.Append(',');
        }

        first = false;
    }

    private static MemberInfo[] PublicMembers(Type type)
    {
        var members = new List<MemberInfo>();
        foreach (FieldInfo field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            members.Add(field);
        }

        foreach (PropertyInfo property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.CanRead && property.GetIndexParameters().Length == 0 && property.GetMethod is { IsPublic: true })
            {
                members.Add(property);
            }
        }

        return members.ToArray();
    }

    private static int IndexOfEscaped(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c < ' ' || c == '"' || c == '\\')
            {
                return i;
            }
        }

        return -1;
    }

    private static void AppendEscape(StringBuilder builder, char c)
    {
        switch (c)
        {
            case '"': builder.Append("\\\""); break;
            case '\\': builder.Append("\\\\"); break;
            case '\b': builder.Append("\\b"); break;
            case '\f': builder.Append("\\f"); break;
            case '\n': builder.Append("\\n"); break;
            case '\r': builder.Append("\\r"); break;
            case '\t': builder.Append("\\t"); break;
            default:
                builder.Append("\\u00");
                builder.Append(HexDigit(c >> 4));
                builder.Append(HexDigit(c & 0xF));
                break;
        }
    }

    private static char HexDigit(int value) => (char)(value < 10 ? '0' + value : 'a' + value - 10);

    private static string Write<T>(T value, Action<StringBuilder, T> append)
    {
        StringBuilder builder = RentBuilder();
        try
        {
            append(builder, value);
            return builder.ToString();
        }
        finally
        {
            ReturnBuilder(builder);
        }
    }

    // One builder per thread, reused between writes; a nested write (a property getter that writes
    // JSON itself) gets a fresh one.
    private static StringBuilder RentBuilder()
    {
        StringBuilder? builder = cachedBuilder;
        cachedBuilder = null;
        if (builder is null)
        {
            return new StringBuilder(256);
        }

        builder.Clear();
        return builder;
    }

    private static void ReturnBuilder(StringBuilder builder)
    {
        // Very large texts are not kept alive between writes.
        if (builder.Capacity <= 1 << 20)
        {
            cachedBuilder = builder;
        }
    }
}
