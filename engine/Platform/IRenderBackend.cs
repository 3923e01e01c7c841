namespace MarketBrawl.Engine;

/// <summary>Draws the runtime's scene, UI and GUI draw lists for this frame.</summary>
public interface IRenderBackend
{
    void Render(Runtime runtime);
}
