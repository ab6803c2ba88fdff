using System.Numerics;
using Raylib_cs;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// One unit mesh on the GPU and the instances to draw with it this frame: drawing-space matrices in raylib's
/// layout, each with its colour in the spare bottom row. The array grows to the largest count seen and is
/// reused, so steady frames allocate nothing.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    private Matrix4x4[] transforms = new Matrix4x4[64];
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

    public int Count { get; private set; }

    /// <summary>Triangles drawn by the last <see cref="Draw"/>.</summary>
    public int LastTriangles { get; private set; }

    /// <summary>Queues one instance: a drawing-space matrix in raylib layout and its colour.</summary>
    public void Add(in Matrix4x4 drawLayout, Vector4 color)
    {
        if (Count == transforms.Length)
        {
            Array.Resize(ref transforms, transforms.Length * 2);
        }

        ref var m = ref transforms[Count++];
        m = drawLayout;
        m.M41 = color.X;
        m.M42 = color.Y;
        m.M43 = color.Z;
        m.M44 = color.W;
    }

    /// <summary>Draws the queued instances in one call and empties the queue.</summary>
    public void Draw(Material material)
    {
        LastTriangles = Count * TriangleCount;
        if (Count == 0)
        {
            return;
        }

        fixed (Matrix4x4* p = transforms)
        {
            Raylib.DrawMeshInstanced(mesh, material, p, Count);
        }

        Count = 0;
    }

    public void Clear() => Count = 0;

    public void Dispose() => Raylib.UnloadMesh(mesh);
}
