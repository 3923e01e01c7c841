using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>A finger on the screen this frame: its id stays the same while it touches; position in screen pixels.</summary>
public readonly record struct Touch(int Id, Vector2 Position);
