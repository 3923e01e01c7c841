using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

/// <summary>
/// Where the frame-statistics box goes: the first of a few screen spots, bottom centre first, that
/// overlaps nothing the interface drew; bottom centre when every spot is taken.
/// </summary>
public static class OverlayPlacement
{
    private const float Margin = 8f;

    // Spots as (x, y) shares of the free room: bottom centre, bottom left, bottom right, top centre, top right, top left.
    private static readonly (float X, float Y)[] Spots = { (0.5f, 1f), (0f, 1f), (1f, 1f), (0.5f, 0f), (1f, 0f), (0f, 0f) };

    public static ScreenRect Place(float width, float height, float screenWidth, float screenHeight, IReadOnlyList<ScreenRect> occupied)
    {
        float roomX = MathF.Max(0f, screenWidth - width - (2f * Margin));
        float roomY = MathF.Max(0f, screenHeight - height - (2f * Margin));
        ScreenRect first = default;
        for (int s = 0; s < Spots.Length; s++)
        {
            var rect = new ScreenRect(Margin + (roomX * Spots[s].X), Margin + (roomY * Spots[s].Y), width, height);
            if (s == 0)
            {
                first = rect;
            }

            if (!Overlaps(rect, occupied))
            {
                return rect;
            }
        }

        return first;
    }

    /// <summary>
    /// The rectangles of last frame's interface that a box would hide: every drawn element except
    /// invisible touch areas and screen-wide layers (dimmers, fades), which lie under everything.
    /// </summary>
    public static void Gather(UiSystem ui, float screenWidth, float screenHeight, List<ScreenRect> into)
    {
        into.Clear();
        var drawn = ui.DrawnElements;
        float screenArea = screenWidth * screenHeight;
        for (int i = 0; i < drawn.Count; i++)
        {
            var widget = drawn[i];
            var r = widget.ScreenRect;
            if (widget is LookZone || widget.IsGone || !widget.IsActiveAndEnabled || r.Width * r.Height >= 0.5f * screenArea)
            {
                continue;
            }

            into.Add(r);
        }
    }

    private static bool Overlaps(ScreenRect a, IReadOnlyList<ScreenRect> others)
    {
        for (int i = 0; i < others.Count; i++)
        {
            var b = others[i];
            if (a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height)
            {
                return true;
            }
        }

        return false;
    }
}
