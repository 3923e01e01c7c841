namespace MarketBrawl.Engine;

/// <summary>Yield to wait until the condition holds; it is tested once per frame. Reusable.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}
