/*
 * Covers the preferences module from setter to stored JSON text. Values live in named containers
 * in memory, and a setter writes its container to the store only when the value is a change and is
 * marked important; otherwise Save writes it. The fixture supplies the module, reads the stored
 * text back, restarts the module over the same store, and tells through MarkStore and WasWritten
 * whether a write happened.
 */
using harrowfen.VantorelGames.EngineModules;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests;

/// <summary>The preferences module and its containers over the engine store: the change test and when they write.</summary>
public class EnginePrefsTests
{
    private readonly PrefsFixture fixture = new();

    [Fact]
    public void An_important_change_writes_at_once_and_the_same_value_again_writes_nothing()
    {
        // The default is returned but not stored, so setting the same 7 right after still counts
        // as a change.
        Assert.Equal(7, fixture.Prefs.GetInt("x", 7));

        Assert.True(fixture.Prefs.SetInt("x", 7, important: true));
        Assert.Equal("{\"x\":7}", fixture.Stored());

        // An unneeded write would leave identical text, so comparing the stored text can't reveal
        // it. The mark can.
        fixture.MarkStore();
        Assert.False(fixture.Prefs.SetInt("x", 7, important: true));
        Assert.False(fixture.WasWritten());
    }

    [Fact]
    public void A_change_that_is_not_important_stays_in_memory_until_a_save()
    {
        // False here doesn't mean the value was refused: it is readable from memory at once. True
        // is returned only for a change that is also important.
        Assert.False(fixture.Prefs.SetInt("x", 8, important: false));
        Assert.Null(fixture.Stored());
        Assert.Equal(8, fixture.Prefs.GetInt("x", 0));

        fixture.Prefs.Save();
        Assert.Equal("{\"x\":8}", fixture.Stored());
    }

    [Fact]
    public void The_first_integer_set_after_a_restart_counts_as_a_change_then_equal_values_do_not()
    {
        fixture.RestartWithStored("{\"x\":8}");
        Assert.Equal(8, fixture.Prefs.GetInt("x", 0));
        fixture.MarkStore();

        // The stored 8 equals the new 8 and still counts as a change, even after a read. This
        // holds for integers; the float, bool and text tests below see equal values as equal after
        // a restart.
        Assert.True(fixture.Prefs.SetInt("x", 8, important: true));
        Assert.Equal("{\"x\":8}", fixture.Stored());
        fixture.MarkStore();
        Assert.False(fixture.Prefs.SetInt("x", 8, important: true));
        Assert.False(fixture.WasWritten());
    }

    /// <summary>
    /// The tolerance works in both directions: 0.5000001 and 0.4999991 are less than 0.000001 away
    /// from 0.5, while 0.500002 is about 0.000002 away and counts as changed.
    /// </summary>
    [Theory]
    [InlineData(0.5000001f, false)]
    [InlineData(0.4999991f, false)]
    [InlineData(0.500002f, true)]
    [InlineData(0.50001f, true)]
    [InlineData(0.51f, true)]
    public void A_float_within_a_millionth_of_the_stored_one_is_no_change(float next, bool changed)
    {
        fixture.Prefs.SetFloat("v", 0.5f, important: true);
        fixture.Restart();
        Assert.True(fixture.Prefs.HasKey("v"));
        fixture.MarkStore();

        Assert.Equal(changed, fixture.Prefs.SetFloat("v", next, important: true));

        Assert.Equal(changed, fixture.WasWritten());
        // Within the tolerance the old value is kept in memory too, so the getter still returns
        // 0.5 and not the nearly equal new number.
        Assert.Equal(changed ? next : 0.5f, fixture.Prefs.GetFloat("v", 0f));
    }

    [Fact]
    public void Bools_and_texts_compare_equal_across_a_restart()
    {
        // Not important, so nothing is written yet. The important text on the next line writes the
        // whole container and takes this flag with it, which is why it survives the restart.
        fixture.Prefs.SetBool("b", true, false);
        fixture.Prefs.SetString("s", "abc", true);
        fixture.Restart();

        Assert.False(fixture.Prefs.SetBool("b", true, true));
        Assert.False(fixture.Prefs.SetString("s", "abc", true));
        Assert.True(fixture.Prefs.SetString("s", "abd", true));
    }

    [Fact]
    public void A_new_key_is_a_change_but_only_an_important_one_writes()
    {
        Assert.False(fixture.Prefs.SetBool("a", true, important: false));
        Assert.False(fixture.Prefs.SetFloat("b", 1f, important: false));
        Assert.False(fixture.Prefs.SetString("c", "t", important: false));
        Assert.False(fixture.Prefs.SetObject("d", 3, important: false));
        Assert.Null(fixture.Stored());

        Assert.True(fixture.Prefs.SetObject("e", 4, important: true));
        // One important write carries the four waiting values along. Bools and floats are stored
        // as plain JSON, while texts and objects are stored as Base64, so "t" appears as "dA==".
        Assert.Equal("{\"a\":true,\"b\":1.0,\"c\":\"dA==\",\"d\":\"Mw==\",\"e\":\"NA==\"}", fixture.Stored());
    }

    [Fact]
    public void Save_on_the_module_writes_only_the_default_container_and_always_writes()
    {
        fixture.Prefs["other"].SetInt("y", 1, important: false);
        fixture.Prefs.Save();
        // The default container is still empty and is written as an empty object. The value in
        // "other" stays in memory until that container is written itself.
        Assert.Equal("{}", fixture.Stored());
        Assert.Null(fixture.Stored("other"));

        fixture.MarkStore();
        fixture.Prefs.Save();
        Assert.True(fixture.WasWritten());
    }

    [Fact]
    public void Each_container_is_created_once_and_reads_its_store_key_once()
    {
        fixture.RestartWithStored("{\"k\":1}", "slot");
        // This first access creates the container and loads k = 1, so it must come before the
        // store is changed below.
        IPrefsContainerTests(fixture.Prefs["slot"]);

        fixture.Store.SetString("slot", "{\"k\":2}");

        Assert.Same(fixture.Prefs["slot"], fixture.Prefs["slot"]);
        Assert.Equal(1, fixture.Prefs["slot"].GetInt("k", 0));
        // Asking for the default container by its key gives the same instance as any other access
        // to that name.
        Assert.Same(fixture.Prefs["json-data"], fixture.Prefs[EnginePrefs.defaultContainerKey]);

        static void IPrefsContainerTests(harrowfen.VantorelGames.Interfaces.IPrefsContainer container) =>
            Assert.IsType<EnginePrefsContainer>(container);
    }

    [Fact]
    public void Deletes_live_in_memory_until_the_next_write()
    {
        fixture.Prefs.SetInt("x", 1, true);
        fixture.Prefs.SetInt("y", 2, true);

        fixture.Prefs.DeleteKey("x");
        fixture.Prefs.DeleteKey("absent");
        Assert.False(fixture.Prefs.HasKey("x"));
        // The delete was never written, so the restart loads the old text and x is back.
        fixture.Restart();
        Assert.True(fixture.Prefs.HasKey("x"));

        fixture.Prefs.DeleteAll();
        Assert.False(fixture.Prefs.HasKey("y"));
        fixture.Prefs.Save();
        Assert.Equal("{}", fixture.Stored());
    }

    [Fact]
    public void Texts_absent_and_empty()
    {
        // The default is itself valid Base64, which shows that defaults are returned as given and
        // only stored texts are decoded.
        Assert.Equal("YWJj", fixture.Prefs.GetString("s", "YWJj"));
        Assert.Null(fixture.Prefs.GetString("s", null));

        // Empty text is stored and counts as a change, although the encoder logs an error for it.
        // Null, in the next test, logs as well but stores nothing.
        Assert.True(fixture.Prefs.SetString("s", "", important: true));

        Assert.Equal("{\"s\":\"\"}", fixture.Stored());
        Assert.Equal("", fixture.Prefs.GetString("s", "default"));
        Assert.True(fixture.Log.Contains("EncodeBase64: Input string is null or empty.", LogLevel.Error));
    }

    [Fact]
    public void A_missing_text_logs_the_encoder_line_and_changes_nothing()
    {
        fixture.Prefs.SetString("s", "kept", important: true);
        fixture.MarkStore();

        Assert.False(fixture.Prefs.SetString("s", null, important: true));
        Assert.False(fixture.Prefs.SetString("t", null, important: true));

        // One error per call, for the existing key and for the new one.
        Assert.Equal(2, fixture.Log.Count(LogLevel.Error));
        Assert.False(fixture.WasWritten());
        Assert.Equal("kept", fixture.Prefs.GetString("s", null));
        Assert.False(fixture.Prefs.HasKey("t"));
    }

    [Theory]
    [MemberData(nameof(PrefsStorageFormatTests.AllCultures), MemberType = typeof(PrefsStorageFormatTests))]
    public void Getters_convert_between_kinds(string culture)
    {
        using var scope = new CultureScope(culture);
        // Covers whole numbers, fractions, bools, an explicit null and a number beyond the int
        // range, which is read only as a float here.
        fixture.RestartWithStored("{\"i\":3,\"r\":2.5,\"r2\":3.5,\"t\":true,\"f\":0,\"n\":null,\"big\":3000000000}");
        var prefs = fixture.Prefs;

        Assert.Equal((3, 3f, true), (prefs.GetInt("i", 0), prefs.GetFloat("i", 0f), prefs.GetBool("i", false)));
        // Halves round to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
        Assert.Equal((2, 4, 2.5f), (prefs.GetInt("r", 0), prefs.GetInt("r2", 0), prefs.GetFloat("r", 0f)));
        Assert.Equal((1, 1f, false), (prefs.GetInt("t", 0), prefs.GetFloat("t", 0f), prefs.GetBool("f", true)));
        // A stored null counts as present, so it reads as zero or false and the defaults 9 and
        // true are ignored.
        Assert.Equal((0, 0f, false), (prefs.GetInt("n", 9), prefs.GetFloat("n", 9f), prefs.GetBool("n", true)));
        Assert.Equal(3e9f, prefs.GetFloat("big", 0f));
        Assert.Equal(0, fixture.Log.Count(LogLevel.Error));
    }
}
