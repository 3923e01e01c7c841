/*
 * Covers the analytics facade and the small decoy modules for flags, platform and player. The
 * facade and the player are checked through the engine log, which the logged rig fills from the
 * shared aggregator. The flags and the platform are checked by their return values alone.
 */
using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.DecoyModules;
using harrowfen.VantorelGames.Interfaces;
using Sdk.Tests.Support;

namespace Sdk.Tests;

public class AnalyticsAndStubsTests
{
    private readonly LoggedRig rig = new();

    [Fact]
    public void The_analytics_facade_forwards_each_call_to_its_own_reporter()
    {
        // Each reporter logs under its own name, so a call forwarded to the wrong one would change
        // the expected text.
        IAnalytics analytics = new AnalyticsFacade(
            new DecoyGameReady(rig.Aggregator), new DecoyEventsReporter(rig.Aggregator), new DecoyGameplayReporter(rig.Aggregator));

        analytics.GameIsReady();
        analytics.Report("level_1");
        analytics.Report("level_1", EventStatus.Fail);
        analytics.Report("level_1", new Dictionary<string, object> { ["coins"] = 3 });
        // An empty event name is passed on rather than rejected, which leaves two spaces in the
        // expected "Report  called." line.
        analytics.Report("");
        analytics.GameplayStart();
        analytics.GameplayStop();

        Assert.Equal(
            new[]
            {
                "DecoyGameReady: GameIsReady called.",
                "DecoyEventsReporter: Report level_1 called.",
                "DecoyEventsReporter: Report level_1 with status Fail called.",
                "DecoyEventsReporter: Report level_1 with dictionary called.",
                "DecoyEventsReporter: Report  called.",
                "DecoyGameplayReporter: GameplayStart called.",
                "DecoyGameplayReporter: GameplayStop called.",
            },
            rig.Texts());
    }

    /// <summary>
    /// The key makes no difference, even when empty or null: the caller's default comes back
    /// unchanged, including a null string, and HasKey stays false.
    /// </summary>
    [Theory]
    [InlineData("music")]
    [InlineData("")]
    [InlineData(null)]
    public void Flags_answer_the_callers_defaults_and_hold_no_key(string? key)
    {
        IFlags flags = new DecoyFlags();

        Assert.Equal(
            (true, -4, 2.5f, "fallback", (string?)null, false),
            (flags.GetBool(key, true), flags.GetInt(key, -4), flags.GetFloat(key, 2.5f), flags.GetString(key, "fallback"), flags.GetString(key, null), flags.HasKey(key)));
    }

    [Fact]
    public void The_platform_offers_nothing_and_is_unknown()
    {
        IPlatform platform = new DecoyPlatform();

        Assert.Equal(
            new[] { false, false, false, false, false, false, false, false },
            new[]
            {
                platform.IsAdsAvailable, platform.IsBannerAvailable, platform.IsInterstitialAvailable, platform.IsRewardedAvailable,
                platform.IsCombineAdsAvailable, platform.IsPaymentsAvailable, platform.IsShareGameAvailable, platform.IsSuggestGamesAvailable,
            });
        Assert.Equal(PlatformType.Unknown, platform.Current);
        // Formatting the enum yields its member name, so renaming Unknown would change keys built
        // this way.
        Assert.Equal("Unknown-language-current", string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}-language-current", platform.Current));
    }

    /// <summary>
    /// Asking for authorization logs a line each time but changes nothing, so the second call
    /// behaves like the first and the player stays unauthorized.
    /// </summary>
    [Fact]
    public void The_player_keeps_its_name_and_grant_and_is_never_authorized()
    {
        IPlayer player = new DecoyPlayer(rig.Aggregator);

        player.InvokeAuthorization();
        player.InvokeAuthorization();

        Assert.Equal((false, "Decoy Player", "dummy-grant"), (player.IsAuthorized, player.Name, player.Token));
        Assert.Equal(new[] { "DecoyPlayer: InvokeAuthorization is called.", "DecoyPlayer: InvokeAuthorization is called." }, rig.Texts());
    }
}
