using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Forwards the knight's attack-clip events from its model to its behaviour.</summary>
public sealed class HitEvent : Component
{
    private EnemyMovement? enemy;

    protected override void OnStart()
    {
        enemy = GetComponentInParent<EnemyMovement>();
    }

    [Callable]
    public void StopKnight() => Movement()?.Stop();

    [Callable]
    public void GoKnight() => Movement()?.Go();

    [Callable]
    public void HitPlayer() => Movement()?.AttackPlayerHealth();

    // An event can fire before this relay's first frame; the behaviour is then looked up on demand.
    private EnemyMovement? Movement() => enemy ??= GetComponentInParent<EnemyMovement>();
}
