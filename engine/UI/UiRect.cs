using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// An anchored rectangle inside its parent's (or the canvas's, which is the whole screen).
/// Coordinates are in the canvas's reference units with y growing downward: anchors and pivot run
/// 0..1 from the parent's top left; the anchors span a region of the parent, <see cref="Size"/> is
/// added to that span, and <see cref="Position"/> moves the pivot away from its anchored place.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 Position { get; set; }

    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>The rectangle in screen pixels from the last layout (done each frame before drawing).</summary>
    public ScreenRect ScreenRect { get; internal set; }

    /// <summary>Anchors at one point of the parent with a fixed size.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        Position = position;
        Size = size;
        return this;
    }

    /// <summary>Fills the parent, inset by the margin on every side.</summary>
    public UiRect Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Position = Vector2.Zero;
        Size = new Vector2(-2f * margin, -2f * margin);
        return this;
    }

    internal ScreenRect Compute(ScreenRect parent, float scale)
    {
        var anchorMin = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var anchorMax = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        var size = anchorMax - anchorMin + Size * scale;
        size = Vector2.Max(size, Vector2.Zero);
        var pivot = anchorMin + (anchorMax - anchorMin) * Pivot + Position * scale;
        var topLeft = pivot - size * Pivot;
        return new ScreenRect(topLeft.X, topLeft.Y, size.X, size.Y);
    }
}
