/*
 * Drives ScriptedPrefs frame by frame through its write cycle: an important change or a save
 * raises a request, a later step turns it into a server write, the test publishes the platform's
 * answer, and a cooldown has to pass before the next write. ScriptedPrefs only counts server
 * writes, so a write stays open until a test answers it. xUnit builds a new instance of the class
 * for each test, so no host, aggregator or cache is shared. The last tests cover the editor's
 * simulated write, damaged stored text and the signature format.
 */
using System.Globalization;
using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests;

/// <summary>The server write cycle of the synchronised preferences, with a scripted platform.</summary>
public class SynchronisedPrefsTests
{
    // 1/64 s frames: the one-second cooldown is exactly 64 of them.
    private const int CooldownFrames = 64;

    private readonly HeadlessHost host = new(rethrow: true);
    private readonly EventAggregator aggregator = new();
    private readonly Recorder<LoggerSharedEvent> lines = new();
    private readonly ScriptedPrefs prefs;

    public SynchronisedPrefsTests()
    {
        // Subscribed before the preferences are created, so that lines published during their
        // construction would be recorded too.
        aggregator.Subscribe(lines);
        prefs = new ScriptedPrefs(aggregator, new EventDispatcher(host.Runtime), host.Runtime);
    }

    /// <summary>
    /// Rebuilt from the recorded events on each access, in the form "Message ScriptedPrefs: Write
    /// cooldown is done."
    /// </summary>
    private List<string> Messages => lines.Events.ConvertAll(e => e.eventType + " " + e.sourceName + ": " + e.message);

    [Fact]
    public void Two_containers_changed_in_one_frame_make_one_server_write()
    {
        prefs["a"].SetInt("x", 1, important: true);
        prefs["b"].SetString("y", "z", important: true);
        // Both requests are only pending here; the step below turns them into one write that
        // covers both containers.
        Assert.Equal(0, prefs.ServerWrites);

        host.Step();
        Assert.Equal(1, prefs.ServerWrites);
        Assert.Equal("{\"x\":1}", prefs.Cache["a"]);
        // Strings are stored as Base64 of their text, so "z" becomes "eg==", while the integer
        // above stays a plain JSON number.
        Assert.Equal("{\"y\":\"eg==\"}", prefs.Cache["b"]);

        aggregator.Publish(PrefsPlatformEvent.writePrefsSuccess);
        // Three cooldowns give a wrongly queued second write ample time to show up.
        host.StepFrames(CooldownFrames * 3);
        Assert.Equal(1, prefs.ServerWrites);
        Assert.False(prefs.IsWriting);
    }

    [Fact]
    public void A_change_during_a_write_is_written_once_more_after_the_cooldown()
    {
        prefs.SetInt("x", 1, important: true);
        host.Step();
        // The first write is still unanswered, so these two changes must merge into one follow-up
        // write.
        prefs.SetInt("x", 2, important: true);
        prefs.SetInt("x", 3, important: true);

        aggregator.Publish(PrefsPlatformEvent.writePrefsSuccess);
        host.StepFrames(CooldownFrames);
        Assert.Equal(1, prefs.ServerWrites);

        // The cooldown counts from the answer, so 64 frames are not yet enough; the write must
        // come within the next 4.
        Assert.True(host.StepUntil(() => prefs.ServerWrites == 2, maxFrames: 4));
        aggregator.Publish(PrefsPlatformEvent.writePrefsSuccess);
        host.StepFrames(CooldownFrames * 3);
        Assert.Equal(2, prefs.ServerWrites);
    }

    [Fact]
    public void A_request_during_the_cooldown_starts_the_next_write_when_it_ends()
    {
        prefs.SetInt("x", 1, important: true);
        host.Step();
        aggregator.Publish(PrefsPlatformEvent.writePrefsSuccess);
        host.StepFrames(4);

        prefs.Save();
        // With the 4 frames above this makes 60 of the 64 cooldown frames, so the write must still
        // be held back. The next 8 reach frame 68 at the latest.
        host.StepFrames(CooldownFrames - 8);
        Assert.Equal(1, prefs.ServerWrites);
        Assert.True(host.StepUntil(() => prefs.ServerWrites == 2, maxFrames: 8));
    }

    [Fact]
    public void A_platform_write_error_warns_cools_down_and_tries_again()
    {
        prefs.SetInt("x", 1, important: true);
        host.Step();

        aggregator.Publish(PrefsPlatformEvent.writePrefsError);
        host.Step();
        Assert.Contains(lines.Events, e => e.eventType == EventType.Warning && e.message == "Prefs write failed, it is tried again after the cooldown.");
        // One frame has passed since the error, so this stops at 61 of 64; the retry has to follow
        // without a new change or save.
        host.StepFrames(CooldownFrames - 4);
        Assert.Equal(1, prefs.ServerWrites);

        Assert.True(host.StepUntil(() => prefs.ServerWrites == 2, maxFrames: 8));
        aggregator.Publish(PrefsPlatformEvent.writePrefsSuccess);
        host.StepFrames(CooldownFrames * 3);
        Assert.Equal(2, prefs.ServerWrites);
    }

    [Fact]
    public void Unimportant_changes_raise_no_request_but_a_save_of_an_unchanged_container_does()
    {
        prefs.SetInt("x", 1, important: false);
        host.StepFrames(3);
        Assert.Equal(0, prefs.ServerWrites);

        // This container was never changed, yet saving it raises a request and writes an empty
        // object to its cache.
        prefs["other"].Save();
        host.Step();
        Assert.Equal(1, prefs.ServerWrites);
        Assert.Equal("{}", prefs.Cache["other"]);
    }

    [Fact]
    public void In_the_editor_the_cache_is_the_engine_store_and_the_server_write_is_simulated()
    {
        // Set before the first read, so the container loads from the engine store and not from the
        // scripted cache.
        host.Runtime.App.IsEditor = true;
        host.Runtime.Preferences.SetString("json-data", "{\"level\":4}");

        Assert.Equal(4, prefs.GetInt("level", 0));
        prefs.SetFloat("volume", 0.5f, important: true);
        // Checked without stepping a frame: the change reaches the store at once and keeps the
        // value loaded earlier.
        Assert.Equal("{\"level\":4,\"volume\":0.5}", host.Runtime.Preferences.GetString("json-data"));
        host.StepFrames(CooldownFrames + 4);

        // The write hook is never called, and the success line below appears although the test
        // publishes no answer.
        Assert.Equal(0, prefs.ServerWrites);
        Assert.Equal(
            new[]
            {
                "Message ScriptedPrefs: Writing prefs to the server.",
                "Message ScriptedPrefs: Prefs written successfully.",
                "Message ScriptedPrefs: Write cooldown is done.",
            },
            Messages);
    }

    [Fact]
    public void An_object_whose_json_does_not_parse_gives_the_default_and_one_error_line()
    {
        // Two kinds of damage: "o" is valid Base64 around JSON that breaks off, while "b" is not
        // Base64 at all.
        prefs.Cache["json-data"] = "{\"o\":\"" + SerializationTools.EncodeBase64("{\"a\":", new Log()) + "\",\"b\":\"!!\"}";

        Assert.Equal(5, prefs.GetObject("o", 5));
        Assert.Equal(5, prefs.GetObject("b", 5));

        Assert.Equal(2, lines.Events.Count);
        // Only the start and the end are compared, because the middle is the JSON library's own
        // wording. The last full stop belongs to the log line, not to the received value.
        Assert.StartsWith("Error Container: GetObject error on deserialization: System.Text.Json.JsonException: ", Messages[0], StringComparison.Ordinal);
        Assert.EndsWith(", received json value: {\"a\":.", Messages[0], StringComparison.Ordinal);
        Assert.Equal(EventType.Error, lines.Events[1].eventType);
    }

    [Fact]
    public void An_unreadable_cached_text_is_kept_aside()
    {
        // Valid JSON, but an array where a container's text is an object.
        prefs.Cache["json-data"] = "[1]";

        Assert.False(prefs.HasKey("a"));

        Assert.Equal("[1]", prefs.Cache["json-data" + PrefsContainerWrapper.AsideSuffix]);
        Assert.Contains(lines.Events, e => e.eventType == EventType.Warning);
    }

    /// <summary>
    /// Finnish formatting uses a dot between hours and minutes, and the Thai and Saudi cultures
    /// default to calendars other than the Gregorian, so a culture-dependent format would fail
    /// here.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("de-DE")]
    [InlineData("fi-FI")]
    [InlineData("th-TH")]
    [InlineData("ar-SA")]
    public void Signatures_use_colons_and_the_gregorian_calendar_whatever_the_culture(string culture)
    {
        using var scope = new CultureScope(culture);

        Assert.Equal("26:12:26:09:05:07:042", new DateTime(2026, 12, 26, 9, 5, 7, 42, DateTimeKind.Local).ToSignature());
        // Settles the order of the date parts: 2 January 2001 gives 01:01:02, year first, where a
        // day-first format would give 02:01:01.
        Assert.Equal("01:01:02:23:59:59:999", new DateTime(2001, 1, 2, 23, 59, 59, 999, new GregorianCalendar()).ToSignature());
    }
}
