using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Receives the guard's hold-clip events; the hold itself is timed by its behaviour.</summary>
public sealed class StopPlayer : Component
{
    public EnemyMovement? EnemyMovement;

    protected override void OnStart()
    {
        EnemyMovement = GetComponentInParent<EnemyMovement>();
    }

    [Callable]
    public void Stop()
    {
    }

    [Callable]
    public void Go()
    {
    }
}
