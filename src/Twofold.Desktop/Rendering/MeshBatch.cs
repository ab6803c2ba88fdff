using System.Numerics;
using Raylib_cs;

namespace Twofold.Desktop.Rendering;

/// <summary>One unit mesh on the GPU, drawn in one instanced call per frame from an <see cref="InstanceList"/>.</summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    private Mesh mesh;

    public MeshBatch(MeshData data)
    {
        BoundingRadius = data.BoundingRadius;
        TriangleCount = data.TriangleCount;
        mesh = new Mesh { VertexCount = data.Positions.Count, TriangleCount = data.TriangleCount };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(data.Positions.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(data.Normals.Count * 3 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Count * sizeof(ushort)));
        for (var i = 0; i < data.Positions.Count; i++)
        {
            // Uploaded in drawing space (Z mirrored), so the mirrored model matrices put it back in place.
            var p = Space.ToDraw(data.Positions[i]);
            var n = Space.ToDraw(data.Normals[i]);
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
        }

        for (var i = 0; i < data.Indices.Count; i++)
        {
            mesh.Indices[i] = data.Indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
    }

    public float BoundingRadius { get; }

    public int TriangleCount { get; }

    /// <summary>Draws the instances in one call; returns the triangles drawn.</summary>
    public int Draw(Material material, ReadOnlySpan<Matrix4x4> instances)
    {
        if (instances.IsEmpty)
        {
            return 0;
        }

        fixed (Matrix4x4* p = instances)
        {
            Raylib.DrawMeshInstanced(mesh, material, p, instances.Length);
        }

        return instances.Length * TriangleCount;
    }

    public void Dispose() => Raylib.UnloadMesh(mesh);
}
