/*
 * Runs EngineLanguage against a preferences fixture, a settable device language and a real event
 * aggregator, and checks which source supplies the current language. Outside the editor a stored
 * value wins over the device language, and inside the editor the runtime settings win over both.
 * Writes are checked from three sides: the JSON left in the store, the LanguageMasterEvent
 * published and the log line. The two recorders are subscribed in the constructor, before a test
 * creates the service, so they hear what it publishes from the start.
 */
using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.DecoyModules;
using harrowfen.VantorelGames.EngineModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests;

/// <summary>The engine language service: where the current language comes from, how it is stored and announced.</summary>
public class LanguageServiceTests
{
    private readonly PrefsFixture fixture = new();
    private readonly EventAggregator aggregator = new();
    private readonly Recorder<LanguageMasterEvent> announced = new();
    private readonly Recorder<LoggerSharedEvent> lines = new();
    /// <summary>
    /// Korean differs from the languages the other sources supply in the editor test, so reading
    /// Korean there can only mean that the settings were consulted.
    /// </summary>
    private readonly RuntimeSettings settings = new() { LanguageType = LanguageType.Korean };

    public LanguageServiceTests()
    {
        aggregator.Subscribe(announced);
        aggregator.Subscribe(lines);
    }

    /// <summary>
    /// Looked up through the fixture at each use and not cached, so a test that restarts the
    /// fixture sets the facts of the host the fixture holds at that moment.
    /// </summary>
    private AppFacts App => fixture.Host.Runtime.App;

    /// <summary>
    /// Builds one row per SystemLanguage value by walking the enum itself, so a value added to the
    /// enum gets a row without an edit here.
    /// </summary>
    public static TheoryData<SystemLanguage, LanguageType> SystemLanguages()
    {
        var expected = new Dictionary<SystemLanguage, LanguageType>
        {
            [SystemLanguage.Chinese] = LanguageType.Chinese,
            [SystemLanguage.French] = LanguageType.French,
            [SystemLanguage.German] = LanguageType.German,
            [SystemLanguage.Indonesian] = LanguageType.Indonesian,
            [SystemLanguage.Italian] = LanguageType.Italian,
            [SystemLanguage.Japanese] = LanguageType.Japanese,
            [SystemLanguage.Korean] = LanguageType.Korean,
            [SystemLanguage.Polish] = LanguageType.Polish,
            [SystemLanguage.Portuguese] = LanguageType.Portuguese,
            [SystemLanguage.Russian] = LanguageType.Russian,
            [SystemLanguage.Spanish] = LanguageType.Spanish,
            [SystemLanguage.Turkish] = LanguageType.Turkish,
            [SystemLanguage.Ukrainian] = LanguageType.Ukrainian,
            [SystemLanguage.Hindi] = LanguageType.Hindi,
        };
        var data = new TheoryData<SystemLanguage, LanguageType>();
        foreach (SystemLanguage language in Enum.GetValues<SystemLanguage>())
        {
            // A device language with no entry in the dictionary is expected to map to English;
            // that covers SystemLanguage.English as well as languages the service does not offer.
            data.Add(language, expected.GetValueOrDefault(language, LanguageType.English));
        }

        return data;
    }

    /// <summary>
    /// Pairs a language with the number expected in the store, which is the SystemLanguage number
    /// and not the LanguageType one. The last row casts 99, which is no defined language, and
    /// expects the number for English, 10.
    /// </summary>
    public static TheoryData<LanguageType, int> LanguageTypes => new()
    {
        { LanguageType.English, 10 },
        { LanguageType.Russian, 30 },
        { LanguageType.Japanese, 22 },
        { LanguageType.Chinese, 6 },
        { LanguageType.Turkish, 37 },
        { LanguageType.Hindi, 42 },
        { LanguageType.Korean, 23 },
        { LanguageType.Portuguese, 28 },
        { LanguageType.Indonesian, 20 },
        { LanguageType.German, 15 },
        { LanguageType.Spanish, 34 },
        { LanguageType.Italian, 21 },
        { LanguageType.Ukrainian, 38 },
        { LanguageType.Polish, 27 },
        { LanguageType.French, 14 },
        { (LanguageType)99, 10 },
    };

    private EngineLanguage Create(PlatformType platform = PlatformType.Unknown) =>
        new(aggregator, fixture.Prefs, new TestPlatformDouble(platform), settings, fixture.Host.Runtime);

    [Theory]
    [MemberData(nameof(SystemLanguages))]
    public void With_nothing_stored_the_device_language_is_mapped(SystemLanguage system, LanguageType expected)
    {
        App.SystemLanguage = system;

        Assert.Equal(expected, Create().Current);
    }

    /// <summary>
    /// Writes through the property, then checks both the raw store and the value read back, so an
    /// error made symmetrically in writing and reading would still show in the stored text.
    /// </summary>
    [Theory]
    [MemberData(nameof(LanguageTypes))]
    public void A_written_language_is_stored_as_the_system_language_number_and_reads_back(LanguageType written, int stored)
    {
        var language = Create();

        language.Current = written;

        string json = stored.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The value is the decimal number as text, Base64 encoded, under a key that starts with
        // the platform type. Comparing the whole JSON also proves that the write added no other
        // key.
        Assert.Equal("{\"Unknown-language-current\":\"" + SerializationTools.EncodeBase64(json, new Log()) + "\"}", fixture.Stored());
        // An undefined value does not survive the round trip: 99 is stored as 10 and so reads back
        // as English.
        Assert.Equal(Enum.IsDefined(written) ? written : LanguageType.English, language.Current);
    }

    [Fact]
    public void Russian_is_stored_under_the_platform_key_and_wins_over_the_device_language()
    {
        App.SystemLanguage = SystemLanguage.Portuguese;
        var language = Create();

        language.Current = LanguageType.Russian;
        // Changed after the write, so the assertions below show that the stored Russian is used
        // and that a later device change does not replace it.
        App.SystemLanguage = SystemLanguage.German;

        Assert.Equal("{\"Unknown-language-current\":\"MzA=\"}", fixture.Stored());
        Assert.Equal(LanguageType.Russian, language.Current);
        // After the restart a second service is built from the fixture's preferences, so Russian
        // has to come from the store and not from a field of the first instance.
        fixture.Restart();
        Assert.Equal(LanguageType.Russian, new EngineLanguage(aggregator, fixture.Prefs, new TestPlatformDouble(), settings, fixture.Host.Runtime).Current);
    }

    [Fact]
    public void With_the_decoy_platform_russian_is_stored_under_the_unknown_key()
    {
        new EngineLanguage(aggregator, fixture.Prefs, new DecoyPlatform(), settings, fixture.Host.Runtime).Current = LanguageType.Russian;

        Assert.Equal("{\"Unknown-language-current\":\"MzA=\"}", fixture.Stored());
    }

    [Fact]
    public void The_key_names_the_platform_type()
    {
        // The platform type's name becomes the key prefix, so a language stored under one platform
        // type is not found under another.
        Create(PlatformType.Android_Generic).Current = LanguageType.German;

        Assert.Equal("{\"Android_Generic-language-current\":\"MTU=\"}", fixture.Stored());
    }

    [Fact]
    public void Inside_the_editor_the_settings_language_wins_and_a_write_changes_it_and_the_store()
    {
        // Russian is stored before the editor flag is set, so the Korean read below shows that the
        // settings beat an existing stored value.
        fixture.RestartWithStored("{\"Unknown-language-current\":\"MzA=\"}");
        fixture.Host.Runtime.App.IsEditor = true;
        var language = Create();
        Assert.Equal(LanguageType.Korean, language.Current);

        language.Current = LanguageType.French;

        Assert.Equal(LanguageType.French, settings.LanguageType);
        Assert.Equal(LanguageType.French, language.Current);
        Assert.Equal("{\"Unknown-language-current\":\"MTQ=\"}", fixture.Stored());
    }

    [Fact]
    public void Every_write_logs_and_announces_even_when_the_language_does_not_change()
    {
        var language = Create();

        language.Current = LanguageType.Russian;
        // Marks the store between two equal writes. The second write must leave the store
        // untouched, yet it still has to produce a log line and an event.
        fixture.MarkStore();
        language.Current = LanguageType.Russian;

        Assert.False(fixture.WasWritten());
        Assert.Equal(new[] { LanguageType.Russian, LanguageType.Russian }, announced.Events.ConvertAll(e => e.languageType));
        Assert.All(lines.Events, e => Assert.Equal(("EngineLanguage", EventType.Message, "Language set to Russian."), (e.sourceName, e.eventType, e.message)));
        // The count is needed because Assert.All also passes on an empty list.
        Assert.Equal(2, lines.Events.Count);
    }

    [Theory]
    [InlineData("Constructor", "Success", 1)]
    [InlineData("Constructor", "Error", 0)]
    [InlineData("Constructor", "Begin", 0)]
    [InlineData("Interstitial", "Success", 0)]
    [InlineData("ScoreTable", "Success", 0)]
    public void Only_the_constructor_success_broadcast_is_answered_with_the_current_language(string sourceName, string typeName, int answers)
    {
        var source = Enum.Parse<EventSource>(sourceName);
        var type = Enum.Parse<EventType>(typeName);
        App.SystemLanguage = SystemLanguage.Japanese;
        // The instance is discarded on purpose: creating it is enough for it to hear the broadcast
        // through the aggregator and answer.
        Create();

        aggregator.Publish(new RootMasterEvent(source, type));

        Assert.Equal(answers, announced.Events.Count);
        Assert.All(announced.Events, e => Assert.Equal(LanguageType.Japanese, e.languageType));
    }

    /// <summary>
    /// Covers text that does not decode, text that decodes to something other than a language
    /// number, and a JSON number where a string is expected.
    /// </summary>
    [Theory]
    [InlineData("{\"Unknown-language-current\":\"not base64\"}")]
    [InlineData("{\"Unknown-language-current\":\"eHl6\"}")]
    [InlineData("{\"Unknown-language-current\":7}")]
    public void A_corrupt_stored_language_reads_as_english_with_one_error_line(string stored)
    {
        fixture.RestartWithStored(stored);
        // With German on the device, an English result shows that a corrupt entry is not treated
        // like a missing one, which would have used the device language.
        App.SystemLanguage = SystemLanguage.German;

        Create();
        aggregator.Publish(RootMasterEvent.constructorSuccess);

        Assert.Equal(LanguageType.English, announced.Events.Single().languageType);
        // Creating the service and answering the broadcast together may log only one error, so the
        // failure is not reported again for the same stored value.
        Assert.Equal(1, fixture.Log.Count(LogLevel.Error));
    }
}
