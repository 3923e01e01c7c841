/*
 * Checks how characters turn see-through when they would block the view, and how they become solid
 * again. Each test loads the market, places a character, runs frames and reads the opacity of its
 * renderers. The first two put a knight between camera and player, one checking the end values and
 * the other the pace frame by frame; the third backs the player against a wall. A frame is a host
 * step followed by PrepareFrame, and opacities are read only after both.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests;

public sealed class OccluderFadeTests
{
    [Fact]
    public void AKnightBetweenTheCameraAndThePlayerFadesAndComesBackWhenHeLeaves()
    {
        var market = MarketFixture.Load();
        market.SkipIntro();
        market.Spawner.Enabled = false;
        var enemies = new List<Enemy>();
        market.Runtime.Objects.FindAllOfType(enemies);
        var knight = enemies.Find(e => e.Object.GetComponent<EnemyMovement>()?.enemyType == EnemyMovement.EnemyType.Knight)!;
        // With his movement off the knight stays where the test puts him. The spawner and the
        // other enemies are off too, so nobody else can come between camera and player.
        knight.Object.GetComponent<EnemyMovement>()!.Enabled = false;
        foreach (var other in enemies)
        {
            if (other != knight)
            {
                other.Object.SetActive(false);
            }
        }

        var renderers = new List<MeshRenderer>();
        knight.Object.GetComponentsInChildren(renderers);
        var camera = market.Runtime.Rendering.MainCamera!;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                market.Host.Step();
                market.Runtime.Rendering.PrepareFrame();
            }
        }

        Frames(4);
        // This is 45% of the way from camera to player, lowered to the player's height because the
        // camera's own height would lift the knight off the ground.
        var between = Vector3.Lerp(camera.Transform.Position, market.Player.Transform.Position, 0.45f) with { Y = market.Player.Transform.Position.Y };
        knight.Transform.Position = between;
        // At 1/64 s a frame, 32 frames are half a second, well beyond a 0.15 s fade.
        Frames(32);
        Assert.All(renderers, r => Assert.Equal(0.3f, r.Opacity, 3));

        knight.Transform.Position = market.Player.Transform.Position + new Vector3(6f, 0f, 6f);
        Frames(32);
        Assert.All(renderers, r => Assert.Equal(1f, r.Opacity));
    }

    [Fact]
    public void TheFadeEasesAtAnEvenPaceEachWayOverItsFadeTime()
    {
        var market = MarketFixture.Load();
        market.SkipIntro();
        market.Spawner.Enabled = false;
        var enemies = new List<Enemy>();
        market.Runtime.Objects.FindAllOfType(enemies);
        var knight = enemies.Find(e => e.Object.GetComponent<EnemyMovement>()?.enemyType == EnemyMovement.EnemyType.Knight)!;
        knight.Object.GetComponent<EnemyMovement>()!.Enabled = false;
        foreach (var other in enemies)
        {
            if (other != knight)
            {
                other.Object.SetActive(false);
            }
        }

        var renderers = new List<MeshRenderer>();
        knight.Object.GetComponentsInChildren(renderers);
        var fades = new List<OccluderFade>();
        market.Runtime.Objects.FindAllOfType(fades);
        // The pace is worked out from this component's own FadeTime and FadedOpacity, so the scene
        // must hold exactly one.
        var fade = Assert.Single(fades);
        var camera = market.Runtime.Rendering.MainCamera!;
        var opacities = new List<float>();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                market.Host.Step();
                market.Runtime.Rendering.PrepareFrame();
                float first = renderers[0].Opacity;
                // The knight's renderers must fade together, which lets one recorded value stand
                // for the whole figure in each frame.
                Assert.All(renderers, r => Assert.Equal(first, r.Opacity));
                opacities.Add(first);
            }
        }

        Frames(4);
        knight.Transform.Position = Vector3.Lerp(camera.Transform.Position, market.Player.Transform.Position, 0.45f) with { Y = market.Player.Transform.Position.Y };
        Frames(16);
        knight.Transform.Position = market.Player.Transform.Position + new Vector3(6f, 0f, 6f);
        Frames(16);

        // 1/64 s frames over 0.15 s: a 0.104 step a frame, from 1 down to the faded opacity and back.
        float step = HeadlessHost.DefaultDelta / fade.FadeTime;
        int down = opacities.FindIndex(o => o < 1f);
        // Entries 0 to 3 were recorded before the knight moved in, so the fade may start at once
        // or up to two frames late.
        Assert.InRange(down, 4, 6);
        float expected = 1f;
        // Going from 1 to 0.3 takes seven steps of 0.104, the last cut short by the clamp. The
        // eighth entry checks that the opacity stays there.
        for (int i = down; i < down + 8; i++)
        {
            expected = MathF.Max(fade.FadedOpacity, expected - step);
            Assert.Equal(expected, opacities[i], 4);
        }

        // The knight leaves after 4 + 16 = 20 entries, so the search starts at 20. The small
        // margin keeps rounding noise at the faded level from counting as a rise.
        int up = opacities.FindIndex(20, o => o > fade.FadedOpacity + 1e-4f);
        Assert.InRange(up, 20, 22);
        // From the eighth entry of the fade to the one before the rise, the opacity must hold
        // level.
        Assert.All(opacities.GetRange(down + 7, up - down - 7), o => Assert.Equal(fade.FadedOpacity, o, 4));
        expected = fade.FadedOpacity;
        for (int i = up; i < opacities.Count; i++)
        {
            expected = MathF.Min(1f, expected + step);
            Assert.Equal(expected, opacities[i], 4);
        }
    }

    [Fact]
    public void ThePlayerFadesWhileAWallHoldsTheCameraAgainstHisBack()
    {
        var market = MarketFixture.Load();
        market.SkipIntro();
        var renderers = new List<MeshRenderer>();
        market.Player.GetComponentsInChildren(renderers);
        var target = market.Controller.CameraFollowTarget!.Transform;
        void Frames(int n, float yaw)
        {
            for (int i = 0; i < n; i++)
            {
                market.Host.Step();
                // The yaw is written after the step and before PrepareFrame, so it is the one in
                // place when the frame is prepared.
                target.Rotation = MathX.FromEulerDegrees(new Vector3(10f, yaw, 0f));
                market.Runtime.Rendering.PrepareFrame();
            }
        }

        // Back to the north wall, the camera would stand in it: it is pulled in and the player fades.
        market.Player.Transform.Position = new Vector3(10f, 0f, MarketLevel.HalfSize - 1.1f);
        Frames(24, 180f);
        Assert.All(renderers, r => Assert.True(r.Opacity < 0.5f));

        // Facing the wall the view is open again.
        Frames(48, 0f);
        Assert.All(renderers, r => Assert.Equal(1f, r.Opacity));
    }
}
