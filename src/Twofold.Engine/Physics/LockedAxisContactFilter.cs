using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Twofold.Engine.Physics;

/// <summary>
/// Narrow-phase filter for bodies that may only slide (no rotation, some axes held, like the characters) against
/// bodies that cannot give way along the held axes: it turns the contact's normal into the plane the body can
/// move in, or, when the normal is all but along a held axis, exactly onto the held axes; then Jitter2's own
/// filter runs.
/// </summary>
/// <remarks>
/// The solver divides by the bodies' combined response along the normal and along both friction tangents. With
/// a normal a hair off the plane of motion one tangent points almost exactly along the held axis, the response
/// there is nearly zero, and the impulse became huge or NaN — which then spread through the broad phase to
/// everything touching. With the normal exactly in the plane or exactly off it, each response is either a
/// proper one or exactly zero, which the solver skips.
/// </remarks>
internal sealed class LockedAxisContactFilter(INarrowPhaseFilter? next) : INarrowPhaseFilter
{
    /// <summary>Smallest squared share of the normal in the plane of motion for the contact to push within it.</summary>
    private const float MinShare = 0.01f;

    /// <summary>
    /// True when the next filter is Jitter2's triangle-edge filter (or none), which leaves a pair without a
    /// triangle as it is: such a pair needs only <see cref="Slide"/>.
    /// </summary>
    public bool NextLeavesNonTrianglesAlone { get; } = next is null or TriangleEdgeCollisionFilter;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        Slide(shapeA, shapeB, ref normal) && (next is null || next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration));

    /// <summary>This filter's own part: the normal turned for a body that may only slide; false drops the contact.</summary>
    public static bool Slide(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector normal)
    {
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if (SlidesOnly(bodyA, out var axes) && CannotGiveWay(bodyB, axes) || SlidesOnly(bodyB, out axes) && CannotGiveWay(bodyA, axes))
        {
            var inPlane = new JVector(
                (axes & MotionAxes.LinearX) != 0 ? normal.X : 0f,
                (axes & MotionAxes.LinearY) != 0 ? normal.Y : 0f,
                (axes & MotionAxes.LinearZ) != 0 ? normal.Z : 0f);
            var share = inPlane.LengthSquared();
            if (!float.IsFinite(share))
            {
                return false;
            }

            // Either wholly in the plane, or wholly along the held axes: the contact still begins and ends for
            // the callbacks, but pushes nothing.
            var kept = share >= MinShare ? inPlane : normal - inPlane;
            var length = kept.LengthSquared();
            if (!(length > 1e-12f))
            {
                return false;
            }

            normal = kept * (1f / MathF.Sqrt(length));
        }

        return true;
    }

    /// <summary>A dynamic body that cannot rotate and has at least one held linear axis.</summary>
    private static bool SlidesOnly(RigidBody? body, out MotionAxes axes)
    {
        axes = body?.AllowedMotion ?? MotionAxes.All;
        return body is { MotionType: MotionType.Dynamic } && (axes & MotionAxes.Angular) == 0 && (axes & MotionAxes.Linear) != MotionAxes.Linear;
    }

    /// <summary>True when <paramref name="body"/> cannot move along the axes a sliding body has held.</summary>
    private static bool CannotGiveWay(RigidBody? body, MotionAxes slidingAxes) =>
        body is null || body.MotionType != MotionType.Dynamic || body.AllowedMotion == slidingAxes;
}
