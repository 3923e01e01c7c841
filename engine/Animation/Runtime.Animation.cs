/*
 * Creates the animation system on first use; before that, the animation stage does nothing.
 */
namespace MarketBrawl.Engine;

public sealed partial class Runtime
{
    private AnimationSystem? animation;

    public AnimationSystem Animation => animation ??= new AnimationSystem(this);

    partial void AnimationStage() => animation?.Step();
}
