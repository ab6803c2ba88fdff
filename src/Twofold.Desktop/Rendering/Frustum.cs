using System.Numerics;

namespace Twofold.Desktop.Rendering;

/// <summary>A camera's view volume in game-world axes, for rejecting objects before they cost a draw.</summary>
internal readonly struct Frustum
{
    private readonly Vector3 eye;
    private readonly Quaternion inverseRotation;
    private readonly Vector3 right;
    private readonly Vector3 left;
    private readonly Vector3 top;
    private readonly Vector3 bottom;
    private readonly float near;
    private readonly float far;

    public Frustum(Vector3 eye, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far)
    {
        this.eye = eye;
        inverseRotation = Quaternion.Inverse(rotation);
        var v = verticalFovDegrees * MathF.PI / 360f;
        var h = MathF.Atan(MathF.Tan(v) * aspect);
        // Outward plane normals in camera space (+Z forward); each plane passes through the eye.
        right = new Vector3(MathF.Cos(h), 0, -MathF.Sin(h));
        left = new Vector3(-MathF.Cos(h), 0, -MathF.Sin(h));
        top = new Vector3(0, MathF.Cos(v), -MathF.Sin(v));
        bottom = new Vector3(0, -MathF.Cos(v), -MathF.Sin(v));
        this.near = near;
        this.far = far;
    }

    /// <summary>True when a sphere may be seen: it is not wholly outside any of the six planes.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var c = Vector3.Transform(centre - eye, inverseRotation);
        return c.Z + radius > near && c.Z - radius < far
            && Vector3.Dot(c, right) < radius && Vector3.Dot(c, left) < radius
            && Vector3.Dot(c, top) < radius && Vector3.Dot(c, bottom) < radius;
    }

    /// <summary>Depth of a point in front of the camera.</summary>
    public float Depth(Vector3 point) => Vector3.Transform(point - eye, inverseRotation).Z;
}
