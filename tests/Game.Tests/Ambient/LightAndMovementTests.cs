/*
 * Checks two small scene behaviours. DestroyDuplicates removes its own object once another active
 * light exists, so which light survives depends on which one carries it. DontGoThroughThings turns
 * key input into steps, but drops a step whose ray meets a collider on its mask. The tests build a
 * fresh headless host, step frames and judge by which objects are gone or how far the mover got.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests.Ambient;

public sealed class LightAndMovementTests
{
    private static SceneObject AddLight(Runtime runtime, string name, bool removesItself)
    {
        var obj = runtime.CreateObject(name);
        obj.AddComponent<Light>();
        if (removesItself)
        {
            obj.AddComponent<DestroyDuplicates>();
        }

        return obj;
    }

    [Fact]
    public void ALoneLightStaysAndASecondOneRemovesItInThatFrame()
    {
        var host = new HeadlessHost(rethrow: true);
        var first = AddLight(host.Runtime, "Sun", removesItself: true);
        host.StepFrames(5);
        Assert.False(first.IsGone);

        var second = AddLight(host.Runtime, "Kept sun", removesItself: false);
        host.Step();

        // The older light goes because it carries the self-removing component, not because of its
        // age; the newcomer has none and stays.
        Assert.True(first.IsGone);
        Assert.False(second.IsGone);
        host.StepFrames(3);
        Assert.False(second.IsGone);
    }

    /// <summary>
    /// Both lights exist before the first frame and each finds the other, so neither is spared. A
    /// scene needs one light without the component to stay lit after such a meeting.
    /// </summary>
    [Fact]
    public void TwoSelfRemovingLightsThatMeetBothGo()
    {
        var host = new HeadlessHost(rethrow: true);
        var first = AddLight(host.Runtime, "Sun", removesItself: true);
        var second = AddLight(host.Runtime, "Other sun", removesItself: true);

        host.Step();

        Assert.True(first.IsGone);
        Assert.True(second.IsGone);
    }

    /// <summary>
    /// The spare light is switched off before any frame runs, so the first light never meets an
    /// active rival.
    /// </summary>
    [Fact]
    public void AnInactiveSecondLightDoesNotCount()
    {
        var host = new HeadlessHost(rethrow: true);
        var first = AddLight(host.Runtime, "Sun", removesItself: true);
        AddLight(host.Runtime, "Spare", removesItself: false).SetActive(false);

        host.StepFrames(3);

        Assert.False(first.IsGone);
    }

    private static (HeadlessHost Host, SceneObject Mover) Mover(int mask, bool wall)
    {
        var host = new HeadlessHost(rethrow: true);
        var mover = host.Runtime.CreateObject("Mover", Vector3.Zero);
        var body = mover.AddComponent<CharacterController>();
        body.Radius = 0.05f;
        body.Height = 0.2f;
        body.Center = Vector3.Zero;
        mover.AddComponent<DontGoThroughThings>().collisionMask = mask;
        if (wall)
        {
            // The wall is 1 thick and centred at 0.65, so its near face lies at 0.15, just ahead
            // of the mover's 0.05 radius.
            var obstacle = host.Runtime.CreateObject("Wall", new Vector3(0.65f, 0f, 0f));
            obstacle.Layer = 8;
            obstacle.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 2f);
        }

        return (host, mover);
    }

    [Fact]
    public void WithoutInputNothingMoves()
    {
        var (host, mover) = Mover(-1, wall: false);

        host.StepFrames(30);

        Assert.Equal(Vector3.Zero, mover.Transform.Position);
    }

    [Fact]
    public void InputMovesAlongTheAxesWhileTheWayIsClear()
    {
        var (host, mover) = Mover(-1, wall: false);
        host.SetKey(Key.D, true);

        host.StepFor(1f);

        // The axis eases in over a third of a second, then the object runs at 5 units a second.
        Assert.InRange(mover.Transform.Position.X, 3f, 5f);
        Assert.Equal(0f, mover.Transform.Position.Z, 3);
    }

    /// <summary>
    /// Mask 1 &lt;&lt; 8 includes the wall's layer, so the ray refuses even the first step and X
    /// stays exactly 0. Mask 1 &lt;&lt; 3 misses it: steps are taken, and the mover still has to
    /// end short of the wall's face at 0.15.
    /// </summary>
    [Theory]
    [InlineData(1 << 8, 0f, 0f)]
    [InlineData(1 << 3, 0.01f, 0.15f)]
    public void AStepWhoseRayMeetsAColliderOnTheMaskIsNotTaken(int mask, float minX, float maxX)
    {
        var (host, mover) = Mover(mask, wall: true);
        host.SetKey(Key.D, true);

        host.StepFor(0.5f);

        Assert.InRange(mover.Transform.Position.X, minX, maxX);
    }
}
