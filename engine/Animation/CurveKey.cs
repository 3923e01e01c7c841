namespace MarketBrawl.Engine;

/// <summary>One point of a <see cref="FloatCurve"/>: a value at a time in seconds from the clip's start.</summary>
public readonly record struct CurveKey(float Time, float Value);
