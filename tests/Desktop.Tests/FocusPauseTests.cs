/*
 * Runs the market scene through a lost focus, its return and a click on resume, checking the pause
 * panel, the clock and the spawner's survival time at each stage. The order matters: the intro has
 * to finish before the run counts time, and only the click, not the returning focus, may end the
 * pause.
 */
using MarketBrawl.Desktop.Tests.Support;
using MarketBrawl.Engine;
using MarketBrawl.Game;

namespace MarketBrawl.Desktop.Tests;

/// <summary>Focus lost in a run with the SDK running: its pause and the game's pause panel agree.</summary>
[Collection(SdkFacadeCollection.Name)]
public sealed class FocusPauseTests
{
    [Fact]
    public void Focus_lost_mid_run_opens_the_pause_panel_and_the_run_waits_for_resume_after_focus_returns()
    {
        using var start = new DesktopStart(null, "--scene", MarketScene.SceneName);
        Assert.True(start.StepUntil(() => start.Runtime.Objects.FindOfType<IntroFlyover>()?.Finished == true));
        start.Step(64);
        var spawner = start.Runtime.Objects.FindOfType<EnemySpawner>()!;
        // Inactive objects are included so that the panel can be found before the pause opens it.
        var panel = start.Runtime.Objects.FindByName("PausePanel", includeInactive: true)!;
        int survived = spawner.survivalTime;

        start.Runtime.SetFocus(false);
        start.Step(64 * 3);
        Assert.Contains("DefaultPauseTemplate: Pause True by ApplicationFocus, there are 1 sources.", start.ConsoleLines);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, start.Runtime.Clock.TimeScale);
        // An unchanged count after 192 steps shows that the run itself stood still, not just that
        // the panel opened.
        Assert.Equal(survived, spawner.survivalTime);

        start.Runtime.SetFocus(true);
        start.Step(64);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, start.Runtime.Clock.TimeScale);
        Assert.True(start.Runtime.Ui.RoutingEnabled);

        start.Runtime.Objects.FindByName("ResumeButton")!.GetComponent<UiButton>()!.Click();
        start.Step(64 * 2);
        Assert.False(panel.ActiveSelf);
        Assert.True(spawner.survivalTime > survived);
    }
}
