namespace MarketBrawl.Desktop;

/// <summary>Markers in the driver's stream of calls: set after some draws, then waited on until the driver is past them.</summary>
internal interface IDrawFences
{
    /// <summary>Sets a marker after every call made so far; never 0.</summary>
    nint Place();

    /// <summary>Returns once the driver is past the marker (or cannot say, which counts as past).</summary>
    void Wait(nint fence);

    /// <summary>Forgets a marker.</summary>
    void Delete(nint fence);
}
