/*
 * Checks how a preferences container copes with stored text or values it cannot use. The
 * stored-text tests seed the engine store with RestartWithStored, read through fixture.Prefs, then
 * compare the log lines and the raw stored text. xUnit builds a new instance of the class for each
 * test case, so stored text and log counts start fresh every time. The allocation test calls
 * ContainerJsonReader directly.
 */
using harrowfen.VantorelGames.EngineModules;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests;

/// <summary>Stored data that cannot be read gives defaults and one line each, never an exception, and is never lost.</summary>
public class PrefsCorruptDataTests
{
    private readonly PrefsFixture fixture = new();

    /// <summary>
    /// The rows mix broken syntax with valid JSON whose root is not an object: [1,2], 42 and "text"
    /// are refused just like a trailing comma or a leading zero.
    /// </summary>
    [Theory]
    [InlineData("hello")]
    [InlineData("{\"a\":1,}")]
    [InlineData("{\"a\":01}")]
    [InlineData("[1,2]")]
    [InlineData("42")]
    [InlineData("\"text\"")]
    [InlineData("{\"a\":1")]
    [InlineData("{\"a\":1} trailing")]
    public void An_unreadable_container_text_starts_empty_and_is_kept_aside(string stored)
    {
        fixture.RestartWithStored(stored);

        Assert.Equal(5, fixture.Prefs.GetInt("a", 5));
        Assert.Equal(1, fixture.Log.Lines.Count(l => l.Level == LogLevel.Info && l.Message.StartsWith("IsValidJSON catched an exception: ", StringComparison.Ordinal) && l.Message.EndsWith(" fallback for default.", StringComparison.Ordinal)));
        Assert.True(fixture.Log.Contains("json-data.unreadable", LogLevel.Warning));
        Assert.Equal(stored, fixture.Stored("json-data" + EnginePrefsContainer.AsideSuffix));

        // The important write replaces the main entry at once, without Save, while the copy kept
        // aside must survive it.
        fixture.Prefs.SetInt("a", 1, important: true);
        Assert.Equal("{\"a\":1}", fixture.Stored());
        Assert.Equal(stored, fixture.Stored("json-data.unreadable"));
    }

    [Fact]
    public void A_second_unreadable_text_does_not_replace_the_first_one_kept_aside()
    {
        // The first text takes the plain suffix and the next different one takes -2. The repeated
        // "second" is already kept, so no -3 copy appears.
        foreach (string stored in new[] { "first", "second", "second" })
        {
            fixture.RestartWithStored(stored);
            Assert.False(fixture.Prefs.HasKey("a"));
        }

        Assert.Equal("first", fixture.Stored("json-data.unreadable"));
        Assert.Equal("second", fixture.Stored("json-data.unreadable-2"));
        Assert.Null(fixture.Stored("json-data.unreadable-3"));
    }

    [Fact]
    public void A_stored_text_full_of_colons_inside_a_value_does_not_reserve_an_entry_for_each()
    {
        string stored = "{\"a\":\"" + new string(':', 4_000_000) + "\"}";
        // A small read first keeps one-time costs, such as static setup, out of the measured span.
        harrowfen.VantorelGames.CommonModules.ContainerJsonReader.ReadMap("{\"warm\":1}");

        long before = ThreadAllocations.Start();
        var map = harrowfen.VantorelGames.CommonModules.ContainerJsonReader.ReadMap(stored);
        long allocated = ThreadAllocations.Since(before);

        Assert.Equal(4_000_000, ((string)map!["a"]!).Length);

        // The value itself (8 MB of characters) and the text's bytes; a map presized for four million
        // members would add over 100 MB.
        Assert.True(allocated < 40_000_000, $"reading allocated {allocated} bytes");
    }

    /// <summary>
    /// Empty text and a JSON null count as nothing stored, so they leave neither a log line nor a
    /// copy aside.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData(" null ")]
    public void Nothing_stored_starts_empty_without_a_line(string stored)
    {
        fixture.RestartWithStored(stored);

        Assert.False(fixture.Prefs.HasKey("a"));
        Assert.Empty(fixture.Log.Lines);
        Assert.Null(fixture.Stored("json-data.unreadable"));
    }

    [Theory]
    [MemberData(nameof(PrefsStorageFormatTests.AllCultures), MemberType = typeof(PrefsStorageFormatTests))]
    public void Values_that_do_not_decode_give_the_callers_default_and_one_error_line_each(string culture)
    {
        using var scope = new CultureScope(culture);
        // 4294967296 is 2^32, too big for an int; 1e39 is past the float limit of about 3.4E+38;
        // neg is a readable value among the bad ones.
        fixture.RestartWithStored("{\"s\":\"not base64!\",\"o\":\"bm90IGpzb24=\",\"big\":4294967296,\"neg\":-1,\"t\":\"YWJj\",\"n\":1e39,\"raw\":{\"x\":1}}");
        var prefs = fixture.Prefs;

        Assert.Equal("fallback", prefs.GetString("s", "fallback"));
        Assert.Equal(7, prefs.GetObject("s", 7));
        Assert.Equal(7, prefs.GetObject("o", 7));
        Assert.Equal(-2, prefs.GetInt("big", -2));
        Assert.Equal(-2, prefs.GetInt("t", -2));
        Assert.Equal(-2, prefs.GetInt("n", -2));
        Assert.Equal(0.5f, prefs.GetFloat("t", 0.5f));
        Assert.True(prefs.GetBool("t", true));
        Assert.Equal("d", prefs.GetString("raw", "d"));

        // Errors are counted per read, not per key: the nine reads above touch s twice and t three
        // times.
        Assert.Equal(9, fixture.Log.Count(LogLevel.Error));
        Assert.True(fixture.Log.Contains("GetInt could not read the value under big", LogLevel.Error));
        Assert.Equal(-1, prefs.GetInt("neg", 0));

        // Nothing is dropped: the unreadable values are written back as they were.
        prefs.Save();
        Assert.Equal("{\"s\":\"not base64!\",\"o\":\"bm90IGpzb24=\",\"big\":4294967296,\"neg\":-1,\"t\":\"YWJj\",\"n\":1E+39,\"raw\":{\"x\":1}}", fixture.Stored());
    }

    [Fact]
    public void A_float_set_over_a_text_of_the_same_key_replaces_it()
    {
        fixture.Prefs.SetString("k", "abc", false);

        // Zero is the hard case: a text read as a number can fall back to 0, so comparing numbers
        // alone would see no change and keep the text.
        Assert.True(fixture.Prefs.SetFloat("k", 0f, true));
        Assert.Equal("{\"k\":0.0}", fixture.Stored());
    }
}
