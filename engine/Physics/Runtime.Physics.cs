namespace MarketBrawl.Engine;

public sealed partial class Runtime
{
    private PhysicsWorld? physics;

    /// <summary>Collision queries over the running scene's colliders.</summary>
    public PhysicsWorld Physics => physics ??= new PhysicsWorld(this);

    internal bool HasPhysics => physics is not null;

    partial void PhysicsStage() => physics?.RunContacts();
}
