namespace MarketBrawl.Engine;

public sealed partial class Runtime
{
    private UiSystem? ui;

    /// <summary>Screen-space canvases, world bars, pointer routing and this frame's 2D draw list.</summary>
    public UiSystem Ui => ui ??= new UiSystem(this);
}
