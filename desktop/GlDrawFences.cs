namespace MarketBrawl.Desktop;

/// <summary>The driver's own fences (glFenceSync), for <see cref="InstanceRing"/>.</summary>
internal sealed class GlDrawFences : IDrawFences
{
    private readonly GlBufferCalls calls;

    public GlDrawFences(GlBufferCalls calls) => this.calls = calls;

    // A fence the driver could not make (0) stands for one already passed.
    public nint Place()
    {
        nint fence = calls.PlaceFence();
        return fence != 0 ? fence : -1;
    }

    public void Wait(nint fence)
    {
        if (fence != -1)
        {
            calls.WaitFence(fence);
        }
    }

    public void Delete(nint fence)
    {
        if (fence != -1)
        {
            calls.DeleteFence(fence);
        }
    }
}
