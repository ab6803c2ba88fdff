using System.Numerics;
using Twofold.Desktop.Animation;
using Twofold.Engine.Rendering;

namespace Twofold.Desktop.Rendering;

/// <summary>One primitive of the character figure, in figure space (feet at the origin, facing +Z).</summary>
internal readonly record struct FigurePart(PrimitiveMesh Mesh, Matrix4x4 Local, FigurePaint Paint);

/// <summary>Which colour a figure part takes.</summary>
internal enum FigurePaint
{
    Body,
    Limb,
    Trim,
    Skin,
    Eye,
}

/// <summary>
/// The character figure built from primitives: a round body on two legs, arms, a head with eyes. The parts
/// depend only on the pose, so they can be checked without drawing.
/// </summary>
internal static class FigureParts
{
    public const int Count = 9;
    public const float HipHeight = 0.62f;
    private const float ShoulderHeight = 1.26f;
    private const float ShoulderOffset = 0.4f;
    private const float LegOffset = 0.17f;

    /// <summary>Writes the figure's parts for a pose into <paramref name="parts"/> (length <see cref="Count"/>).</summary>
    public static void Build(in FigurePose pose, Span<FigurePart> parts)
    {
        var lift = Matrix4x4.CreateTranslation(0, pose.Lift, 0);
        var squash = Matrix4x4.CreateScale(1f + (1f - pose.Squash) * 0.5f, pose.Squash, 1f + (1f - pose.Squash) * 0.5f);
        var whole = squash * lift;
        var hip = new Vector3(0, HipHeight, 0);
        var upper = Matrix4x4.CreateTranslation(-hip) * Matrix4x4.CreateRotationX(pose.Lean) * Matrix4x4.CreateTranslation(hip) * whole;

        parts[0] = new(PrimitiveMesh.Sphere, Matrix4x4.CreateScale(0.8f, 0.82f, 0.7f) * Matrix4x4.CreateTranslation(0, 0.98f, 0) * upper, FigurePaint.Body);

        var head = Matrix4x4.CreateTranslation(0, 0.22f, 0) * Matrix4x4.CreateRotationX(pose.HeadPitch) * Matrix4x4.CreateTranslation(0, 1.36f, 0.02f) * upper;
        parts[1] = new(PrimitiveMesh.Sphere, Matrix4x4.CreateScale(0.46f) * head, FigurePaint.Skin);
        parts[2] = new(PrimitiveMesh.Sphere, Matrix4x4.CreateScale(0.085f, 0.11f, 0.06f) * Matrix4x4.CreateTranslation(-0.09f, 0.04f, 0.21f) * head, FigurePaint.Eye);
        parts[3] = new(PrimitiveMesh.Sphere, Matrix4x4.CreateScale(0.085f, 0.11f, 0.06f) * Matrix4x4.CreateTranslation(0.09f, 0.04f, 0.21f) * head, FigurePaint.Eye);

        parts[4] = new(PrimitiveMesh.Capsule, Arm(pose.LeftArmPitch, -pose.LeftArmRaise, -ShoulderOffset) * upper, FigurePaint.Limb);
        parts[5] = new(PrimitiveMesh.Capsule, Arm(pose.RightArmPitch, pose.RightArmRaise, ShoulderOffset) * upper, FigurePaint.Limb);
        parts[6] = new(PrimitiveMesh.Capsule, Leg(pose.LeftLegPitch, -LegOffset) * whole, FigurePaint.Trim);
        parts[7] = new(PrimitiveMesh.Capsule, Leg(pose.RightLegPitch, LegOffset) * whole, FigurePaint.Trim);

        // A little tuft on top of the head gives the turn of the figure away from any side.
        parts[8] = new(PrimitiveMesh.Cone, Matrix4x4.CreateScale(0.14f, 0.16f, 0.14f) * Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(0, 0.24f, -0.05f) * head, FigurePaint.Body);
    }

    private static Matrix4x4 Arm(float pitch, float raise, float x) =>
        Matrix4x4.CreateScale(0.15f, 0.25f, 0.15f) * Matrix4x4.CreateTranslation(0, -0.25f, 0)
        * Matrix4x4.CreateRotationZ(raise) * Matrix4x4.CreateRotationX(pitch)
        * Matrix4x4.CreateTranslation(x, ShoulderHeight, 0);

    private static Matrix4x4 Leg(float pitch, float x) =>
        Matrix4x4.CreateScale(0.2f, HipHeight / 2f, 0.2f) * Matrix4x4.CreateTranslation(0, -HipHeight / 2f, 0)
        * Matrix4x4.CreateRotationX(pitch) * Matrix4x4.CreateTranslation(x, HipHeight, 0);
}
