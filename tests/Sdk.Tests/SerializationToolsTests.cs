/*
 * Runs SerializationTools with the log of a headless engine host, so a test can check both the
 * returned value and the line written on the way. xUnit builds a new instance for each test, which
 * keeps one test's log lines out of another's counts. The encoding tests fill an OrderedDictionary
 * and judge the text by parsing it, by comparing it exactly and by measuring what it allocates.
 */
using harrowfen.VantorelGames.CommonModules;
using MarketBrawl.Engine;

namespace Sdk.Tests;

/// <summary>The Base64 and JSON helpers on their own: fallbacks, their engine log lines, and what counts as a value.</summary>
public class SerializationToolsTests
{
    private readonly HeadlessHost host = new(rethrow: true);

    private Log Log => host.Runtime.Log;

    [Fact]
    public void Decoding_falls_back_to_an_empty_map_an_empty_list_or_the_default()
    {
        // An array stands where a map is asked for, and on the next line an object where a list is
        // asked for. Both are well-formed JSON, so it is the shape that triggers the fallback.
        var map = SerializationTools.DecodeJSON<OrderedDictionary<string, object?>>("[1,2]", Log);
        var list = SerializationTools.DecodeJSON<List<string>>("{}", Log);

        Assert.Empty(map);
        Assert.Empty(list);
        Assert.Null(SerializationTools.DecodeJSON<string>("nonsense", Log));
        // 0 is also the default of int, so this result alone could be a fallback; the line count
        // below shows that it was parsed.
        Assert.Equal(0, SerializationTools.DecodeJSON<int>("0", Log));
        Assert.Equal(new[] { "a", "b" }, SerializationTools.DecodeJSON<List<string>>("[\"a\",\"b\"]", Log));
        // The three lines come from the map, the list and "nonsense". The two good inputs, "0" and
        // the string array, add none.
        Assert.Equal(3, host.Log.Lines.Count(l => l.Level == LogLevel.Info && l.Message.StartsWith("IsValidJSON catched an exception: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The text "null" parses as JSON but is no container. The last row starts with a complete
    /// object, so it shows that the whole text has to be consumed.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("null", false)]
    [InlineData("{}", true)]
    [InlineData("{\"a\":[1,{\"b\":null}]}", true)]
    [InlineData("{\"a\":1}{", false)]
    public void A_valid_container_text_is_one_json_object(string? text, bool valid)
    {
        Assert.Equal(valid, SerializationTools.IsValidJSON<OrderedDictionary<string, object?>>(text, Log));
    }

    [Fact]
    public void Defaults_and_destroyed_engine_objects_are_no_values()
    {
        var gone = host.Runtime.CreateObject("gone");
        host.Runtime.Destroy(gone);
        host.Step();

        // A type's default counts as no value, which for a string means null alone; the empty
        // string below is a value.
        Assert.True(SerializationTools.IsDefault(0f));
        Assert.True(SerializationTools.IsDefault<string?>(null));
        Assert.False(SerializationTools.IsDefault(""));
        // The variable still holds a reference here, so a plain null check would miss the
        // destroyed object.
        Assert.True(SerializationTools.IsFakeObject(gone));
        Assert.False(SerializationTools.IsFakeObject(host.Runtime.CreateObject("here")));
    }

    [Fact]
    public void Base64_of_a_missing_text_logs_then_fails_and_white_space_is_ignored_when_decoding()
    {
        // The error line is written before the exception leaves the method, so it is already in
        // the log once the throw is caught.
        Assert.Throws<ArgumentNullException>(() => SerializationTools.EncodeBase64(null, Log));
        Assert.True(host.Log.Contains("EncodeBase64: Input string is null or empty.", LogLevel.Error));

        Assert.Equal("abc", SerializationTools.DecodeBase64(" YW\nJj "));
        // Bytes that are not valid UTF-8 become the replacement character instead of an exception.
        // Only malformed Base64 throws, such as the three unpadded characters below.
        Assert.Equal("\ufffd", SerializationTools.DecodeBase64("/w=="));
        Assert.Throws<FormatException>(() => SerializationTools.DecodeBase64("YWJ"));
    }

    [Fact]
    public void The_written_text_is_json_any_reader_accepts()
    {
        var map = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        // The key mixes a quote, a backslash and two control characters, which must all be escaped
        // for the name to survive a round trip.
        map.Set("q\"\\\u0007\u001f", "x");
        // JSON has no number for infinity, so it is written as the string "-Infinity", while
        // 1e-300 stays a number.
        map.Set("n", float.NegativeInfinity);
        map.Set("d", 1e-300);

        string json = SerializationTools.EncodeJSON(map);

        using var document = System.Text.Json.JsonDocument.Parse(json);
        var names = document.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(new[] { "q\"\\\u0007\u001f", "n", "d" }, names);
        Assert.Equal("{\"q\\\"\\\\\\u0007\\u001f\":\"x\",\"n\":\"-Infinity\",\"d\":1E-300}", json);
    }

    [Fact]
    public void Encoding_a_container_allocates_only_its_text_once_warm()
    {
        var map = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        for (int i = 0; i < 200; i++)
        {
            // The switch is typed as object, so each value is boxed in its own type: i = 1 stores
            // the int -1000 and i = 2 the float 0.74. Boxing here also keeps that cost out of the
            // measured call.
            object value = (i % 4) switch { 0 => i % 3 == 0, 1 => -i * 1000, 2 => i * 0.37f, _ => "YWJj" };
            map.Set("k" + i, value);
        }

        map.Set("d", 0.1);
        map.Set("l", long.MinValue);

        // The first writes grow the reused builder to one block of the container's size.
        SerializationTools.EncodeJSON(map);
        SerializationTools.EncodeJSON(map);

        long before = ThreadAllocations.Start();
        string json = SerializationTools.EncodeJSON(map);
        long allocated = ThreadAllocations.Since(before);

        // A string takes two bytes per character, and the 64 spare bytes cover its header and
        // rounding. The lower bound of 1 proves that the counter saw the new string.
        Assert.InRange(allocated, 1, (2 * json.Length) + 64);
    }
}
