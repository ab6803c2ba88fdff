using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Twofold.Engine.Physics;

/// <summary>
/// A collider made from a <see cref="CollisionMesh"/>: either the triangles themselves (the default, for static
/// geometry such as a track) or, with <see cref="Convex"/>, the convex hull of the mesh's vertices (suitable for
/// dynamic bodies). Vertices are multiplied by the transform's world scale per axis.
/// </summary>
/// <remarks>
/// A triangle mesh has no volume: on a rigid body it still collides, but adds no mass or inertia, and two triangle
/// meshes never collide with each other. Degenerate triangles are skipped. Without a mesh the collider takes no
/// part. Changing <see cref="Mesh"/> or <see cref="Convex"/> takes effect at the next physics step.
/// </remarks>
public sealed class MeshCollider : Collider
{
    private CollisionMesh? mesh;
    private bool convex;

    /// <summary>The geometry, or null (no shape).</summary>
    public CollisionMesh? Mesh
    {
        get => mesh;
        set => Set(ref mesh, value);
    }

    /// <summary>False (default): collide with the triangles. True: collide with the convex hull of the vertices.</summary>
    public bool Convex
    {
        get => convex;
        set => Set(ref convex, value);
    }

    internal override bool HasVolume => convex;

    internal override void BuildShapes(in BodyFrame frame, List<RigidBodyShape> shapes)
    {
        if (mesh is null || mesh.Vertices.Length == 0)
        {
            return;
        }

        // Vertices go straight into the body's frame, so no extra placement is needed.
        var inverse = Quaternion.Inverse(frame.Rotation);
        var source = mesh.Vertices;
        var points = new JVector[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            points[i] = Vector3.Transform(Transform.TransformPoint(source[i]) - frame.Position, inverse);
        }

        if (convex)
        {
            try
            {
                shapes.Add(new OwnedPointCloudShape(this, points));
            }
            catch (ArgumentException)
            {
                // A flat or empty hull has no volume: the collider takes no part.
            }

            return;
        }

        if (mesh.TriangleCount == 0)
        {
            return;
        }

        var triangles = new TriangleMesh(points, mesh.Triangles, ignoreDegenerated: true);
        var count = triangles.Indices.Length;
        for (var i = 0; i < count; i++)
        {
            shapes.Add(new OwnedTriangleShape(this, triangles, i));
        }
    }
}
