using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

/// <summary>Turns its object slowly, so the test scene shows that frames advance.</summary>
public sealed class TestSpinner : Component
{
    public float DegreesPerSecond { get; set; } = 40f;

    protected internal override void OnFrame() => Transform.Rotate(new System.Numerics.Vector3(0f, DegreesPerSecond * Time.Delta, 0f));
}
