using System.Numerics;

namespace Twofold.Engine.Physics;

/// <summary>
/// Geometry for a <see cref="MeshCollider"/>: vertex positions in the object's local space and triangles as triples
/// of vertex indices. Immutable: the constructor copies both arrays, so one instance can be shared by many colliders.
/// </summary>
public sealed class CollisionMesh
{
    private readonly Vector3[] vertices;
    private readonly int[] triangles;

    /// <summary>
    /// Creates a mesh. <paramref name="triangles"/> holds three indices per triangle into <paramref name="vertices"/>.
    /// Throws <see cref="ArgumentException"/> when the index count is not a multiple of three, an index is out of
    /// range, or a vertex is not finite.
    /// </summary>
    public CollisionMesh(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"Triangles need three indices each; got {triangles.Length}.", nameof(triangles));
        }

        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            {
                throw new ArgumentException($"Vertex {i} is not finite.", nameof(vertices));
            }
        }

        for (var i = 0; i < triangles.Length; i++)
        {
            if ((uint)triangles[i] >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Index {triangles[i]} at {i} is outside 0..{vertices.Length - 1}.", nameof(triangles));
            }
        }

        this.vertices = (Vector3[])vertices.Clone();
        this.triangles = (int[])triangles.Clone();
    }

    /// <summary>The vertex positions, in local space.</summary>
    public ReadOnlySpan<Vector3> Vertices => vertices;

    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> Triangles => triangles;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => triangles.Length / 3;
}
