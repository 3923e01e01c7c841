/*
 * Plays the run's end and the pause through the interface: KnockOut brings the player's health to
 * nothing, Click moves the mouse onto a named button and presses it, and the tests read which
 * panel is active and how fast the clock runs. A time scale of 0 stops the game but not the host,
 * so frames can still be stepped and buttons pressed while a panel is up. Panels are looked up by
 * name, so renaming a scene object breaks these tests.
 */
using System.Numerics;
using MarketBrawl.AdNetwork;
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests;

/// <summary>The run's end through the real panels, pressed with the mouse as a player would.</summary>
public sealed class MarketFlowTests
{
    /// <summary>
    /// The coins tell the story: 7 are too few for the price of 10, the advertisement brings them
    /// to 11, and the revive leaves 1.
    /// </summary>
    [Fact]
    public void ShortOfCoinsARewardedAdvertisementBuysTheReviveAndTheButtonsDoWhatTheySay()
    {
        var market = MarketFixture.Load(coins: 7);
        // Lets the advertisement end without a click; the StepUntil below waits for that.
        market.Ads.AutoClose = true;
        market.SkipIntro();
        KnockOut(market);
        Assert.True(market.Find("RevivalPanel").ActiveSelf);
        Assert.Equal("Yes (10)", Label(market, "YesButton"));
        Assert.Equal(0f, market.Runtime.Clock.TimeScale);

        Click(market, "YesButton");
        Assert.True(market.Find("NotEnoughMoney").ActiveSelf);
        Assert.False(market.Find("RevivalPanel").ActiveSelf);

        // The network's rewarded advertisement plays on real time while the game stands still.
        Click(market, "WatchAdButton");
        Assert.True(market.Ads.IsShowing);
        market.Host.StepUntil(() => !market.Ads.IsShowing, 64 * 10);
        market.Host.StepFrames(2);
        Assert.Equal(11, market.Player.GetComponent<CoinsScoreManager>()!.CurrentCoins);
        Assert.True(market.Find("RevivalPanel").ActiveSelf);

        // Watching the advertisement only leads back to the offer. The revive has to be accepted,
        // and paid for, with a second press.
        Click(market, "YesButton");
        Assert.False(market.Find("RevivalPanel").ActiveSelf);
        Assert.Equal(1, market.Player.GetComponent<CoinsScoreManager>()!.CurrentCoins);
        Assert.True(market.Controller.Enabled);
    }

    [Fact]
    public void DecliningFadesToBlackStoresTheTimeAndReturnsToTheMenu()
    {
        var market = MarketFixture.Load();
        market.SkipIntro();
        market.Host.StepFor(3.1f);
        KnockOut(market);
        Click(market, "NoButton");
        var black = market.Find("DeathBlackPanel").GetComponent<UiImage>()!;

        market.Host.StepFor(1f);
        // Halfway through the fade the panel must be partly opaque, which rules out both a jump to
        // black and a fade that never started.
        Assert.InRange(black.Color.A, 0.3f, 0.95f);
        market.Host.StepFor(1.2f);
        Assert.Equal(GameScenes.MainMenu, market.Runtime.Scenes.Current!.Name);

        // The run's end asked for the interstitial loaded at the start; it plays over the menu.
        market.Host.StepFrames(2);
        Assert.True(market.Ads.IsShowing);
        Assert.Equal(AdKind.Interstitial, market.Ads.ShowingKind);
        // The clock runs on through the fade: the time stored is the one the run ended with.
        Assert.InRange(market.Runtime.Preferences.GetInt("Record"), 4, 5);
    }

    /// <summary>
    /// Two ways into the same panel. Resuming in between shows that Escape opens it afresh.
    /// </summary>
    [Fact]
    public void ThePauseButtonAndEscapeFreezeTheRunAndResumeLetsItGo()
    {
        var market = MarketFixture.Load();
        market.SkipIntro();
        Click(market, "PauseButton");
        market.Host.Step();
        Assert.True(market.Find("PausePanel").ActiveSelf);
        Assert.Equal(0f, market.Runtime.Clock.TimeScale);

        Click(market, "ResumeButton");
        market.Host.Step();
        Assert.False(market.Find("PausePanel").ActiveSelf);
        Assert.Equal(1f, market.Runtime.Clock.TimeScale);

        market.Host.TapKey(Key.Escape);
        market.Host.Step();
        Assert.True(market.Find("PausePanel").ActiveSelf);
    }

    [Fact]
    public void LosingFocusMidRunOpensThePauseAndTheRunWaitsForResume()
    {
        var market = MarketFixture.Load();
        market.SkipIntro();
        market.Host.StepFor(2f);
        // Kept to show that the five unfocused seconds add nothing to the survival time.
        int survived = market.Spawner.survivalTime;

        market.Host.Focus = false;
        market.Host.StepFor(5f);
        Assert.True(market.Find("PausePanel").ActiveSelf);
        Assert.Equal(0f, market.Runtime.Clock.TimeScale);
        Assert.Equal(survived, market.Spawner.survivalTime);

        // Coming back leaves the panel up; the player resumes when ready.
        market.Host.Focus = true;
        market.Host.StepFor(1f);
        Assert.True(market.Find("PausePanel").ActiveSelf);
        Click(market, "ResumeButton");
        market.Host.StepFor(2f);
        Assert.True(market.Spawner.survivalTime > survived);
    }

    /// <summary>
    /// The counterpart to the test above: the menu scene holds no Pause at all, so losing focus has
    /// nothing to open.
    /// </summary>
    [Fact]
    public void LosingFocusInTheMenuOpensNothingAndTimeRuns()
    {
        var menu = new Menu.MenuFixture();
        menu.Host.Focus = false;
        menu.Host.StepFor(1f);
        Assert.Null(menu.Runtime.Objects.FindOfType<Pause>(includeInactive: true));
        Assert.Equal(1f, menu.Runtime.Clock.TimeScale);
        Assert.False(menu.Find("SettingsPanel").ActiveSelf);
    }

    /// <summary>
    /// With 7 coins the test goes on to the NotEnoughMoney panel, with 30 it stays at the revival
    /// offer, so both panels get the pause laid over them.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(30)]
    public void EscapeOverTheOfferOrTheShortOfCoinsPanelGivesAResumeThatAnswersTheMouse(int coins)
    {
        var market = MarketFixture.Load(coins: coins);
        market.SkipIntro();
        KnockOut(market);
        string offer = "RevivalPanel";
        if (coins < 10)
        {
            Click(market, "YesButton");
            offer = "NotEnoughMoney";
        }

        Assert.True(market.Find(offer).ActiveSelf);
        market.Host.TapKey(Key.Escape);
        Assert.True(market.Find("PausePanel").ActiveSelf);

        Click(market, "ResumeButton");
        Assert.False(market.Find("PausePanel").ActiveSelf);
        Assert.True(market.Find(offer).ActiveSelf);
        // Resume closes the pause only. The offer beneath still holds the game, so the clock stays
        // at 0, unlike a resume in mid-run, which sets it back to 1.
        Assert.Equal(0f, market.Runtime.Clock.TimeScale);

        market.Host.TapKey(Key.Escape);
        Click(market, "MenuButton");
        market.Host.StepFrames(2);
        Assert.Equal(GameScenes.MainMenu, market.Runtime.Scenes.Current!.Name);
    }

    [Fact]
    public void TheOnScreenStickWalksThePlayer()
    {
        var market = MarketFixture.Load();
        market.SkipIntro();
        var stick = market.Runtime.Objects.FindOfType<OnScreenStick>()!;
        var start = market.Player.Transform.Position;
        var centre = stick.ScreenRect.Center;
        var input = market.Host.InputDevice;
        input.MousePosition = centre;
        // The press gets a frame of its own at the stick's centre before the mouse moves, so the
        // 200 pixels that follow count as a drag from there. Negative Y is the direction that
        // walks the player towards +Z.
        input.SetMouseButton(MouseButton.Left, true);
        market.Host.Step();
        input.MoveMouse(new Vector2(0f, -200f));
        market.Host.StepFor(1f);
        input.SetMouseButton(MouseButton.Left, false);
        market.Host.Step();
        Assert.True(market.Player.Transform.Position.Z - start.Z > 1.5f, $"moved from {start} to {market.Player.Transform.Position}");
    }

    /// <summary>
    /// Deals exactly the health that is left, so it works whatever the player has lost already. The
    /// blow comes from a new object one unit away on the +Z side, and three frames give the game
    /// time to react and open its panel.
    /// </summary>
    private static void KnockOut(MarketFixture market)
    {
        var health = market.Player.GetComponent<PlayerHealth>()!;
        var knight = market.Runtime.CreateObject("blow", market.Player.Transform.Position + new Vector3(0f, 0f, 1f));
        health.TakeDamage(health.currentHealth, knight.Transform, false);
        market.Host.StepFrames(3);
    }

    /// <summary>
    /// Relies on the text being the button's first child.
    /// </summary>
    private static string Label(MarketFixture market, string button) =>
        market.Find(button).Transform.GetChild(0).Object.GetComponent<UiText>()!.Text;

    /// <summary>
    /// Move, press and release each get their own frame, so the interface sees the pointer arrive,
    /// go down and come up as separate events. The active check comes first, because a hidden
    /// button would otherwise just not answer and the test would fail later with a less telling
    /// message.
    /// </summary>
    private static void Click(MarketFixture market, string name)
    {
        var button = market.Find(name).GetComponent<UiButton>()!;
        Assert.True(button.Object.ActiveInHierarchy, name + " is not on screen");
        var input = market.Host.InputDevice;
        input.MousePosition = button.ScreenRect.Center;
        market.Host.Step();
        input.SetMouseButton(MouseButton.Left, true);
        market.Host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        market.Host.Step();
    }
}
