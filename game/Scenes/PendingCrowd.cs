using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>A crowd asked for before the run started: filled in the first frame the run is on, then gone.</summary>
internal sealed class PendingCrowd : Component
{
    public int Enemies;
    public int Seed;

    protected override void OnFrame()
    {
        if (!CrowdFiller.RunHasStarted(Runtime))
        {
            return;
        }

        CrowdFiller.Fill(Runtime, Enemies, Seed);
        DestroySelf();
    }
}
