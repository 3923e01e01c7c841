using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>A rectangle in screen pixels: x to the right, y downward from the top left corner.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public static ScreenRect Zero => default;

    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges included on the top left, excluded on the bottom right, so neighbours never share a point.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    public ScreenRect Intersect(ScreenRect other)
    {
        float x = MathF.Max(X, other.X);
        float y = MathF.Max(Y, other.Y);
        float right = MathF.Min(Right, other.Right);
        float bottom = MathF.Min(Bottom, other.Bottom);
        return new ScreenRect(x, y, MathF.Max(0f, right - x), MathF.Max(0f, bottom - y));
    }

    /// <summary>This rectangle shrunk by the padding on each side.</summary>
    public ScreenRect Inset(float left, float right, float top, float bottom) =>
        new(X + left, Y + top, MathF.Max(0f, Width - left - right), MathF.Max(0f, Height - top - bottom));
}
