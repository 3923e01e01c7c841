namespace MarketBrawl.Desktop;

/// <summary>
/// Turns a glyph outline (contours of lines and curves, in bitmap pixels with y down) into an
/// anti-aliased coverage bitmap. Each edge adds its signed area to the cells it crosses; a running
/// sum along each row then gives the coverage, so overlapping contours of one direction stay solid.
/// </summary>
public sealed class GlyphRasterizer
{
    // A curve is cut into segments no longer than this many pixels, at least one.
    private const float CurveStep = 1.5f;

    private float[] accumulation = Array.Empty<float>();
    private float startX;
    private float startY;
    private float penX;
    private float penY;
    private bool open;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Starts a new bitmap; the buffer is reused between glyphs.</summary>
    public void Begin(int width, int height)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        // One spare cell per row takes the right edge's remainder.
        int needed = (Width + 2) * Height;
        if (accumulation.Length < needed)
        {
            accumulation = new float[needed];
        }
        else
        {
            Array.Clear(accumulation, 0, needed);
        }

        open = false;
    }

    public void MoveTo(float x, float y)
    {
        Close();
        startX = penX = x;
        startY = penY = y;
        open = true;
    }

    public void LineTo(float x, float y)
    {
        Edge(penX, penY, x, y);
        penX = x;
        penY = y;
        open = true;
    }

    public void QuadraticTo(float cx, float cy, float x, float y)
    {
        float length = Distance(penX, penY, cx, cy) + Distance(cx, cy, x, y);
        int steps = Math.Clamp((int)MathF.Ceiling(length / CurveStep), 1, 64);
        float x0 = penX;
        float y0 = penY;
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            float u = 1f - t;
            LineTo(u * u * x0 + 2f * u * t * cx + t * t * x, u * u * y0 + 2f * u * t * cy + t * t * y);
        }
    }

    public void CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        float length = Distance(penX, penY, c1x, c1y) + Distance(c1x, c1y, c2x, c2y) + Distance(c2x, c2y, x, y);
        int steps = Math.Clamp((int)MathF.Ceiling(length / CurveStep), 1, 96);
        float x0 = penX;
        float y0 = penY;
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            float u = 1f - t;
            float a = u * u * u;
            float b = 3f * u * u * t;
            float c = 3f * u * t * t;
            float d = t * t * t;
            LineTo(a * x0 + b * c1x + c * c2x + d * x, a * y0 + b * c1y + c * c2y + d * y);
        }
    }

    /// <summary>Closes the open contour with a line back to its start.</summary>
    public void Close()
    {
        if (open && (penX != startX || penY != startY))
        {
            Edge(penX, penY, startX, startY);
        }

        penX = startX;
        penY = startY;
        open = false;
    }

    /// <summary>Writes the coverage of every pixel (0..255, rows top to bottom) into the caller's buffer.</summary>
    public void Resolve(Span<byte> coverage)
    {
        Close();
        int stride = Width + 2;
        for (int y = 0; y < Height; y++)
        {
            float sum = 0f;
            int row = y * stride;
            for (int x = 0; x < Width; x++)
            {
                sum += accumulation[row + x];
                float a = MathF.Min(1f, MathF.Abs(sum));
                coverage[y * Width + x] = (byte)(a * 255f + 0.5f);
            }
        }
    }

    private static float Distance(float ax, float ay, float bx, float by) => MathF.Sqrt((bx - ax) * (bx - ax) + (by - ay) * (by - ay));

    private void Edge(float x0, float y0, float x1, float y1)
    {
        if (y0 == y1 || !float.IsFinite(x0 + y0 + x1 + y1))
        {
            return;
        }

        float direction = 1f;
        if (y0 > y1)
        {
            direction = -1f;
            (x0, x1) = (x1, x0);
            (y0, y1) = (y1, y0);
        }

        // Everything left of the bitmap counts at its left edge, so coverage still starts there.
        float dxdy = (x1 - x0) / (y1 - y0);
        float x = x0;
        if (y0 < 0f)
        {
            x -= y0 * dxdy;
        }

        int stride = Width + 2;
        int rowEnd = Math.Min(Height, (int)MathF.Ceiling(y1));
        for (int row = Math.Max(0, (int)y0); row < rowEnd; row++)
        {
            float dy = MathF.Min(row + 1f, y1) - MathF.Max(row, y0);
            float xNext = x + dxdy * dy;
            float d = dy * direction;
            float left = Math.Clamp(MathF.Min(x, xNext), 0f, Width);
            float right = Math.Clamp(MathF.Max(x, xNext), 0f, Width);
            Span(row * stride, left, right, d);
            x = xNext;
        }
    }

    /// <summary>Adds the area of one row's slice of an edge running from x = left to x = right.</summary>
    private void Span(int row, float left, float right, float d)
    {
        float leftFloor = MathF.Floor(left);
        int leftCell = (int)leftFloor;
        float rightCeil = MathF.Ceiling(right);
        int rightCell = (int)rightCeil;
        if (rightCell <= leftCell + 1)
        {
            // Inside one cell: the part of the cell right of the edge's mean x is covered.
            float mean = 0.5f * (left + right) - leftFloor;
            accumulation[row + leftCell] += d - d * mean;
            accumulation[row + leftCell + 1] += d * mean;
            return;
        }

        float slope = 1f / (right - left);
        float leftFraction = left - leftFloor;
        float firstArea = 0.5f * slope * (1f - leftFraction) * (1f - leftFraction);
        float rightFraction = right - rightCeil + 1f;
        float lastArea = 0.5f * slope * rightFraction * rightFraction;
        accumulation[row + leftCell] += d * firstArea;
        if (rightCell == leftCell + 2)
        {
            accumulation[row + leftCell + 1] += d * (1f - firstArea - lastArea);
        }
        else
        {
            float secondArea = slope * (1.5f - leftFraction);
            accumulation[row + leftCell + 1] += d * (secondArea - firstArea);
            for (int cell = leftCell + 2; cell < rightCell - 1; cell++)
            {
                accumulation[row + cell] += d * slope;
            }

            float beforeLast = secondArea + (rightCell - leftCell - 3) * slope;
            accumulation[row + rightCell - 1] += d * (1f - beforeLast - lastArea);
        }

        accumulation[row + rightCell] += d * lastArea;
    }
}
