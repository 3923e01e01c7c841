/*
 * Names the mouse buttons; the values index InputState's three-slot mouse track.
 */
namespace MarketBrawl.Engine;

public enum MouseButton
{
    Left,
    Right,
    Middle,
}
