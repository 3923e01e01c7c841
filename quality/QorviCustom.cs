using MarketBrawl.Engine;

namespace MarketBrawl.Quality;

/// <summary>
/// One custom entry of the tuner: switches an object, or calls an operation on it by name, when the
/// quality level is on one side of a threshold.
/// </summary>
public sealed class QorviCustom
{
    public enum TileType
    {
        EnableDisableGO = 0,
        CallFunctionWithinRange = 1,
    }

    public enum thresholdDirection
    {
        CallAbove = 0,
        CallBelow = 1,
    }

    public TileType type;

    public SceneObject? go;

    public string? functionToCall;

    public thresholdDirection threshDirection;

    public bool callOnce;

    /// <summary>Set once a call-once entry has called; cleared when its condition stops holding.</summary>
    public bool called;

    /// <summary>Level threshold, 0..1.</summary>
    public float threshold;
}
