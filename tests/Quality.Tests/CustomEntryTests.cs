/*
 * Tests the custom entries that switch an object or call a function by name when the level crosses
 * a threshold. HeldRig supplies a tuner whose level moves only when a test moves it; entries are
 * added through the API, the level is set and frames are run. Entries are evaluated once per
 * fifteen-frame cycle, so the frame counts here are multiples of 15. Probe counts the calls that
 * arrive.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Quality.Tests;

public sealed class CustomEntryTests
{
    private static TunerRig HeldRig() => new(q =>
    {
        // Automatic levelling would shift the level between frames and could carry it across a
        // threshold.
        q.autoLevel = false;
        q.doDebug = false;
    });

    /// <summary>
    /// Below 0.5 the object goes off and above it on. At exactly 0.5 nothing is written, which
    /// takes two rows to show, one from each starting state.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true, false)]
    [InlineData(0.5f, true, true)]
    [InlineData(0.5f, false, false)]
    [InlineData(0.75f, false, true)]
    public void EnableDisableEntriesSwitchTheirObjectAcrossTheThresholdAndLeaveItAtIt(float level, bool activeBefore, bool activeAfter)
    {
        var rig = HeldRig();
        var target = rig.Runtime.CreateObject("Bushes");
        target.SetActive(activeBefore);
        rig.Api.addCustom_enableDisable(target, 0.5f);

        rig.HoldLevel(level);

        Assert.Equal(activeAfter, target.ActiveSelf);
    }

    [Fact]
    public void CallEntriesWithoutCallOnceCallEveryCycleWhileTheConditionHolds()
    {
        var rig = HeldRig();
        var target = rig.Runtime.CreateObject("Fx");
        var probe = target.AddComponent<Probe>();
        rig.Api.addCustom_callFunction(target, 0.5f, "Poke", QorviCustom.thresholdDirection.CallBelow, callOnce: false);

        rig.Tuner.currentLevel = 0.25f;
        // 45 frames are three cycles, hence three calls; the next 45 at 0.75 add none for
        // CallBelow.
        rig.Frames(45);
        Assert.Equal(3, probe.Calls);

        rig.Tuner.currentLevel = 0.75f;
        rig.Frames(45);
        Assert.Equal(3, probe.Calls);
    }

    [Fact]
    public void CallOnceEntriesCallOncePerCrossing()
    {
        var rig = HeldRig();
        var target = rig.Runtime.CreateObject("Fx");
        var probe = target.AddComponent<Probe>();
        rig.Api.addCustom_callFunction(target, 0.5f, "Poke", QorviCustom.thresholdDirection.CallAbove, callOnce: true);
        var entry = rig.Tuner.custom[0];

        rig.Tuner.currentLevel = 0.75f;
        // Four cycles pass above the threshold, but the called flag blocks the second to fourth.
        // One cycle below clears it, so the next rise calls again.
        rig.Frames(60);
        Assert.Equal(1, probe.Calls);
        Assert.True(entry.called);

        rig.Tuner.currentLevel = 0.25f;
        rig.Frames(15);
        Assert.False(entry.called);

        rig.Tuner.currentLevel = 0.75f;
        rig.Frames(60);
        Assert.Equal(2, probe.Calls);
    }

    [Theory]
    [InlineData(QorviCustom.thresholdDirection.CallAbove)]
    [InlineData(QorviCustom.thresholdDirection.CallBelow)]
    public void AtTheThresholdNoCallIsMadeAndTheCalledFlagIsCleared(QorviCustom.thresholdDirection direction)
    {
        var rig = HeldRig();
        var target = rig.Runtime.CreateObject("Fx");
        var probe = target.AddComponent<Probe>();
        rig.Api.addCustom_callFunction(target, 0.5f, "Poke", direction, callOnce: true);
        // The flag is set beforehand so that clearing it can be seen. Equality satisfies neither
        // direction, so it counts as the condition not holding.
        rig.Tuner.custom[0].called = true;

        rig.HoldLevel(0.5f);

        Assert.Equal(0, probe.Calls);
        Assert.False(rig.Tuner.custom[0].called);
    }

    [Fact]
    public void EntriesWithoutALiveObjectOrWithAnUnknownDirectionAreSkipped()
    {
        var rig = HeldRig();
        var target = rig.Runtime.CreateObject("Fx");
        var probe = target.AddComponent<Probe>();
        var destroyed = rig.Runtime.CreateObject("Gone");
        // This entry has no object. The one valid entry is added last, so its single call proves
        // that the walk goes on past the three before it.
        rig.Tuner.custom.Add(new QorviCustom { type = QorviCustom.TileType.CallFunctionWithinRange, functionToCall = "Poke", threshold = 0.5f });
        rig.Api.addCustom_enableDisable(destroyed, 0.9f);
        rig.Api.addCustom_callFunction(target, 0.1f, "Poke", (QorviCustom.thresholdDirection)7, callOnce: true);
        rig.Api.addCustom_callFunction(target, 0.1f, "Poke", QorviCustom.thresholdDirection.CallAbove, callOnce: true);
        rig.Tuner.custom[2].called = true;
        destroyed.Destroy();

        rig.HoldLevel(0.5f);

        Assert.Equal(1, probe.Calls);
        // An unknown direction is skipped entirely: the flag stays set, whereas a known direction
        // whose condition fails would clear it.
        Assert.True(rig.Tuner.custom[2].called);
    }

    [Fact]
    public void EntriesAreNotEvaluatedWithTheSwitchOff()
    {
        var rig = HeldRig();
        var target = rig.Runtime.CreateObject("Bushes");
        rig.Api.addCustom_enableDisable(target, 0.5f);
        rig.Tuner.updateApiEvents = false;

        rig.HoldLevel(0f);

        // At level 0, below the 0.5 threshold, an evaluated entry would have switched the object
        // off.
        Assert.True(target.ActiveSelf);
    }
}
