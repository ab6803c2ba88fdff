using System.Numerics;
using Twofold.Desktop.Rendering;
using Twofold.Engine.Rendering;

namespace Twofold.Desktop.Tests;

public class MeshDataTests
{
    public static TheoryData<PrimitiveMesh, MeshDetail> Shapes()
    {
        var data = new TheoryData<PrimitiveMesh, MeshDetail>();
        foreach (var mesh in Enum.GetValues<PrimitiveMesh>())
        {
            foreach (var detail in Enum.GetValues<MeshDetail>())
            {
                data.Add(mesh, detail);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangle_FacesOutwards_AfterTheMirrorToOpenGL(PrimitiveMesh shape, MeshDetail detail)
    {
        var mesh = MeshData.For(shape, detail);
        Assert.True(mesh.TriangleCount > 0);
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = Space.ToDraw(mesh.Positions[mesh.Indices[i]]);
            var b = Space.ToDraw(mesh.Positions[mesh.Indices[i + 1]]);
            var c = Space.ToDraw(mesh.Positions[mesh.Indices[i + 2]]);
            var front = Vector3.Cross(b - a, c - a);
            if (front.LengthSquared() < 1e-12f)
            {
                continue;
            }

            // Counter-clockwise seen from outside is OpenGL's front face.
            var centroid = (a + b + c) / 3f;
            var outward = OutwardAt(shape, centroid);
            Assert.True(Vector3.Dot(front, outward) > 0f, $"{shape} triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Normals_AreUnitLength_AndIndicesInRange(PrimitiveMesh shape, MeshDetail detail)
    {
        var mesh = MeshData.For(shape, detail);
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Positions.Count - 1));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryDetail_KeepsTheUnitShapesSize(PrimitiveMesh shape, MeshDetail detail)
    {
        // Culling and the size rules read the fine mesh's bounds for every detail.
        Assert.Equal(MeshData.For(shape).BoundingRadius, MeshData.For(shape, detail).BoundingRadius, 2);
    }

    [Theory]
    [InlineData(PrimitiveMesh.Sphere, 0.5f, 0.5f)]
    [InlineData(PrimitiveMesh.Box, 0.5f, 0.5f)]
    [InlineData(PrimitiveMesh.Cylinder, 0.5f, 0.5f)]
    [InlineData(PrimitiveMesh.Capsule, 0.5f, 1f)]
    [InlineData(PrimitiveMesh.Cone, 0.5f, 0.5f)]
    [InlineData(PrimitiveMesh.Ring, 0.5f, 0.04f)]
    public void UnitShapes_HaveTheDocumentedSize(PrimitiveMesh shape, float halfWidth, float halfHeight)
    {
        var mesh = MeshData.For(shape);
        var max = mesh.Positions.Aggregate(Vector3.Zero, (m, p) => Vector3.Max(m, Vector3.Abs(p)));
        Assert.Equal(halfWidth, MathF.Max(max.X, max.Z), 2);
        Assert.Equal(halfHeight, max.Y, 2);
    }

    [Theory]
    [InlineData(PrimitiveMesh.Sphere, MeshDetail.Fine, 150, 260)]
    [InlineData(PrimitiveMesh.Sphere, MeshDetail.Coarse, 60, 130)]
    [InlineData(PrimitiveMesh.Sphere, MeshDetail.Tiny, 30, 60)]
    [InlineData(PrimitiveMesh.Capsule, MeshDetail.Tiny, 30, 80)]
    public void Meshes_StayLowPoly(PrimitiveMesh shape, MeshDetail detail, int least, int most)
    {
        Assert.InRange(MeshData.For(shape, detail).TriangleCount, least, most);
    }

    /// <summary>A direction pointing out of the shape at a surface point (drawing space; shapes are Z-symmetric).</summary>
    private static Vector3 OutwardAt(PrimitiveMesh shape, Vector3 p) => shape switch
    {
        PrimitiveMesh.Ring => p - Vector3.Normalize(new Vector3(p.X, 0, p.Z)) * 0.46f,
        PrimitiveMesh.Capsule => p - new Vector3(0, Math.Clamp(p.Y, -0.5f, 0.5f), 0),
        PrimitiveMesh.Cylinder or PrimitiveMesh.Cone when MathF.Abs(p.Y) > 0.4999f => new Vector3(0, p.Y, 0),
        PrimitiveMesh.Cylinder => new Vector3(p.X, 0, p.Z),
        _ => p,
    };
}
