/*
 * Computes vertex and index arrays from formulas, keeping no state between calls. Build maps a
 * shape to one or more detail levels and wraps them in a Mesh; each level comes from a builder
 * that returns a separate MeshLod. Sphere, Capsule and Grid lay their vertices out row by row and
 * leave the triangles to GridIndices, while Cylinder joins its own wall and has AddCap append the
 * end discs to the same lists. Indices are 16-bit, so the vertices of one level must number at
 * most 65,536.
 */
using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// Builds the procedural primitives, each with three levels of detail. Sizes follow one convention:
/// cube 1 × 1 × 1, sphere diameter 1, capsule and cylinder diameter 1 and height 2, cone base diameter 1
/// and height 1 (base at y = 0), plane 10 × 10, quad 1 × 1. Triangle corners are ordered so that the
/// cross product of (second − first) and (third − first) points out of the surface.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Levels run from finest to coarsest. The round shapes get three, the plane two, and the cube
    /// and quad one. Where a third argument is passed, it holds one number per level, so both
    /// arrays must change length together. Every call builds a new Mesh, and a new enum member
    /// throws until it has an arm here.
    /// </summary>
    public static Mesh Build(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => Cube(),
        PrimitiveShape.Sphere => new Mesh("Sphere", new[] { Sphere(0.5f, 24, 16), Sphere(0.5f, 12, 8), Sphere(0.5f, 6, 4) }),
        PrimitiveShape.Capsule => new Mesh("Capsule", new[] { Capsule(0.5f, 2f, 20, 6), Capsule(0.5f, 2f, 10, 3), Capsule(0.5f, 2f, 6, 1) }),
        PrimitiveShape.Cylinder => new Mesh("Cylinder", new[] { Cylinder(0.5f, 0.5f, -1f, 1f, 24), Cylinder(0.5f, 0.5f, -1f, 1f, 12), Cylinder(0.5f, 0.5f, -1f, 1f, 6) }),
        PrimitiveShape.Cone => new Mesh("Cone", new[] { Cylinder(0.5f, 0f, 0f, 1f, 24), Cylinder(0.5f, 0f, 0f, 1f, 12), Cylinder(0.5f, 0f, 0f, 1f, 6) }),
        PrimitiveShape.Plane => new Mesh("Plane", new[] { Grid(10f, 10, 10), Grid(10f, 2, 2) }, new[] { 0.05f, 0f }),
        PrimitiveShape.Quad => new Mesh("Quad", new[] { Quad() }, new[] { 0f }),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    public static Mesh Cube()
    {
        var level = Box(Vector3.One);
        return new Mesh("Cube", new[] { level }, new[] { 0f });
    }

    /// <summary>An axis-aligned box of this size centred on the origin, with flat faces.</summary>
    public static MeshLod Box(Vector3 size)
    {
        // Size components should be positive: a negative one mirrors the corners but not the
        // normals, and turns the winding over.
        var half = size * 0.5f;
        // Six faces of four corners each: corners are not shared between faces, because each face
        // needs its own normal to look flat.
        var positions = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var uvs = new List<Vector2>(24);
        var indices = new List<ushort>(36);
        ReadOnlySpan<Vector3> faceNormals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in faceNormals)
        {
            // Two axes spanning the face, chosen so that u × v = n (counter-clockwise from outside).
            var u = MathF.Abs(n.Y) > 0.5f ? new Vector3(n.Y, 0f, 0f) : new Vector3(-n.Z, 0f, n.X);
            // For n = +X, u is +Z and v is −Y, and u × v gives +X again. Both axes are zero along
            // n, so all four corners of a face share one exact coordinate, the equality
            // MeshSides.SideOf tests for.
            var v = Vector3.Cross(n, u);
            ushort start = (ushort)positions.Count;
            for (int corner = 0; corner < 4; corner++)
            {
                // Corners go round the face as (−,−), (+,−), (+,+), (−,+) in u and v, so the
                // triangles 0 1 2 and 0 2 3 both wind outwards.
                float su = corner is 1 or 2 ? 1f : -1f;
                float sv = corner >= 2 ? 1f : -1f;
                positions.Add((n + u * su + v * sv) * half);
                normals.Add(n);
                uvs.Add(new Vector2((su + 1f) * 0.5f, (sv + 1f) * 0.5f));
            }

            indices.Add(start);
            indices.Add((ushort)(start + 1));
            indices.Add((ushort)(start + 2));
            indices.Add(start);
            indices.Add((ushort)(start + 2));
            indices.Add((ushort)(start + 3));
        }

        return new MeshLod(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
    }

    /// <summary>
    /// Each of the rings + 1 rows holds segments + 1 vertices, so 24 × 16 makes 25 × 17 = 425. The
    /// pole rows are whole rows gathered at one point, which leaves one triangle per segment there
    /// with practically no area but lets GridIndices treat every row alike.
    /// </summary>
    public static MeshLod Sphere(float radius, int segments, int rings)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        int count = (segments + 1) * (rings + 1);
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        int k = 0;
        for (int r = 0; r <= rings; r++)
        {
            // Runs from 0 at the top pole to π at the bottom; this downward row order is what
            // makes GridIndices wind the triangles outwards.
            float phi = MathF.PI * r / rings;
            float y = MathF.Cos(phi);
            float ringRadius = MathF.Sin(phi);
            for (int s = 0; s <= segments; s++)
            {
                // Angle 0 points along +Z and turns towards +X. The last column returns to the
                // first one's place but carries u = 1, so the texture does not run backwards
                // across the closing segment.
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(ringRadius * MathF.Sin(theta), y, ringRadius * MathF.Cos(theta));
                positions[k] = n * radius;
                normals[k] = n;
                uvs[k] = new Vector2((float)s / segments, 1f - (float)r / rings);
                k++;
            }
        }

        return new MeshLod(positions, normals, uvs, GridIndices(segments, rings));
    }

    /// <summary>A capsule along Y: a cylinder of this radius with hemispherical ends, total height <paramref name="height"/>.</summary>
    public static MeshLod Capsule(float radius, float height, int segments, int capRings)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        // Radius 0.5 and height 2 give 0.5. A height below twice the radius gives 0, and the
        // result is a sphere taller than the height asked for.
        float halfBody = MathF.Max(0f, height * 0.5f - radius);
        int rows = capRings * 2 + 2;
        int count = (segments + 1) * rows;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        int k = 0;
        for (int row = 0; row < rows; row++)
        {
            // Top cap rows, then the bottom cap rows; the body is the band between the two equators.
            bool top = row <= capRings;
            // The equator is emitted twice, once per cap. With capRings = 1 the four rows get
            // indices 0, 1, 1, 2, so phi is 0°, 90°, 90°, 180°, and the two middle rows differ
            // only in their offset.
            int capIndex = top ? row : row - 1;
            float phi = MathF.PI * 0.5f * capIndex / capRings;
            float y = MathF.Cos(phi);
            float ringRadius = MathF.Sin(phi);
            float offset = top ? halfBody : -halfBody;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(ringRadius * MathF.Sin(theta), y, ringRadius * MathF.Cos(theta));
                positions[k] = n * radius + new Vector3(0f, offset, 0f);
                normals[k] = n;
                uvs[k] = new Vector2((float)s / segments, 0.5f + positions[k].Y / MathF.Max(height, 1e-5f));
                k++;
            }
        }

        return new MeshLod(positions, normals, uvs, GridIndices(segments, rows - 1));
    }

    /// <summary>A frustum along Y from <paramref name="bottom"/> to <paramref name="top"/>, with caps; a top radius of 0 makes a cone.</summary>
    public static MeshLod Cylinder(float bottomRadius, float topRadius, float bottom, float top, int segments)
    {
        segments = Math.Max(3, segments);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>();
        float height = top - bottom;
        // Upward tilt of the wall normal. The unit cone gives 0.5, and (1, 0.5) is perpendicular
        // to its slant (−0.5, 1); equal radii give 0, a level normal. The floor only keeps the
        // division finite, so top is expected to lie above bottom.
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-5f);
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            float sin = MathF.Sin(theta);
            float cos = MathF.Cos(theta);
            var n = Vector3.Normalize(new Vector3(sin, slope, cos));
            positions.Add(new Vector3(sin * bottomRadius, bottom, cos * bottomRadius));
            normals.Add(n);
            uvs.Add(new Vector2((float)s / segments, 0f));
            positions.Add(new Vector3(sin * topRadius, top, cos * topRadius));
            normals.Add(n);
            uvs.Add(new Vector2((float)s / segments, 1f));
        }

        for (int s = 0; s < segments; s++)
        {
            // Bottom and top vertices alternate, so a is a bottom vertex, a + 1 the one above it,
            // and a + 2 and a + 3 the next pair. On a cone the second triangle has no area, since
            // its top vertices meet at the apex.
            ushort a = (ushort)(s * 2);
            indices.Add(a);
            indices.Add((ushort)(a + 2));
            indices.Add((ushort)(a + 1));
            indices.Add((ushort)(a + 1));
            indices.Add((ushort)(a + 2));
            indices.Add((ushort)(a + 3));
        }

        // Caps come with their own rim vertices, as the wall's normals point sideways and sharing
        // them would shade the edge round.
        AddCap(positions, normals, uvs, indices, bottomRadius, bottom, -1f, segments);
        if (topRadius > 0f)
        {
            AddCap(positions, normals, uvs, indices, topRadius, top, 1f, segments);
        }

        return new MeshLod(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
    }

    /// <summary>A flat square of this size in the XZ plane facing up, with this many cells per side.</summary>
    public static MeshLod Grid(float size, int cellsX, int cellsZ)
    {
        // At least one cell per side, which also keeps the divisions below from dividing by zero.
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        int count = (cellsX + 1) * (cellsZ + 1);
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        int k = 0;
        for (int z = 0; z <= cellsZ; z++)
        {
            for (int x = 0; x <= cellsX; x++)
            {
                float u = (float)x / cellsX;
                float v = (float)z / cellsZ;
                positions[k] = new Vector3((u - 0.5f) * size, 0f, (v - 0.5f) * size);
                normals[k] = Vector3.UnitY;
                uvs[k] = new Vector2(u, v);
                k++;
            }
        }

        return new MeshLod(positions, normals, uvs, GridIndices(cellsX, cellsZ));
    }

    public static MeshLod Quad()
    {
        var positions = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f) };
        var normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        var uvs = new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f) };
        // Corner 2 comes before corner 1 so that the cross product points along −Z, matching the
        // normals.
        return new MeshLod(positions, normals, uvs, new ushort[] { 0, 2, 1, 0, 3, 2 });
    }

    /// <summary>Triangles over a (columns+1) × (rows+1) vertex grid, row by row.</summary>
    private static ushort[] GridIndices(int columns, int rows)
    {
        // Two triangles of three indices per cell. The step to the next row crossed with the step
        // to the next column must point out of the surface: down × right on a sphere, +Z × +X = +Y
        // on the plane.
        var indices = new ushort[columns * rows * 6];
        int k = 0;
        int stride = columns + 1;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                // With two columns the stride is 3, so the first cell has a = 0 and b = 3 and
                // yields 0 3 1 and 1 3 4.
                ushort a = (ushort)(r * stride + c);
                ushort b = (ushort)(a + stride);
                indices[k++] = a;
                indices[k++] = b;
                indices[k++] = (ushort)(a + 1);
                indices[k++] = (ushort)(a + 1);
                indices[k++] = b;
                indices[k++] = (ushort)(b + 1);
            }
        }

        return indices;
    }

    /// <summary>
    /// Appends a disc as a fan around a centre vertex; facing is 1 for up or −1 for down and serves
    /// as the normal's Y.
    /// </summary>
    private static void AddCap(List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<ushort> indices, float radius, float y, float facing, int segments)
    {
        var n = new Vector3(0f, facing, 0f);
        // Taken before anything is added, so the fan's indices start after the vertices already in
        // the lists.
        ushort center = (ushort)positions.Count;
        positions.Add(new Vector3(0f, y, 0f));
        normals.Add(n);
        uvs.Add(new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            positions.Add(new Vector3(MathF.Sin(theta) * radius, y, MathF.Cos(theta) * radius));
            normals.Add(n);
            uvs.Add(new Vector2(0.5f + MathF.Sin(theta) * 0.5f, 0.5f + MathF.Cos(theta) * 0.5f));
        }

        for (int s = 0; s < segments; s++)
        {
            ushort a = (ushort)(center + 1 + s);
            indices.Add(center);
            // Rim vertices run from +Z towards +X, so centre, a, a + 1 faces up; the downward cap
            // swaps the last two.
            if (facing > 0f)
            {
                indices.Add(a);
                indices.Add((ushort)(a + 1));
            }
            else
            {
                indices.Add((ushort)(a + 1));
                indices.Add(a);
            }
        }
    }
}
