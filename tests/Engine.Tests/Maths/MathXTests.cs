/*
 * Checks the engine's maths helpers: rounding, angles, damping, Euler conversion, viewport
 * projection and seeded random numbers. Each test calls them directly with hand-worked values or
 * checks a property over many steps, without a host. The last argument of most float comparisons
 * is the number of decimal places.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Maths;

public sealed class MathXTests
{
    /// <summary>
    /// A half goes to the even neighbour, so 1.5 and 2.5 both give 2; rounding away from zero would
    /// give 3 for the latter.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.4f, 2)]
    public void RoundToIntTakesHalvesToEven(float value, int expected) => Assert.Equal(expected, MathX.RoundToInt(value));

    /// <summary>
    /// From 0 to 190 the turn is 190 - 360 = -170. An exact half turn stays +180, and whole turns
    /// drop out, so 720 to 0 is no turn.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 190f, -170f)]
    [InlineData(720f, 0f, 0f)]
    public void DeltaAngleIsTheShortestSignedTurn(float from, float to, float expected) =>
        Assert.Equal(expected, MathX.DeltaAngle(from, to), 3);

    [Fact]
    public void SmoothDampReachesTheTargetWithoutOvershoot()
    {
        float value = 0f, velocity = 0f;
        float previous = 0f;
        for (int i = 0; i < 200; i++)
        {
            // The velocity is carried from call to call by ref; resetting it would restart the
            // motion each step. 200 steps of 1/64 s are about 3.1 s, many times the smoothing time
            // of 0.12 s.
            value = MathX.SmoothDamp(value, 10f, ref velocity, 0.12f, 1f / 64f);
            Assert.True(value <= 10f);
            Assert.True(value >= previous);
            previous = value;
        }

        Assert.Equal(10f, value, 3);
    }

    [Fact]
    public void SmoothDampAngleTurnsTheShortWayAround()
    {
        float velocity = 0f;
        float value = MathX.SmoothDampAngle(350f, 10f, ref velocity, 0.12f, 1f / 64f);
        // The short way from 350 to 10 is +20, so the value rises; going the long way would lower
        // it.
        Assert.True(value > 350f);
    }

    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 200f, 0f)]
    [InlineData(10f, 45f, 20f)]
    [InlineData(-20f, 300f, 5f)]
    public void EulerAnglesRoundTripInZeroTo360(float x, float y, float z)
    {
        var back = MathX.ToEulerDegrees(MathX.FromEulerDegrees(x, y, z));
        var again = MathX.FromEulerDegrees(back);
        // Compares rotations, not the three numbers, since different angles can describe one
        // rotation: an x of -20 may come back as 340.
        Assert.True(MathX.Angle(MathX.FromEulerDegrees(x, y, z), again) < 0.01f);
        Assert.InRange(back.Y, 0f, 360f);
        Assert.Equal(MathX.Wrap360(y), back.Y, 2);
    }

    [Fact]
    public void YawOfNinetyTurnsForwardToTheRight()
    {
        var forward = Vector3.Transform(Vector3.UnitZ, MathX.FromEulerDegrees(0, 90, 0));
        Assert.Equal(1f, forward.X, 4);
    }

    [Fact]
    public void NormalizedGivesZeroBelowTheThreshold()
    {
        // Too short a vector gives exact zero instead of a direction made from noise.
        Assert.Equal(Vector3.Zero, MathX.Normalized(new Vector3(1e-6f, 0, 0)));
        Assert.Equal(1f, MathX.Normalized(new Vector3(3, 4, 0)).Length(), 5);
    }

    /// <summary>
    /// With a 90 degree view and aspect 1, the half width at depth 10 is 10, so x = 10 gives 0.5 +
    /// 10/20 = 1 and y = -5 gives 0.25. A point behind the camera can still land at the centre;
    /// only the negative Z tells it apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, 0.5f)]
    [InlineData(10f, 0f, 10f, 1f, 0.5f)]
    [InlineData(0f, -5f, 10f, 0.5f, 0.25f)]
    [InlineData(0f, 0f, -10f, 0.5f, 0.5f)]
    public void WorldToViewportMeasuresFromTheBottomLeft(float x, float y, float z, float vx, float vy)
    {
        var v = Viewport.WorldToViewport(new Vector3(x, y, z), Vector3.Zero, Quaternion.Identity, 90f, 1f);
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
        Assert.Equal(z, v.Z, 3);
    }

    [Fact]
    public void SeededRandomRepeatsAndRespectsItsRanges()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        for (int i = 0; i < 1000; i++)
        {
            int n = a.Range(0, 3);
            Assert.Equal(n, b.Range(0, 3));
            // The integer range leaves out its upper bound: Range(0, 3) gives 0, 1 or 2.
            Assert.InRange(n, 0, 2);
            float f = a.Range(-2f, 2f);
            Assert.Equal(f, b.Range(-2f, 2f));
            Assert.InRange(f, -2f, 2f);
            Assert.True(a.InsideUnitSphere.LengthSquared() <= 1f);
            // Draws from b as well, so both sources stay in step for the next round.
            _ = b.InsideUnitSphere;
        }
    }

    [Fact]
    public void RepeatAndPingPong()
    {
        Assert.Equal(1f, MathX.Repeat(361f, 360f), 3);
        // A negative input wraps up into the range, where the % operator would leave -1.
        Assert.Equal(359f, MathX.Repeat(-1f, 360f), 3);
        // Rises to 2, then comes back by the remaining 1.
        Assert.Equal(1f, MathX.PingPong(3f, 2f), 3);
    }
}
