/*
 * Exercises the end of a run and everything that can interrupt it: the revive offer, its price,
 * the rewarded and interstitial advertisements, the pause panel, the stored record and the blink
 * after a revive. Each test builds its own Arena, sets health, coins or survival time directly,
 * then calls the Pause and Health methods a button or an enemy would reach. Time moves only when
 * the test steps arena.Host, so checks placed before a step pin what a call does at once, and
 * checks after one allow it a frame to take effect. Results are read from panels, labels, the
 * wallet, the preferences and the runtime's clock and cursor.
 */
using MarketBrawl.Engine;
using MarketBrawl.Game;

namespace MarketBrawl.Game.Tests;

public class DefeatAndReviveTests
{
    /// <summary>Takes the player from full health to zero, as ten knight hits would.</summary>
    private static void Defeat(Arena arena)
    {
        // A hit costs one point, so starting from 1 lands exactly on zero with a single call.
        arena.Health.currentHealth = 1;
        arena.Hit();
    }

    [Fact]
    public void ADefeatOpensTheOfferAtTenAndAPaidReviveRaisesTheNextPriceToTwenty()
    {
        // The first price of 10 leaves 15 coins, which is short of the second price of 20, yet the
        // second offer still has to open and show its price.
        var arena = Arena.Build(coins: 25);

        Defeat(arena);
        Assert.Equal(0, arena.Health.currentHealth);
        Assert.True(arena.PlayerAnimator.GetBool("Die"));
        Assert.False(arena.Controller.Enabled);
        arena.Host.Step();
        Assert.True(arena.RevivalPanel.ActiveSelf);
        Assert.Equal("Yes (10)", arena.CoinToReviveText.Text);
        // The panel is checked after one frame and the frozen clock and cursor after a second, so
        // the time scale may follow the panel by a frame.
        arena.Host.Step();
        Assert.Equal(0f, arena.Runtime.Clock.TimeScale);
        Assert.Equal(CursorLockMode.Confined, arena.Runtime.Cursor.LockMode);
        Assert.True(arena.Runtime.Cursor.Visible);

        arena.Pause.PlayerChoosedLife();
        // No frame runs between the call and these checks: payment, storage, closing the panel,
        // refilling health and returning control must all be done when PlayerChoosedLife returns.
        // Only the time scale and the cursor are given a step.
        Assert.Equal(15, arena.Wallet.CurrentCoins);
        Assert.Equal(15, arena.Runtime.Preferences.GetInt("CurrentCoins"));
        Assert.False(arena.RevivalPanel.ActiveSelf);
        Assert.Equal(10, arena.Health.currentHealth);
        Assert.False(arena.PlayerAnimator.GetBool("Die"));
        Assert.True(arena.Controller.Enabled);
        arena.Host.Step();
        Assert.Equal(1f, arena.Runtime.Clock.TimeScale);
        Assert.Equal(CursorLockMode.Locked, arena.Runtime.Cursor.LockMode);

        // Four seconds outlast the three-second blink that follows a revive, so the second defeat
        // falls after it.
        arena.Host.StepFor(4f);
        Defeat(arena);
        arena.Host.Step();
        Assert.Equal("Yes (20)", arena.CoinToReviveText.Text);
    }

    [Fact]
    public void ShortOfCoinsARewardedAdvertisementAddsFourAndReopensTheOfferAtTheSamePrice()
    {
        var arena = Arena.Build(coins: 5);
        Defeat(arena);
        arena.Host.Step();

        // Accepting with 5 coins against a price of 10 swaps one panel for the other instead of
        // paying; the wallet keeps its 5 coins.
        arena.Pause.PlayerChoosedLife();
        Assert.True(arena.NotEnoughMoney.ActiveSelf);
        Assert.False(arena.RevivalPanel.ActiveSelf);
        arena.Host.Step();
        Assert.Equal("You have: 5", arena.CoinsText.Text);
        Assert.Equal(0f, arena.Runtime.Clock.TimeScale);

        // The reward handler is called directly, without playing an advertisement. Each call adds
        // four: 5 becomes 9, still one short of 10, so a second round is needed to reach 13, and
        // paying then leaves 3. The price stays at 10 throughout because no revive has been paid
        // yet.
        arena.Pause.AdCompleted();
        Assert.Equal(9, arena.Wallet.CurrentCoins);
        Assert.False(arena.NotEnoughMoney.ActiveSelf);
        Assert.True(arena.RevivalPanel.ActiveSelf);
        Assert.Equal("Yes (10)", arena.CoinToReviveText.Text);

        arena.Pause.PlayerChoosedLife();
        Assert.True(arena.NotEnoughMoney.ActiveSelf);
        arena.Pause.AdCompleted();
        Assert.Equal(13, arena.Wallet.CurrentCoins);
        arena.Pause.PlayerChoosedLife();
        Assert.Equal(3, arena.Wallet.CurrentCoins);
        Assert.False(arena.RevivalPanel.ActiveSelf);
        Assert.False(arena.NotEnoughMoney.ActiveSelf);
        Assert.Equal(10, arena.Health.currentHealth);
    }

    [Fact]
    public void DecliningFadesTheOverlayAndAfterOnePointEightSecondsStoresTheRecordAndLoadsEntryTwo()
    {
        var arena = Arena.Build(coins: 0);
        // The old record lies below the survival time of 42, so the final check can only pass if
        // the end of the run writes a new value.
        arena.Runtime.Preferences.SetInt("Record", 30);
        arena.Spawner.survivalTime = 42;
        Defeat(arena);
        arena.Host.Step();

        arena.Pause.PlayerChoosedDeath();
        Assert.False(arena.RevivalPanel.ActiveSelf);
        Assert.False(arena.NotEnoughMoney.ActiveSelf);
        Assert.False(arena.PausePanel.ActiveSelf);
        Assert.False(arena.Health.Enabled);
        Assert.True(arena.DeathTriggered);
        arena.Host.Step();
        Assert.Equal(1f, arena.Runtime.Clock.TimeScale);

        // 1.75 s of frames leaves the run going; the end comes within the next few.
        arena.Host.StepFor(1.75f);
        Assert.Equal(Arena.SceneName, arena.Runtime.Scenes.Current?.Name);
        // At 64 frames a second, eight frames are 0.125 s. With the frames already stepped, the
        // scene change must come between roughly 1.77 s and 1.89 s after declining.
        Assert.True(arena.Host.StepUntil(() => arena.Runtime.Scenes.Current?.Name == "MainMenu", maxFrames: 8));
        Assert.Equal(42, arena.Runtime.Preferences.GetInt("Record"));
    }

    /// <summary>
    /// The cases cover a shorter run, which keeps 100, a longer one, which replaces 100 with 120,
    /// and a tie at zero.
    /// </summary>
    [Theory]
    [InlineData(100, 90, 100)]
    [InlineData(100, 120, 120)]
    [InlineData(0, 0, 0)]
    public void TheRecordIsOnlyEverRaised(int record, int survival, int expected)
    {
        var arena = Arena.Build();
        arena.Runtime.Preferences.SetInt("Record", record);
        arena.Spawner.survivalTime = survival;

        // Calling Die directly skips the offer and the fade. The record is read with no step in
        // between, so it must be written inside the call.
        arena.Health.Die();

        Assert.Equal(expected, arena.Runtime.Preferences.GetInt("Record"));
    }

    [Fact]
    public void EscapeOpensThePausePanelAndFreezesGameTimeUntilResumed()
    {
        var arena = Arena.Build();
        arena.Host.TapKey(Key.Escape);
        Assert.True(arena.PausePanel.ActiveSelf);
        // This frame lets the pause reach the clock before the reference time is read; otherwise
        // the last moving frame could spoil the exact comparison below.
        arena.Host.Step();
        double frozenAt = arena.Runtime.Clock.GameTimeExact;

        arena.Host.StepFor(1f);
        Assert.Equal(frozenAt, arena.Runtime.Clock.GameTimeExact);
        Assert.True(arena.Runtime.Cursor.Visible);

        arena.Pause.ResumeGame();
        arena.Host.StepFor(0.5f);
        Assert.True(arena.Runtime.Clock.GameTimeExact > frozenAt);
        Assert.False(arena.Runtime.Cursor.Visible);
    }

    [Fact]
    public void EscapeDuringTheOfferKeepsTimeFrozenAndResumeClosesOnlyThePausePanel()
    {
        // Two panels hold the clock at zero here. Closing the pause panel removes one reason, and
        // the open offer must keep time frozen on its own.
        var arena = Arena.Build(coins: 25);
        Defeat(arena);
        arena.Host.Step();
        arena.Host.TapKey(Key.Escape);
        Assert.True(arena.PausePanel.ActiveSelf);
        Assert.True(arena.RevivalPanel.ActiveSelf);

        arena.Pause.ResumeGame();
        arena.Host.Step();

        Assert.False(arena.PausePanel.ActiveSelf);
        Assert.True(arena.RevivalPanel.ActiveSelf);
        Assert.Equal(0f, arena.Runtime.Clock.TimeScale);
    }

    /// <summary>
    /// The neighbours 299 and 301 rule out a loose range check, and 0 is there because it divides
    /// by 300 too but must show nothing. The last case has the right time with advertisements off.
    /// </summary>
    [Theory]
    [InlineData(300, true, 1)]
    [InlineData(600, true, 1)]
    [InlineData(299, true, 0)]
    [InlineData(301, true, 0)]
    [InlineData(0, true, 0)]
    [InlineData(300, false, 0)]
    public void AnInterstitialIsShownWhileTheSurvivalTimeReadsAMultipleOf300(int survival, bool ads, int shown)
    {
        var arena = ArenaWithInterstitial(ads);
        arena.Spawner.survivalTime = survival;

        // Eight frames leave room for the advertisement to load and appear. The exact count also
        // fails if a second one is shown in that time.
        arena.Host.StepFrames(8);

        Assert.Equal(shown, AdNetwork.AdNetwork.For(arena.Runtime).ShownCount);
    }

    [Fact]
    public void TheInterstitialIsRequestedAgainOnEveryFrameForAsLongAsTheTimeReads300()
    {
        var arena = ArenaWithInterstitial(ads: true);
        var network = AdNetwork.AdNetwork.For(arena.Runtime);
        // An advertisement has to close before the next can be counted, so it closes by itself and
        // without delay.
        network.AutoClose = true;
        network.CloseDelay = 0f;
        arena.Spawner.survivalTime = 300;

        // Paused at that second: each advertisement that closes is followed by another.
        arena.Pause.PauseGame();
        arena.Host.StepFrames(30);
        int whilePaused = network.ShownCount;
        arena.Spawner.survivalTime = 301;
        arena.Host.StepFrames(30);

        // Five in 30 frames allows up to six frames for each round of loading, showing and
        // closing. After the time moves to 301, one more may still appear, for a request already
        // under way.
        Assert.True(whilePaused >= 5, $"{whilePaused} shown");
        Assert.InRange(network.ShownCount - whilePaused, 0, 1);
    }

    [Fact]
    public void TheEndOfARunShowsAnInterstitialWhenAdvertisementsAreOn()
    {
        var arena = ArenaWithInterstitial(ads: true);
        // The advertisement is loaded by hand and given four frames to become ready, because Die
        // has to show it within the call: no step follows before the count is read.
        arena.Runtime.Objects.FindOfType<AdNetwork.InterstitialAd>()!.Load();
        arena.Host.StepFrames(4);

        arena.Health.Die();

        Assert.Equal(1, AdNetwork.AdNetwork.For(arena.Runtime).ShownCount);
    }

    /// <summary>
    /// A fill rate of 1 and no load delay take chance and waiting out of the inventory. The tests
    /// later ask for the network again with the same runtime and rely on getting the one configured
    /// here.
    /// </summary>
    private static Arena ArenaWithInterstitial(bool ads)
    {
        var arena = Arena.Build(ads: ads, extra: a =>
        {
            var network = AdNetwork.AdNetwork.For(a.Runtime);
            network.Inventory.FillRate = 1f;
            network.Inventory.LoadDelay(AdNetwork.AdKind.Interstitial, 0f);
            a.Runtime.CreateObject("interstitial").AddComponent<AdNetwork.InterstitialAd>();
        });
        return arena;
    }

    [Fact]
    public void WithoutAdvertisementsADefeatThatCoinsCannotPayEndsTheRun()
    {
        // Three coins cannot pay 10 and no advertisement can make up the difference, so the run
        // has to end without any call to Pause.
        var arena = Arena.Build(coins: 3, ads: false);
        Defeat(arena);

        arena.Host.StepFor(0.5f);
        Assert.False(arena.RevivalPanel.ActiveSelf);
        Assert.True(arena.DeathTriggered);
        Assert.True(arena.Host.StepUntil(() => arena.Runtime.Scenes.Current?.Name == "MainMenu", maxFrames: 128));
    }

    [Fact]
    public void WithoutAdvertisementsTheOfferOpensOnlyWhileTheCoinsCoverThePrice()
    {
        // The first defeat is covered, 25 against 10. The 15 coins left fall short of 20, so the
        // second defeat goes straight to the end and the wallet stays at 15.
        var arena = Arena.Build(coins: 25, ads: false);
        Defeat(arena);
        arena.Host.Step();
        Assert.True(arena.RevivalPanel.ActiveSelf);
        arena.Pause.PlayerChoosedLife();
        arena.Host.StepFor(3f);

        Defeat(arena);
        arena.Host.Step();

        Assert.False(arena.RevivalPanel.ActiveSelf);
        Assert.True(arena.DeathTriggered);
        Assert.Equal(15, arena.Wallet.CurrentCoins);
    }

    [Fact]
    public void ADefeatWhileDyingIsIgnoredSoTheRunEndsAsDeclined()
    {
        // Fifty coins would cover the price, so a closed offer after the second hit can only be
        // due to the run already ending.
        var arena = Arena.Build(coins: 50);
        Defeat(arena);
        arena.Host.Step();
        arena.Pause.PlayerChoosedDeath();
        arena.Host.Step();

        // The overlay is only starting to fade in; a hit now must not bring the offer back.
        arena.Hit();
        arena.Host.StepFor(0.5f);

        Assert.False(arena.RevivalPanel.ActiveSelf);
        Assert.Equal(50, arena.Wallet.CurrentCoins);
        Assert.True(arena.Host.StepUntil(() => arena.Runtime.Scenes.Current?.Name == "MainMenu", maxFrames: 128));
    }

    [Fact]
    public void ARewardArrivingWhileTheShortOfCoinsPanelIsClosedKeepsTheOfferClosed()
    {
        var arena = Arena.Build(coins: 5);
        Defeat(arena);
        arena.Host.Step();
        arena.Pause.PlayerChoosedLife();
        // Declining closes the panel before the reward arrives. The four coins are still credited,
        // 5 to 9, but the offer must stay shut and time must keep running so that the fade can
        // finish.
        arena.Pause.PlayerChoosedDeath();

        arena.Pause.AdCompleted();
        arena.Host.Step();

        Assert.False(arena.RevivalPanel.ActiveSelf);
        Assert.Equal(9, arena.Wallet.CurrentCoins);
        Assert.Equal(1f, arena.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void TheBlinkAfterAReviveRunsThreeSecondsOfRealTimeAndLeavesTheMaterialCutout()
    {
        // Ten coins match the price exactly, which is enough to revive.
        var arena = Arena.Build(coins: 10);
        // The material is fetched before the revive and inspected throughout, so the blink must
        // change this instance and not swap in another.
        var material = arena.Player.GetComponentInChildren<MeshRenderer>()!.Material!;
        Defeat(arena);
        arena.Host.Step();
        arena.Pause.PlayerChoosedLife();
        Assert.Equal(Material.TransparentQueue, material.RenderQueue);
        Assert.True(material.IsKeywordEnabled("_ALPHABLEND_ON"));

        // Half a second in, the triangle peaks; the pause panel freezes game time but not the blink.
        arena.Pause.PauseGame();
        arena.Host.StepFor(0.5f);
        Assert.InRange(material.Color.A, 0.9f, 1f);
        // Together with the half second before, this makes 3.25 s, just past the three-second
        // blink, all of it with the pause panel open.
        arena.Host.StepFor(2.75f);

        Assert.Equal(Material.CutoutQueue, material.RenderQueue);
        Assert.True(material.IsKeywordEnabled("_ALPHATEST_ON"));
        Assert.False(material.IsKeywordEnabled("_ALPHABLEND_ON"));
        Assert.Equal(1f, material.Color.A);
    }
}
