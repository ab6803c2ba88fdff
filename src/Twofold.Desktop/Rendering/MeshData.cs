using System.Numerics;
using Twofold.Engine.Rendering;

namespace Twofold.Desktop.Rendering;

/// <summary>How finely a unit mesh is cut: for near instances, far ones, and those only a few pixels across.</summary>
public enum MeshDetail
{
    Fine,
    Coarse,
    Tiny,
}

/// <summary>
/// An indexed triangle mesh in game-world axes (left-handed, counter-clockwise seen from outside after the Z
/// mirror to drawing space), built once per unit shape.
/// </summary>
internal sealed class MeshData
{
    public List<Vector3> Positions { get; } = [];

    public List<Vector3> Normals { get; } = [];

    public List<ushort> Indices { get; } = [];

    public int TriangleCount => Indices.Count / 3;

    /// <summary>Radius of the sphere around the origin that holds every vertex, for culling.</summary>
    public float BoundingRadius
    {
        get
        {
            var r = 0f;
            foreach (var p in Positions)
            {
                r = MathF.Max(r, p.Length());
            }

            return r;
        }
    }

    private int Vertex(Vector3 position, Vector3 normal)
    {
        Positions.Add(position);
        Normals.Add(Vector3.Normalize(normal));
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle whose front faces the viewer when a, b, c run clockwise in game-world axes.</summary>
    private void Triangle(int a, int b, int c)
    {
        // Clockwise in the left-handed world is counter-clockwise after the Z mirror.
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    public static MeshData For(PrimitiveMesh mesh, MeshDetail detail = MeshDetail.Fine) => (mesh, detail) switch
    {
        (PrimitiveMesh.Sphere, MeshDetail.Fine) => Sphere(16, 8),
        (PrimitiveMesh.Sphere, MeshDetail.Coarse) => Sphere(12, 6),
        (PrimitiveMesh.Sphere, _) => Sphere(8, 4),
        (PrimitiveMesh.Cylinder, _) => Cylinder(detail switch { MeshDetail.Fine => 20, MeshDetail.Coarse => 10, _ => 8 }),
        (PrimitiveMesh.Capsule, MeshDetail.Fine) => Capsule(14, 4),
        (PrimitiveMesh.Capsule, MeshDetail.Coarse) => Capsule(10, 3),
        (PrimitiveMesh.Capsule, _) => Capsule(8, 2),
        (PrimitiveMesh.Cone, _) => Cone(detail switch { MeshDetail.Fine => 20, MeshDetail.Coarse => 10, _ => 8 }),
        // Rings are the arenas' borders: never a few pixels across, so the coarse one is the least.
        (PrimitiveMesh.Ring, MeshDetail.Fine) => Ring(48, 8),
        (PrimitiveMesh.Ring, _) => Ring(32, 4),
        _ => Box(),
    };

    /// <summary>A sphere of diameter 1: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static MeshData Sphere(int segments, int rings) => Lathe(segments, rings, static (t) =>
    {
        var a = MathF.PI * t;
        var n = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        return (n * 0.5f, n);
    });

    /// <summary>A capsule of diameter 1 and height 2: two half spheres joined by a tube.</summary>
    public static MeshData Capsule(int segments, int capRings)
    {
        var data = new MeshData();
        var profile = new List<(Vector2 Point, Vector2 Normal)>();
        for (var i = 0; i <= capRings; i++)
        {
            var a = MathF.PI / 2f * i / capRings;
            var n = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            profile.Add((new Vector2(n.X * 0.5f, -0.5f + n.Y * 0.5f), n));
        }

        for (var i = 0; i <= capRings; i++)
        {
            var a = MathF.PI / 2f + MathF.PI / 2f * i / capRings;
            var n = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            profile.Add((new Vector2(n.X * 0.5f, 0.5f + n.Y * 0.5f), n));
        }

        data.AddLathe(segments, profile);
        return data;
    }

    /// <summary>A cube of side 1.</summary>
    public static MeshData Box()
    {
        var data = new MeshData();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(u, n);
            var c = n * 0.5f;
            var a = data.Vertex(c - u * 0.5f - v * 0.5f, n);
            var b = data.Vertex(c + u * 0.5f - v * 0.5f, n);
            var d = data.Vertex(c + u * 0.5f + v * 0.5f, n);
            var e = data.Vertex(c - u * 0.5f + v * 0.5f, n);
            data.Face(a, b, d, n);
            data.Face(a, d, e, n);
        }

        return data;
    }

    /// <summary>An upright cylinder of diameter 1 and height 1, centred on the origin.</summary>
    public static MeshData Cylinder(int segments)
    {
        var data = new MeshData();
        data.AddLathe(segments, [(new Vector2(0.5f, -0.5f), new Vector2(1, 0)), (new Vector2(0.5f, 0.5f), new Vector2(1, 0))]);
        data.AddCap(segments, 0.5f, 0.5f, up: true);
        data.AddCap(segments, -0.5f, 0.5f, up: false);
        return data;
    }

    /// <summary>A cone of base diameter 1 and height 1, point up, centred on the origin.</summary>
    public static MeshData Cone(int segments)
    {
        var data = new MeshData();
        var slant = Vector2.Normalize(new Vector2(1f, 0.5f));
        data.AddLathe(segments, [(new Vector2(0.5f, -0.5f), slant), (new Vector2(0.0001f, 0.5f), slant)]);
        data.AddCap(segments, -0.5f, 0.5f, up: false);
        return data;
    }

    /// <summary>A flat torus in the X–Z plane: outer diameter 1, tube radius 0.04.</summary>
    public static MeshData Ring(int segments, int sides)
    {
        const float tube = 0.04f;
        const float major = 0.5f - tube;
        var data = new MeshData();
        var profile = new List<(Vector2, Vector2)>();
        for (var i = 0; i <= sides; i++)
        {
            var a = MathF.PI * 2f * i / sides;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile.Add((new Vector2(major, 0) + n * tube, n));
        }

        data.AddLathe(segments, profile);
        return data;
    }

    private static MeshData Lathe(int segments, int rings, Func<float, (Vector2 Point, Vector2 Normal)> profileAt)
    {
        var data = new MeshData();
        var profile = new List<(Vector2, Vector2)>();
        for (var i = 0; i <= rings; i++)
        {
            profile.Add(profileAt(i / (float)rings));
        }

        data.AddLathe(segments, profile);
        return data;
    }

    /// <summary>
    /// Turns a profile (radius, height) running bottom to top around the Y axis. Degenerate rows at the poles
    /// (radius 0) get triangles instead of quads.
    /// </summary>
    private void AddLathe(int segments, List<(Vector2 Point, Vector2 Normal)> profile)
    {
        var start = Positions.Count;
        var columns = segments + 1;
        foreach (var (point, normal) in profile)
        {
            for (var s = 0; s <= segments; s++)
            {
                var a = MathF.PI * 2f * s / segments;
                var (sin, cos) = MathF.SinCos(a);
                Vertex(new Vector3(point.X * cos, point.Y, point.X * sin), new Vector3(normal.X * cos, normal.Y, normal.X * sin));
            }
        }

        for (var r = 0; r < profile.Count - 1; r++)
        {
            var lowPole = profile[r].Point.X < 1e-3f;
            var highPole = profile[r + 1].Point.X < 1e-3f;
            for (var s = 0; s < segments; s++)
            {
                var a = start + r * columns + s;
                var b = a + 1;
                var c = a + columns;
                var d = c + 1;
                if (!lowPole)
                {
                    Face(a, c, b, Normals[a] + Normals[b]);
                }

                if (!highPole)
                {
                    Face(b, c, d, Normals[b] + Normals[d]);
                }
            }
        }
    }

    private void AddCap(int segments, float y, float radius, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = Vertex(new Vector3(0, y, 0), n);
        var first = Positions.Count;
        for (var s = 0; s <= segments; s++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI * 2f * s / segments);
            Vertex(new Vector3(radius * cos, y, radius * sin), n);
        }

        for (var s = 0; s < segments; s++)
        {
            Face(centre, first + s, first + s + 1, n);
        }
    }

    /// <summary>Adds a triangle, ordered so that its front faces along <paramref name="outward"/>.</summary>
    private void Face(int a, int b, int c, Vector3 outward)
    {
        var normal = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (Vector3.Dot(normal, outward) < 0)
        {
            // Left-handed world: clockwise (seen from the front) means the cross product points away.
            Triangle(a, b, c);
        }
        else
        {
            Triangle(a, c, b);
        }
    }
}
