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

        // A steady per-frame allocation shows in every window; the runtime's own rare work on this
        // thread while other tests run beside this one shows in one at most. Three windows of ten
        // frames stay inside the second, so the count text is not rebuilt.
        long allocated = long.MaxValue;
        for (int window = 0; window < 3 && allocated != 0; window++)
        {
            long before = ThreadAllocations.Start();
            rig.Step(10);
            allocated = Math.Min(allocated, ThreadAllocations.Since(before));
        }

        Assert.Equal(0, allocated);
    }
}
