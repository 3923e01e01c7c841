/*
 * Builds a headless world for navigation tests: the constructor lays a square ground at the origin
 * and a surface of the same width and depth, 10 high, over it. Add walls first and then call Bake,
 * which bakes the surface and steps the host once.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Navigation;

/// <summary>A flat square level with a navigation surface over it, and helpers to add walls and agents.</summary>
internal sealed class NavigationFixture
{
    public NavigationFixture(float size = 20f, int seed = 1)
    {
        // With rethrow set, the host is asked to pass exceptions on, so a fault inside a step can
        // fail the test.
        Host = new HeadlessHost(seed, rethrow: true);
        var ground = Runtime.CreateObject("ground", Vector3.Zero);
        ground.AddComponent<GroundPlaneCollider>().Size = new Vector2(size, size);
        Surface = Runtime.CreateObject("surface", Vector3.Zero).AddComponent<NavigationSurface>();
        Surface.Size = new Vector3(size, 10f, size);
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public NavigationSurface Surface { get; }

    public void Wall(Vector3 center, Vector3 size) =>
        Runtime.CreateObject("wall", center).AddComponent<BoxCollider>().Size = size;

    public NavigationAgent Agent(Vector3 position, float speed = 4f)
    {
        var obj = Runtime.CreateObject("agent", position);
        var agent = obj.AddComponent<NavigationAgent>();
        agent.Speed = speed;
        agent.Acceleration = 16f;
        return agent;
    }

    public void Bake()
    {
        Surface.Bake();
        Host.Step();
    }
}
