/*
 * Pins down the values the SDK's events carry: the counts of a countdown, the source name of a log
 * line, the text of a socials event and the numbers behind the two event enums. Events come
 * straight from their static factories, ready-made members or constructor and are inspected on the
 * spot, with nothing published. Fields are compared as tuples, so one assertion covers a whole
 * event.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;

namespace Sdk.Tests;

public class SdkEventsTests
{
    [Fact]
    public void Countdown_factories_carry_both_counts_and_ready_made_ads_events_carry_none()
    {
        var ads = AdsMasterEvent.InvokeCountdown(5, 3);
        var overlay = OverlayMasterEvent.InvokeCountdown(5, 3);

        Assert.Equal((EventSource.Countdown, EventType.Invoke, 5, 3), (ads.eventSource, ads.eventType, ads.warningSeconds, ads.pauseSeconds));
        Assert.Equal((EventSource.Countdown, EventType.Invoke, 5, 3), (overlay.eventSource, overlay.eventType, overlay.warningSeconds, overlay.pauseSeconds));
        // Only InvokeCountdown takes the two counts, so these ready-made events, the countdown
        // ones included, report 0 for both.
        foreach (var ready in new[]
        {
            AdsMasterEvent.invokeInterstitial, AdsMasterEvent.interstitialBegin, AdsMasterEvent.interstitialClose,
            AdsMasterEvent.interstitialError, AdsMasterEvent.interruptCountdown, AdsMasterEvent.countdownBegin,
            AdsMasterEvent.countdownClose, AdsMasterEvent.invokeRewarded, AdsMasterEvent.rewardedBegin,
            AdsMasterEvent.rewardedClose, AdsMasterEvent.rewardedError,
        })
        {
            Assert.Equal((0, 0), (ready.warningSeconds, ready.pauseSeconds));
        }
    }

    [Fact]
    public void A_log_line_names_its_source_objects_most_derived_class_or_the_given_name_unchanged()
    {
        // Given an object, the factory uses its runtime type's short name, without the namespace.
        // A given string is kept whole: "Any.Name" is not cut at its dot.
        var byObject = LoggerSharedEvent.CreateMessage(new DefaultPauseTemplate(), "text");
        var byName = LoggerSharedEvent.CreateWarning("Any.Name", "text");
        var error = LoggerSharedEvent.CreateError(new EventAggregator(), "broken");

        Assert.Equal(("DefaultPauseTemplate", EventType.Message), (byObject.sourceName, byObject.eventType));
        Assert.Equal(("Any.Name", EventType.Warning), (byName.sourceName, byName.eventType));
        Assert.Equal(("EventAggregator", EventType.Error, "broken"), (error.sourceName, error.eventType, error.message));
    }

    [Fact]
    public void The_score_table_error_has_no_text_and_the_success_form_keeps_its_text()
    {
        var success = new SocialsPlatformEvent(EventSource.ScoreTable, EventType.Success, "[]");

        // The error form carries null rather than an empty text, so a handler has to check
        // eventType before it reads eventValue.
        Assert.Null(SocialsPlatformEvent.scoreTableError.eventValue);
        Assert.Equal((EventSource.ScoreTable, EventType.Error), (SocialsPlatformEvent.scoreTableError.eventSource, SocialsPlatformEvent.scoreTableError.eventType));
        Assert.Equal("[]", success.eventValue);
    }

    /// <summary>
    /// Inserting a member ahead of one of these shifts its number. ScoreTable is 14 and Count 15,
    /// so a source added between them makes Count 16 and this row must follow.
    /// </summary>
    [Theory]
    [InlineData(nameof(EventSource.ApplicationFocus), 10)]
    [InlineData(nameof(EventSource.WebDocumentPause), 12)]
    [InlineData(nameof(EventSource.ScoreTable), 14)]
    [InlineData(nameof(EventSource.Count), 15)]
    public void Event_sources_keep_their_numbers(string member, int value) =>
        Assert.Equal(value, (int)Enum.Parse<EventSource>(member));

    /// <summary>
    /// Count follows AfterPause directly here, 12 then 13, so a new last type moves only Count.
    /// </summary>
    [Theory]
    [InlineData(nameof(EventType.Success), 2)]
    [InlineData(nameof(EventType.Message), 4)]
    [InlineData(nameof(EventType.AfterPause), 12)]
    [InlineData(nameof(EventType.Count), 13)]
    public void Event_types_keep_their_numbers(string member, int value) =>
        Assert.Equal(value, (int)Enum.Parse<EventType>(member));
}
