using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>One pointer (the mouse, id -1, or a touch) as the input router hands it to an element, in screen pixels.</summary>
public readonly record struct UiPointer(int Id, Vector2 Position, Vector2 Delta, Vector2 PressPosition);
