using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using Sdk.Tests.Support;

namespace Sdk.Tests.Overlay;

public class OverlayAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_steady_frame_with_the_countdown_running_allocates_nothing(bool editor)
    {
        var rig = new OverlayRig(editor);
        rig.Language(LanguageType.Hindi);
        rig.Step();
        rig.Publish(AdsMasterEvent.InvokeCountdown(30, 30));
        // Into the pause phase, so the editor's shadow is drawn too; then clear of the second's boundary.
        rig.StepSeconds(30.25f);
        Assert.Single(rig.DrawnTexts());

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Step(32);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
