using System.Numerics;

namespace MarketBrawl.Desktop;

/// <summary>
/// A coarse screen grid of what near opaque faces surely cover: each cell keeps the nearest depth
/// (eye distance along the view) that some face, covering the whole cell, lies no farther than. A
/// cell counts as covered only when every point of it, widened by <see cref="CoverageMargin"/>, lies
/// inside the face, so each pixel centre (and each sample of a pixel) in the cell is one the face's
/// triangles write, whatever the rasteriser's snapping. Something whose every touched cell is covered
/// nearer than its own nearest depth can then show no pixel at all. Faces are added on one thread;
/// tests may run on several at once.
/// </summary>
internal sealed class OcclusionGrid
{
    /// <summary>Cell side in pixels.</summary>
    public const int CellSize = 8;

    /// <summary>How far (in pixels) past a cell's edge a face must reach to cover it.</summary>
    public const float CoverageMargin = 0.5f;

    /// <summary>How far (in pixels) past its projected bounds a tested thing may still touch a pixel.</summary>
    public const float TouchMargin = 1f;

    private float[] depth = Array.Empty<float>();

    public int Columns { get; private set; }

    public int Rows { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Starts a frame of this many pixels with no cell covered.</summary>
    public void Reset(int width, int height)
    {
        Width = Math.Max(width, 0);
        Height = Math.Max(height, 0);
        Columns = (Width + CellSize - 1) / CellSize;
        Rows = (Height + CellSize - 1) / CellSize;
        int cells = Columns * Rows;
        if (depth.Length < cells)
        {
            depth = new float[cells];
        }

        depth.AsSpan(0, cells).Fill(float.PositiveInfinity);
    }

    /// <summary>The nearest depth a cell is covered at; infinity while nothing covers it.</summary>
    public float CellDepth(int column, int row) => depth[row * Columns + column];

    /// <summary>
    /// Marks the cells the convex quad a, b, c, d (pixel coordinates, in order around it either way)
    /// covers whole as covered no farther than <paramref name="farDepth"/>, the farthest depth of the face.
    /// </summary>
    public void AddFace(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float farDepth) => AddFace(a, b, c, d, farDepth, 0, Rows - 1);

    /// <summary>
    /// As <see cref="AddFace(Vector2, Vector2, Vector2, Vector2, float)"/>, in rows
    /// <paramref name="fromRow"/>..<paramref name="toRow"/> alone: bands of rows may be filled on
    /// several threads at once.
    /// </summary>
    public void AddFace(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float farDepth, int fromRow, int toRow)
    {
        // Edges as inside-positive half planes, whichever way the corners go round.
        float area = Cross(a, b, c) + Cross(a, c, d);
        if (!(MathF.Abs(area) > 1f))
        {
            return;
        }

        float sign = area > 0f ? 1f : -1f;
        var e0 = Edge(a, b, sign);
        var e1 = Edge(b, c, sign);
        var e2 = Edge(c, d, sign);
        var e3 = Edge(d, a, sign);

        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) + CoverageMargin;
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)) - CoverageMargin;
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)) + CoverageMargin;
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) - CoverageMargin;

        // Only cells whose whole square lies within the face's bounds can be inside it.
        int firstColumn = Math.Max(0, (int)MathF.Ceiling(minX / CellSize));
        int firstRow = Math.Max(fromRow, (int)MathF.Ceiling(minY / CellSize));
        int lastColumn = Math.Min(Columns - 1, (int)MathF.Floor(maxX / CellSize) - 1);
        int lastRow = Math.Min(toRow, (int)MathF.Floor(maxY / CellSize) - 1);

        // Cells at the screen's right and top edges end with the screen.
        if (maxX >= Width)
        {
            lastColumn = Columns - 1;
        }

        if (maxY >= Height)
        {
            lastRow = Math.Min(toRow, Rows - 1);
        }

        for (int row = firstRow; row <= lastRow; row++)
        {
            float y0 = row * CellSize - CoverageMargin;
            float y1 = MathF.Min((row + 1) * CellSize, Height) + CoverageMargin;
            for (int column = firstColumn; column <= lastColumn; column++)
            {
                float x0 = column * CellSize - CoverageMargin;
                float x1 = MathF.Min((column + 1) * CellSize, Width) + CoverageMargin;
                if (Inside(e0, x0, y0, x1, y1) && Inside(e1, x0, y0, x1, y1) && Inside(e2, x0, y0, x1, y1) && Inside(e3, x0, y0, x1, y1))
                {
                    ref float cell = ref depth[row * Columns + column];
                    cell = MathF.Min(cell, farDepth);
                }
            }
        }
    }

    /// <summary>
    /// Whether every cell the pixel rectangle x0..x1, y0..y1 (widened by <see cref="TouchMargin"/>)
    /// touches is covered nearer than <paramref name="nearDepth"/>; false for a rectangle off the grid.
    /// </summary>
    public bool Hides(float x0, float y0, float x1, float y1, float nearDepth)
    {
        if (!(x0 <= x1 && y0 <= y1))
        {
            return false;
        }

        x0 = MathF.Max(x0 - TouchMargin, 0f);
        y0 = MathF.Max(y0 - TouchMargin, 0f);
        x1 = MathF.Min(x1 + TouchMargin, Width - 1);
        y1 = MathF.Min(y1 + TouchMargin, Height - 1);
        if (!(x0 <= x1 && y0 <= y1))
        {
            return false;
        }

        int firstColumn = (int)(x0 / CellSize);
        int lastColumn = Math.Min(Columns - 1, (int)(x1 / CellSize));
        int firstRow = (int)(y0 / CellSize);
        int lastRow = Math.Min(Rows - 1, (int)(y1 / CellSize));
        for (int row = firstRow; row <= lastRow; row++)
        {
            int at = row * Columns;
            for (int column = firstColumn; column <= lastColumn; column++)
            {
                if (!(depth[at + column] < nearDepth))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>The half plane left of a → b (for a positive sign) as n · p + k ≥ 0.</summary>
    private static Vector3 Edge(Vector2 a, Vector2 b, float sign)
    {
        float nx = -(b.Y - a.Y) * sign;
        float ny = (b.X - a.X) * sign;
        return new Vector3(nx, ny, -(nx * a.X + ny * a.Y));
    }

    /// <summary>Whether the whole rectangle lies strictly on the inner side of the edge: its corner farthest out does.</summary>
    private static bool Inside(Vector3 edge, float x0, float y0, float x1, float y1)
    {
        float x = edge.X >= 0f ? x0 : x1;
        float y = edge.Y >= 0f ? y0 : y1;
        return edge.X * x + edge.Y * y + edge.Z > 0f;
    }
}
