namespace MarketBrawl.Engine;

/// <summary>Area masks for navigation queries.</summary>
public static class NavigationAreas
{
    /// <summary>Area 0, where a surface puts its walkable cells unless told otherwise.</summary>
    public const int Walkable = 1;

    public const int All = -1;
}
