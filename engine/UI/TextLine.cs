namespace MarketBrawl.Engine;

/// <summary>One laid-out line: a range of the text and where its left end sits in screen pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float X, float Y, float Width);
