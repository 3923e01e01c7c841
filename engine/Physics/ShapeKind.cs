/*
 * Selects which geometry formula and which shape fields apply.
 */
namespace MarketBrawl.Engine;

internal enum ShapeKind
{
    Sphere,
    Box,
    Capsule,
}
