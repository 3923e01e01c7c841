namespace MarketBrawl.Engine;

public sealed partial class Runtime
{
    partial void InputStage()
    {
        ui?.RoutePointers();
    }
}
