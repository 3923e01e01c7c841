using MarketBrawl.Engine;

namespace MarketBrawl.AdNetwork;

/// <summary>A design-time binding of an advertisement component's event: a [Callable] method by name, without argument.</summary>
public readonly record struct AdBinding(Component Target, string Method);
