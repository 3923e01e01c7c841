namespace MarketBrawl.Desktop;

/// <summary>
/// The turn of the regions of one instance buffer the game writes straight into: each frame's rows go
/// into the next region, so the game writes the next frame while the driver still reads the last one's,
/// and a region is written again only once the driver is past a fence set after the draws that read it.
/// Fences are set and waited on right after a frame is shown, where Mesa's driver thread has just
/// caught up (a fence call elsewhere would make the game wait for that thread); the one waited on
/// then is the region the next frame writes, set a frame or more earlier, so it has long passed unless
/// the device lags frames behind.
/// </summary>
internal sealed class InstanceRing
{
    private readonly IDrawFences fences;

    // Each region's last turn (-1: unused since the reset).
    private readonly long[] lastTurn;

    // Fences not yet passed, oldest first, each with the first turn it does not cover.
    private readonly Queue<(nint Fence, long Below)> pending = new();
    private long turns;

    // Every turn below this one is known to be finished with.
    private long passedBelow;
    private long fencedBelow;

    public InstanceRing(int regions, IDrawFences fences)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(regions, 2);
        this.fences = fences;
        lastTurn = new long[regions];
        Reset();
    }

    public int Regions => lastTurn.Length;

    /// <summary>The region this frame's rows go into; -1 before the first <see cref="Next"/>.</summary>
    public int Current { get; private set; }

    /// <summary>How often <see cref="Next"/> had to wait for the driver itself (no fence was waited on after a shown frame).</summary>
    public int LateWaits { get; private set; }

    /// <summary>Moves on to the region for this frame's rows, once the driver is past the draws that read it last.</summary>
    public int Next()
    {
        int region = (Current + 1) % Regions;
        if (!IsFree(region))
        {
            // Every draw so far is done with: a fence set now covers them all.
            LateWaits++;
            MakeFree(region, turns);
        }

        Current = region;
        lastTurn[region] = turns++;
        return region;
    }

    /// <summary>
    /// After a frame was shown: sets a fence after the draws so far (they cover every turn before the
    /// current one; the current region may still be drawn from) and frees the region the next frame
    /// writes.
    /// </summary>
    public void Shown()
    {
        long below = Current >= 0 ? lastTurn[Current] : 0;
        if (below > fencedBelow)
        {
            pending.Enqueue((fences.Place(), below));
            fencedBelow = below;
        }

        MakeFree((Current + 1) % Regions, below);
    }

    /// <summary>Forgets every turn and fence: the regions are new (a new buffer) and all free.</summary>
    public void Reset()
    {
        while (pending.TryDequeue(out var entry))
        {
            fences.Delete(entry.Fence);
        }

        Array.Fill(lastTurn, -1L);
        Current = -1;
        passedBelow = turns;
        fencedBelow = turns;
    }

    private bool IsFree(int region) => lastTurn[region] < passedBelow;

    /// <summary>Waits for fences until the region's last turn is passed; a fence set here covers the turns below <paramref name="belowIfPlaced"/>.</summary>
    private void MakeFree(int region, long belowIfPlaced)
    {
        while (!IsFree(region))
        {
            if (!pending.TryDequeue(out var entry))
            {
                // No fence covers the region's last turn yet: set one now and wait for it.
                entry = (fences.Place(), belowIfPlaced);
                fencedBelow = Math.Max(fencedBelow, belowIfPlaced);
            }

            fences.Wait(entry.Fence);
            fences.Delete(entry.Fence);
            passedBelow = Math.Max(passedBelow, entry.Below);
        }
    }
}
