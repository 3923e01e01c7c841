namespace MarketBrawl.Desktop;

/// <summary>A window's top left corner on the desktop and its inner size, in pixels.</summary>
public readonly record struct WindowGeometry(int X, int Y, int Width, int Height);
