/*
 * Builds the small world in which the cashier's behaviour is tested: navigable ground, a patrol
 * centre, a tagged player with health, and a cashier whose animator sits on a child model. The
 * constructor only assembles objects and steps no frame, so a test controls when the behaviour
 * first runs. Tests then advance Host and read positions, health and path state through the
 * properties.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests.Cashier;

/// <summary>Flat walkable ground, a patrol centre at the origin, the player and one cashier.</summary>
internal sealed class CashierFixture
{
    public CashierFixture(Vector3 cashierAt, Vector3 playerAt, bool playerMoves = false, int seed = 3)
    {
        Host = new HeadlessHost(seed, rethrow: true);
        var rt = Host.Runtime;
        var ground = rt.CreateObject("Ground");
        ground.AddComponent<GroundPlaneCollider>().Size = new Vector2(80f, 80f);
        var surface = ground.AddComponent<NavigationSurface>();
        surface.Size = new Vector3(80f, 6f, 80f);

        Centre = rt.CreateObject("Centre", Vector3.Zero);

        var player = rt.CreateObject("Player", playerAt);
        player.Tag = "Player";
        // A CharacterController is added only on request. Without it PlayerBody is null, and tests
        // of distance or push timing can keep the player standing where it was put.
        if (playerMoves)
        {
            PlayerBody = player.AddComponent<CharacterController>();
        }

        PlayerHealth = player.AddComponent<PlayerHealth>();

        var cashierObject = rt.CreateObject("Cashier", cashierAt);
        Agent = cashierObject.AddComponent<NavigationAgent>();
        var model = rt.CreateObject("Model", cashierObject.Transform);
        Animator = model.AddComponent<Animator>();
        var controller = new AnimatorController("cashier").AddFloat("Move").AddTrigger("Push");
        controller.DefaultState = controller.AddState("Idle");
        Animator.Controller = controller;
        Cashier = cashierObject.AddComponent<MarketBrawl.Game.Cashier>();
        // The centre is set before the first Step, so the first frame already measures the patrol
        // circle from it.
        Cashier.centerPoint = Centre.Transform;
    }

    public HeadlessHost Host { get; }

    public SceneObject Centre { get; }

    public PlayerHealth PlayerHealth { get; }

    public CharacterController? PlayerBody { get; }

    public NavigationAgent Agent { get; }

    public Animator Animator { get; }

    public MarketBrawl.Game.Cashier Cashier { get; }

    public Vector3 PlayerPosition => PlayerHealth.Transform.Position;

    public Vector3 CashierPosition => Cashier.Transform.Position;

    /// <summary>
    /// A path still being computed counts too, so a destination is noticed before the agent has a
    /// finished route.
    /// </summary>
    public bool HasDestination => Agent.HasPath || Agent.PathPending;
}
