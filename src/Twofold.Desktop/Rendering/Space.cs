using System.Numerics;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// The game's world is left-handed (+X right, +Y up, +Z forward); OpenGL's is right-handed. Mirroring Z maps
/// one onto the other: a point keeps X and Y and negates Z. Matrices are mirrored on both sides, so the unit
/// meshes (all symmetric in Z) keep their triangle winding.
/// </summary>
internal static class Space
{
    /// <summary>A game-world point or direction in drawing space.</summary>
    public static Vector3 ToDraw(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A game-world rotation in drawing space.</summary>
    public static Quaternion ToDraw(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>
    /// A game-world matrix (System.Numerics row-vector convention) as a drawing-space matrix in raylib's
    /// memory layout, which is the transpose of System.Numerics'.
    /// </summary>
    public static Matrix4x4 ToDrawLayout(in Matrix4x4 m) => new(
        m.M11, m.M21, -m.M31, m.M41,
        m.M12, m.M22, -m.M32, m.M42,
        -m.M13, -m.M23, m.M33, -m.M43,
        m.M14, m.M24, -m.M34, m.M44);

    /// <summary>Builds a row-vector world matrix from scale, rotation and position.</summary>
    public static Matrix4x4 Compose(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.M41 = position.X; m.M42 = position.Y; m.M43 = position.Z;
        return m;
    }
}
