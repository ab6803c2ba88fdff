using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Twofold.Engine.Physics;

/// <summary>
/// Closed-form contacts of a sphere with a sphere or a box, with the outputs of Jitter2's general test
/// (<c>NarrowPhase.MprEpa</c>): the deepest point of each shape inside the other, the unit normal from B's point
/// towards A's point, and the depth. Most pairs in the game are of these kinds, and the general test's iterations
/// were the largest part of the step.
/// </summary>
internal static class SphereContacts
{
    /// <summary>
    /// True when the pair is of a kind handled here (a sphere with a sphere or a box, each centred on its body);
    /// then <paramref name="colliding"/> says whether they overlap, with the contact when they do.
    /// </summary>
    public static bool TryCollide(RigidBodyShape a, RigidBodyShape b, out bool colliding, out JVector pointA, out JVector pointB, out JVector normal, out float penetration)
    {
        colliding = false;
        pointA = pointB = normal = default;
        penetration = 0;
        switch (a, b)
        {
            case (OwnedSphereShape sphereA, OwnedSphereShape sphereB):
                colliding = Spheres(sphereA, sphereB, out pointA, out pointB, out normal, out penetration);
                return true;
            case (OwnedSphereShape sphere, OwnedBoxShape box):
                // The box's normal points from the box to the sphere: from A towards B here, as A's point comes first.
                colliding = SphereBox(sphere, box, out pointA, out pointB, out var outward, out penetration);
                normal = -outward;
                return true;
            case (OwnedBoxShape box, OwnedSphereShape sphere):
                colliding = SphereBox(sphere, box, out pointB, out pointA, out normal, out penetration);
                return true;
            default:
                return false;
        }
    }

    private static bool Spheres(SphereShape a, SphereShape b, out JVector pointA, out JVector pointB, out JVector normal, out float penetration)
    {
        var centreA = a.RigidBody.Position;
        var centreB = b.RigidBody.Position;
        var apart = centreB - centreA;
        var distance = apart.Length();
        var reach = a.Radius + b.Radius;
        normal = distance > 1e-6f ? apart * (1f / distance) : JVector.UnitY;
        pointA = centreA + (normal * a.Radius);
        pointB = centreB - (normal * b.Radius);
        penetration = reach - distance;
        return distance < reach;
    }

    /// <summary>A sphere against a box; <paramref name="outward"/> points from the box towards the sphere.</summary>
    private static bool SphereBox(SphereShape sphere, BoxShape box, out JVector spherePoint, out JVector boxPoint, out JVector outward, out float penetration)
    {
        var body = box.RigidBody;
        var orientation = body.Orientation;
        var half = box.Size * 0.5f;
        var centre = sphere.RigidBody.Position;
        var local = JVector.ConjugatedTransform(centre - body.Position, orientation);
        var radius = sphere.Radius;
        var closest = new JVector(
            Math.Clamp(local.X, -half.X, half.X),
            Math.Clamp(local.Y, -half.Y, half.Y),
            Math.Clamp(local.Z, -half.Z, half.Z));
        var gap = local - closest;
        var distance = gap.Length();
        JVector localNormal;
        if (distance > 1e-6f)
        {
            penetration = radius - distance;
            if (!(penetration > 0))
            {
                // Apart, the usual case for a pair of boxes that overlap: the caller uses no point of it.
                spherePoint = boxPoint = outward = default;
                return false;
            }

            localNormal = gap * (1f / distance);
        }
        else
        {
            // The centre is inside the box: out through the nearest face.
            var depthX = half.X - MathF.Abs(local.X);
            var depthY = half.Y - MathF.Abs(local.Y);
            var depthZ = half.Z - MathF.Abs(local.Z);
            if (depthY <= depthX && depthY <= depthZ)
            {
                localNormal = new JVector(0, local.Y < 0 ? -1 : 1, 0);
                closest.Y = localNormal.Y * half.Y;
                penetration = radius + depthY;
            }
            else if (depthX <= depthZ)
            {
                localNormal = new JVector(local.X < 0 ? -1 : 1, 0, 0);
                closest.X = localNormal.X * half.X;
                penetration = radius + depthX;
            }
            else
            {
                localNormal = new JVector(0, 0, local.Z < 0 ? -1 : 1);
                closest.Z = localNormal.Z * half.Z;
                penetration = radius + depthZ;
            }
        }

        outward = JVector.Transform(localNormal, orientation);
        boxPoint = body.Position + JVector.Transform(closest, orientation);
        spherePoint = centre - (outward * radius);
        return penetration > 0;
    }
}
