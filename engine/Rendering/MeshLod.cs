using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// One level of detail of a mesh: triangles over shared vertices. At most 65535 vertices, so the
/// renderer can upload 16-bit indices; larger surfaces are split into several meshes.
/// </summary>
public sealed class MeshLod
{
    public const int MaxVertices = 65535;

    private MeshSides? sides;

    public MeshLod(Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        if (positions.Length > MaxVertices)
        {
            throw new ArgumentException("A mesh level holds at most 65535 vertices.", nameof(positions));
        }

        if (normals.Length != positions.Length || uvs.Length != positions.Length)
        {
            throw new ArgumentException("Normals and texture coordinates need one entry per vertex.");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices come in triangles.", nameof(indices));
        }

        for (int i = 0; i < indices.Length; i++)
        {
            if (indices[i] >= positions.Length)
            {
                throw new ArgumentException("An index points past the vertices.", nameof(indices));
            }
        }

        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Its triangles by the axis side they lie on, worked out on first use (from any thread).</summary>
    public MeshSides Sides
    {
        get
        {
            var known = Volatile.Read(ref sides);
            if (known is not null)
            {
                return known;
            }

            var built = new MeshSides(Positions, Indices);
            return Interlocked.CompareExchange(ref sides, built, null) ?? built;
        }
    }
}
