/*
 * Pins the exact JSON text that preferences are saved as, so that a change of number, text or
 * object formatting shows up as a failed comparison. Tests set values through fixture.Prefs, or
 * seed raw text with RestartWithStored, and then compare fixture.Stored() character by character.
 * Culture-dependent tests open a CultureScope before building the fixture, so that writing and
 * reading both run under that culture. Values set with important false reach the store at the next
 * important write or Save.
 */
using harrowfen.VantorelGames.CommonModules;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests;

/// <summary>What a container writes to the engine store, value by value, under several cultures.</summary>
public class PrefsStorageFormatTests
{
    /// <summary>
    /// A float is written with seven significant digits if that text reads back as the same float,
    /// otherwise with nine. 12345678 shows the second case: seven digits give 1.234568E+07, a
    /// different number, so nine are used and ".0" is added to mark a float. 1e7 survives seven
    /// digits as 1E+07, and a text with an exponent gets no ".0". Negative zero loses its sign, and
    /// NaN and the infinities are quoted because JSON has no number for them.
    /// </summary>
    public static TheoryData<string, float, string> Floats => WithCultures(new (float, string)[]
    {
        (1f, "1.0"),
        (100f, "100.0"),
        (0.5f, "0.5"),
        (-12.5f, "-12.5"),
        (0.1f, "0.1"),
        (1e-4f, "0.0001"),
        (1e-5f, "1E-05"),
        (1e-7f, "1E-07"),
        (1e7f, "1E+07"),
        (1e10f, "1E+10"),
        (1234567f, "1234567.0"),
        (12345678f, "12345678.0"),
        (MathF.BitIncrement(1f), "1.00000012"),
        (float.MaxValue, "3.40282347E+38"),
        (-float.MaxValue, "-3.40282347E+38"),
        (float.Epsilon, "1.401298E-45"),
        (0f, "0.0"),
        (-0f, "0.0"),
        (float.NaN, "\"NaN\""),
        (float.PositiveInfinity, "\"Infinity\""),
        (float.NegativeInfinity, "\"-Infinity\""),
    });

    public static TheoryData<string, string, string> Texts => WithCultures(new (string, string)[]
    {
        ("abc", "YWJj"),
        ("", ""),
        ("ü", "w7w="),
        ("???>>>", "Pz8/Pj4+"),
        ("Dĭ~", "RMStfg=="),
        ("\ud800", "77+9"),
    });

    /// <summary>
    /// PrefsCorruptDataTests also takes its cultures from here through MemberData, so the property
    /// must stay public and static.
    /// </summary>
    public static TheoryData<string> AllCultures
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (string culture in CultureScope.Cultures)
            {
                data.Add(culture);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Floats))]
    public void A_float_is_stored_by_the_seven_then_nine_digit_rule(string culture, float value, string expected)
    {
        using var scope = new CultureScope(culture);
        var fixture = new PrefsFixture();

        fixture.Prefs.SetFloat("v", value, important: true);

        Assert.Equal("{\"v\":" + expected + "}", fixture.Stored());
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_is_stored_as_unescaped_base64_of_its_utf8_bytes(string culture, string text, string base64)
    {
        using var scope = new CultureScope(culture);
        var fixture = new PrefsFixture();

        fixture.Prefs.SetString("s", text, important: true);

        Assert.Equal("{\"s\":\"" + base64 + "\"}", fixture.Stored());
        // The substitution made while encoding cannot be undone, so the lone surrogate reads back
        // as U+FFFD.
        Assert.Equal(text == "\ud800" ? "\ufffd" : text, fixture.Prefs.GetString("s", "unused"));
    }

    [Theory]
    [MemberData(nameof(AllCultures))]
    public void Members_keep_the_order_they_were_first_set_in_and_integers_have_no_grouping(string culture)
    {
        using var scope = new CultureScope(culture);
        var fixture = new PrefsFixture();

        fixture.Prefs.SetBool("music", true, important: false);
        fixture.Prefs.SetInt("level", 3, important: false);
        // This one important write also carries out the two pending values set before it.
        fixture.Prefs.SetFloat("volume", 0.5f, important: true);
        Assert.Equal("{\"music\":true,\"level\":3,\"volume\":0.5}", fixture.Stored());

        // Changing level and music leaves them in their places, while the new name goes to the
        // end.
        fixture.Prefs.SetInt("level", -1234567, important: false);
        fixture.Prefs.SetString("name", "x", important: false);
        fixture.Prefs.SetBool("music", false, important: true);
        Assert.Equal("{\"music\":false,\"level\":-1234567,\"volume\":0.5,\"name\":\"eA==\"}", fixture.Stored());
    }

    [Fact]
    public void Member_names_escape_only_what_json_requires()
    {
        var fixture = new PrefsFixture();

        fixture.Prefs.SetInt("a\"b\\c\nd\u0001é+/", 1, important: true);

        Assert.Equal("{\"a\\\"b\\\\c\\nd\\u0001é+/\":1}", fixture.Stored());
    }

    [Theory]
    [MemberData(nameof(AllCultures))]
    public void Values_read_back_after_a_restart_with_their_kinds_and_order(string culture)
    {
        using var scope = new CultureScope(culture);
        var fixture = new PrefsFixture();
        var prefs = fixture.Prefs;
        prefs.SetBool("music", true, false);
        prefs.SetInt("level", -3, false);
        prefs.SetFloat("volume", 0.25f, false);
        prefs.SetString("name", "Zoë", false);
        prefs.SetFloat("huge", 1e10f, false);
        prefs.SetFloat("odd", float.NaN, false);
        prefs.Save();
        Assert.Equal("{\"music\":true,\"level\":-3,\"volume\":0.25,\"name\":\"Wm/Dqw==\",\"huge\":1E+10,\"odd\":\"NaN\"}", fixture.Stored());

        fixture.Restart();
        // Prefs is fetched again so that the reads go through what the fixture holds after the
        // restart, not through the instance that was given the values.
        prefs = fixture.Prefs;

        Assert.True(prefs.GetBool("music", false));
        Assert.Equal(-3, prefs.GetInt("level", 0));
        Assert.Equal(0.25f, prefs.GetFloat("volume", 0f));
        Assert.Equal("Zoë", prefs.GetString("name", null));
        Assert.Equal(1e10f, prefs.GetFloat("huge", 0f));
        Assert.True(float.IsNaN(prefs.GetFloat("odd", 0f)));
        prefs.Save();

        // Read back, 1E+10 is a 64-bit float, whose fixed notation reaches 15 digits.
        Assert.Equal("{\"music\":true,\"level\":-3,\"volume\":0.25,\"name\":\"Wm/Dqw==\",\"huge\":10000000000.0,\"odd\":\"NaN\"}", fixture.Stored());
    }

    [Fact]
    public void A_number_read_back_as_a_double_is_written_with_fifteen_then_seventeen_digits()
    {
        var fixture = new PrefsFixture();
        // Fifteen digits are enough for a, but would turn b into 0.3, so b takes seventeen. The
        // twenty-digit g does not fit a 64-bit integer and becomes the double 1E+20. The array
        // keeps its inner space, so its text is carried over rather than rebuilt.
        fixture.RestartWithStored("{\"a\":0.1,\"b\":0.30000000000000004,\"c\":12,\"d\":1e300,\"e\":null,\"f\":[1, 2],\"g\":99999999999999999999}");

        fixture.Prefs.Save();

        Assert.Equal("{\"a\":0.1,\"b\":0.30000000000000004,\"c\":12,\"d\":1E+300,\"e\":null,\"f\":[1, 2],\"g\":1E+20}", fixture.Stored());
        // A stored null counts as present and reads as 0; the default of 5 is for a missing or
        // unreadable value.
        Assert.Equal(0, fixture.Prefs.GetInt("e", 5));
        Assert.Equal(0.1f, fixture.Prefs.GetFloat("a", 0f));
    }

    [Fact]
    public void A_repeated_member_keeps_its_last_value_in_its_first_place()
    {
        var fixture = new PrefsFixture();
        fixture.RestartWithStored("{\"a\":1,\"b\":2,\"a\":3}");

        Assert.Equal(3, fixture.Prefs.GetInt("a", 0));
        fixture.Prefs.Save();
        Assert.Equal("{\"a\":3,\"b\":2}", fixture.Stored());
    }

    [Theory]
    [MemberData(nameof(AllCultures))]
    public void Objects_are_stored_as_base64_of_their_compact_json(string culture)
    {
        using var scope = new CultureScope(culture);
        var fixture = new PrefsFixture();
        var record = new SavedRecord { Name = "ab+", Level = 2, Speed = 1.5f, Kind = SystemLanguage.Russian };

        fixture.Prefs.SetObject("record", record, important: true);
        fixture.Prefs.SetObject("language", SystemLanguage.Russian, important: true);
        // A null object is stored as the encoded JSON text null rather than removing the key.
        fixture.Prefs.SetObject("nothing", (SavedRecord?)null, important: true);

        // Public fields and properties are both written, and an enum is written as its number:
        // Russian is 30, here and in the language entry.
        const string json = "{\"Name\":\"ab+\",\"Level\":2,\"Speed\":1.5,\"Kind\":30,\"Tags\":[\"x\"]}";
        Assert.Equal(
            "{\"record\":\"" + SerializationTools.EncodeBase64(json, new Log()) + "\",\"language\":\"MzA=\",\"nothing\":\"bnVsbA==\"}",
            fixture.Stored());
        fixture.Restart();
        SavedRecord read = fixture.Prefs.GetObject<SavedRecord>("record", null!);
        Assert.Equal(("ab+", 2, 1.5f, SystemLanguage.Russian, "x"), (read.Name, read.Level, read.Speed, read.Kind, read.Tags[0]));
        Assert.Equal(SystemLanguage.Russian, fixture.Prefs.GetObject("language", SystemLanguage.English));
    }

    [Fact]
    public void An_empty_container_is_stored_as_an_empty_object()
    {
        var fixture = new PrefsFixture();

        // The indexer gives a container with its own store entry, so saving it leaves the main
        // entry unwritten.
        fixture.Prefs["other"].Save();

        Assert.Equal("{}", fixture.Stored("other"));
        Assert.Null(fixture.Stored());
    }

    /// <summary>
    /// Pairs each culture with each row: six rows under three cultures would give 18 cases. The
    /// column order of culture, value, expected must match the parameters of the tests that use it.
    /// </summary>
    private static TheoryData<string, TValue, string> WithCultures<TValue>((TValue Value, string Expected)[] rows)
    {
        var data = new TheoryData<string, TValue, string>();
        foreach (string culture in CultureScope.Cultures)
        {
            foreach (var (value, expected) in rows)
            {
                data.Add(culture, value, expected);
            }
        }

        return data;
    }

    public sealed class SavedRecord
    {
        public string Name = string.Empty;
        public int Level;
        public float Speed;
        public SystemLanguage Kind;

        /// <summary>
        /// The initial item puts a list into the stored JSON without the test having to set one.
        /// </summary>
        public List<string> Tags { get; set; } = new() { "x" };
    }
}
