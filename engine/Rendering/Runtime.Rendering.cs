namespace MarketBrawl.Engine;

public sealed partial class Runtime
{
    private RenderWorld? rendering;

    /// <summary>The renderers, lights, cameras and other drawable parts of the running scenes.</summary>
    public RenderWorld Rendering => rendering ??= new RenderWorld(this);
}
