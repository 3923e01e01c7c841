/*
 * Places the player at many spots in the loaded market, turns the camera target through a grid of
 * angles and probes the resulting camera position with a small physics sphere. Each test only
 * builds a list of spots; WalkAndCheck does the looking and returns how many views it tested.
 * LoadStill supplies a market without active enemies, so the geometry alone decides where the
 * camera ends up.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests;

/// <summary>The follow camera around the market's stalls and along its walls: never inside anything solid, never under the ground.</summary>
public sealed class CameraClearanceTests
{
    private const int Solid = (1 << SceneLayers.Default) | (1 << SceneLayers.Environment) | (1 << SceneLayers.Ground) | (1 << SceneLayers.Overhang);

    /// <summary>
    /// Together with eight yaws, 45 degrees apart, these give 40 views for each spot.
    /// </summary>
    private static readonly float[] Pitches = { -30f, 0f, 25f, 55f, 70f };

    [Fact]
    public void WalkingAroundEveryStallKeepsTheCameraOutOfEverySolid()
    {
        var market = LoadStill();
        var stalls = new List<Transform>();
        foreach (var renderer in FindAll<BoxCollider>(market))
        {
            if (renderer.Object.Name == "Stall")
            {
                stalls.Add(renderer.Transform);
            }
        }

        // Stalls are found by object name, so the exact count stops a rename from leaving an empty
        // list that passes unnoticed.
        Assert.Equal(36, stalls.Count);
        var spots = new List<Vector3>();
        foreach (var stall in stalls)
        {
            for (int i = 0; i < 10; i++)
            {
                float angle = i * MathF.PI * 2f / 10f;
                // Ten points, 36 degrees apart, lie on an ellipse in the stall's own axes: i = 0
                // gives (2.3, 0, 0). TransformPoint then turns them with the stall.
                var local = new Vector3(MathF.Cos(angle) * 2.3f, 0f, MathF.Sin(angle) * 1.45f);
                spots.Add(stall.TransformPoint(local) with { Y = 0f });
            }
        }

        int checkedViews = WalkAndCheck(market, spots);
        // The 360 spots could give 14,400 views. More than 1,080 are required, so at least 28
        // spots must be standable, or the test would prove little.
        Assert.True(checkedViews > 36 * 10 * 3, $"only {checkedViews} views checked");
    }

    [Fact]
    public void WalkingAlongTheWallsKeepsTheCameraOutOfThem()
    {
        var market = LoadStill();
        float inner = MarketLevel.HalfSize - 0.5f;
        var spots = new List<Vector3>();
        // The walk stops 2 units short of each corner and samples all four walls every 4 units.
        for (float along = -inner + 2f; along <= inner - 2f; along += 4f)
        {
            spots.Add(new Vector3(along, 0f, inner));
            spots.Add(new Vector3(along, 0f, -inner));
            spots.Add(new Vector3(inner, 0f, along));
            spots.Add(new Vector3(-inner, 0f, along));
        }

        WalkAndCheck(market, spots);
    }

    private static MarketFixture LoadStill()
    {
        var market = MarketFixture.Load();
        market.SkipIntro();

        // Only the camera is under test: no one walks in front of it or knocks the player about.
        market.Spawner.Enabled = false;
        foreach (var enemy in FindAll<Enemy>(market))
        {
            enemy.Object.SetActive(false);
        }

        return market;
    }

    private static int WalkAndCheck(MarketFixture market, List<Vector3> spots)
    {
        var physics = market.Runtime.Physics;
        var target = market.Controller.CameraFollowTarget!.Transform;
        var camera = market.Runtime.Rendering.MainCamera!;
        int views = 0;
        foreach (var spot in spots)
        {
            // A spot the player's capsule cannot stand on (inside a crate stack) is not on any walk.
            if (physics.CheckSphere(spot + new Vector3(0f, 0.9f, 0f), 0.4f, Solid, includeTriggers: false))
            {
                continue;
            }

            market.Player.Transform.Position = spot;
            for (int yaw = 0; yaw < 360; yaw += 45)
            {
                foreach (float pitch in Pitches)
                {
                    market.Host.Step();
                    // The rotation is set after the step, so nothing run during the frame can
                    // overwrite it, and before PrepareFrame, after which the camera's position is
                    // read.
                    target.Rotation = MathX.FromEulerDegrees(new Vector3(pitch, yaw, 0f));
                    market.Runtime.Rendering.PrepareFrame();
                    var at = camera.Transform.Position;
                    Assert.False(
                        physics.CheckSphere(at, 0.1f, Solid, includeTriggers: false),
                        $"camera inside a solid at {at} (player at {spot}, yaw {yaw}, pitch {pitch})");
                    Assert.True(at.Y > 0.1f, $"camera under the ground at {at}");
                    views++;
                }
            }
        }

        return views;
    }

    private static List<T> FindAll<T>(MarketFixture market)
        where T : Component
    {
        var found = new List<T>();
        market.Runtime.Objects.FindAllOfType(found, includeInactive: true);
        return found;
    }
}
