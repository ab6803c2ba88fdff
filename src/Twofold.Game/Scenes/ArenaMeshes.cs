using System.Numerics;
using Twofold.Engine.Physics;

namespace Twofold.Game.Scenes;

/// <summary>Collision geometry of the arena: unit boxes and the border walls around a platform.</summary>
internal static class ArenaMeshes
{
    private const float MaxArcStepDegrees = 10f;

    /// <summary>A unit cube centred on the origin (use it convex; the transform's scale sizes it).</summary>
    private static readonly Vector3[] UnitBoxVertices =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
    ];

    private static readonly int[] UnitBoxTriangles =
        [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 3, 7, 6, 3, 6, 2, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5];

    /// <summary>A unit cube centred on the origin (use it convex; the transform's scale sizes it).</summary>
    public static CollisionMesh UnitBox { get; } = new(UnitBoxVertices, UnitBoxTriangles);

    /// <summary>
    /// The border of a platform as wall segments on the ground plane (x, z relative to the platform centre): a ring
    /// of <paramref name="radius"/> with a gap for every opening, each gap continued by a corridor of two side walls
    /// out to the opening's length, closed at its end when asked.
    /// </summary>
    public static List<(Vector2 A, Vector2 B)> BorderSegments(float radius, IReadOnlyList<Opening> openings)
    {
        var segments = new List<(Vector2, Vector2)>();
        var gaps = new List<(float Centre, float Half)>();
        foreach (var opening in openings)
        {
            var half = MathF.Asin(Math.Clamp(opening.HalfWidth / radius, 0f, 1f));
            gaps.Add((MathF.Atan2(opening.Direction.Y, opening.Direction.X), half));
            var d = opening.Direction;
            var n = new Vector2(-d.Y, d.X);
            var inner = d * MathF.Sqrt(MathF.Max(radius * radius - opening.HalfWidth * opening.HalfWidth, 0f));
            var outer = d * opening.Length;
            segments.Add((inner + n * opening.HalfWidth, outer + n * opening.HalfWidth));
            segments.Add((inner - n * opening.HalfWidth, outer - n * opening.HalfWidth));
            if (opening.Closed)
            {
                segments.Add((outer + n * opening.HalfWidth, outer - n * opening.HalfWidth));
            }
        }

        gaps.Sort((a, b) => a.Centre.CompareTo(b.Centre));
        if (gaps.Count == 0)
        {
            AddArc(segments, radius, 0f, 2f * MathF.PI);
            return segments;
        }

        for (var i = 0; i < gaps.Count; i++)
        {
            var from = gaps[i].Centre + gaps[i].Half;
            var next = gaps[(i + 1) % gaps.Count];
            var to = next.Centre - next.Half + (i + 1 == gaps.Count ? 2f * MathF.PI : 0f);
            if (to > from)
            {
                AddArc(segments, radius, from, to);
            }
        }

        return segments;
    }

    private static void AddArc(List<(Vector2, Vector2)> segments, float radius, float from, float to)
    {
        var steps = Math.Max(1, (int)MathF.Ceiling((to - from) * 180f / MathF.PI / MaxArcStepDegrees));
        var previous = Point(radius, from);
        for (var s = 1; s <= steps; s++)
        {
            var point = Point(radius, from + (to - from) * s / steps);
            segments.Add((previous, point));
            previous = point;
        }
    }

    private static Vector2 Point(float radius, float angle) => new(radius * MathF.Cos(angle), radius * MathF.Sin(angle));

    /// <summary>A way out of the border ring: unit direction (x, z), corridor half-width, length from the centre.</summary>
    public readonly record struct Opening(Vector2 Direction, float HalfWidth, float Length, bool Closed);
}
