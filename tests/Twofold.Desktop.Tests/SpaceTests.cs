using System.Numerics;
using Twofold.Desktop.Rendering;

namespace Twofold.Desktop.Tests;

public class SpaceTests
{
    /// <summary>A raylib-layout matrix applied the way OpenGL applies it (column vectors).</summary>
    private static Vector3 Apply(in Matrix4x4 layout, Vector3 p) => new(
        layout.M11 * p.X + layout.M12 * p.Y + layout.M13 * p.Z + layout.M14,
        layout.M21 * p.X + layout.M22 * p.Y + layout.M23 * p.Z + layout.M24,
        layout.M31 * p.X + layout.M32 * p.Y + layout.M33 * p.Z + layout.M34);

    [Fact]
    public void DrawMatrix_PutsAMirroredLocalPointWhereTheGameWorldPointMirrors()
    {
        var world = Space.Compose(new Vector3(2f, 0.5f, 3f), Quaternion.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f), new Vector3(4f, 1f, 9f));
        var layout = Space.ToDrawLayout(world);
        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.3f, -0.2f, 0.45f) })
        {
            var expected = Space.ToDraw(Vector3.Transform(local, world));
            var actual = Apply(layout, Space.ToDraw(local));
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{local}: {expected} vs {actual}");
        }
    }

    [Fact]
    public void DrawMatrix_KeepsHandedness_SoTriangleWindingSurvives()
    {
        var world = Space.Compose(new Vector3(1f, 2f, 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f), new Vector3(0, 0, 5));
        var layout = Space.ToDrawLayout(world);
        Assert.True(layout.GetDeterminant() > 0f);
    }

    [Fact]
    public void Mirror_KeepsRightAndUp_AndTurnsForwardIntoOpenGLsMinusZ()
    {
        Assert.Equal(new Vector3(1, 0, 0), Space.ToDraw(Vector3.UnitX));
        Assert.Equal(new Vector3(0, 1, 0), Space.ToDraw(Vector3.UnitY));
        Assert.Equal(new Vector3(0, 0, -1), Space.ToDraw(Vector3.UnitZ));
    }

    [Fact]
    public void MirroredRotation_TurnsMirroredVectorsAlike()
    {
        var q = Quaternion.CreateFromYawPitchRoll(0.4f, 0.9f, -0.6f);
        var v = new Vector3(0.2f, 0.7f, -0.5f);
        var expected = Space.ToDraw(Vector3.Transform(v, q));
        var actual = Vector3.Transform(Space.ToDraw(v), Space.ToDraw(q));
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f);
    }

    [Fact]
    public void Frustum_SeesWhatIsAhead_NotBehindOrFarToTheSide()
    {
        var frustum = new Frustum(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.3f, 100f);
        Assert.True(frustum.Sees(new Vector3(0, 0, 10), 0.5f));
        Assert.False(frustum.Sees(new Vector3(0, 0, -10), 0.5f));
        Assert.False(frustum.Sees(new Vector3(40, 0, 10), 0.5f));
        Assert.True(frustum.Sees(new Vector3(9.5f, 0, 10), 0.5f));
        Assert.False(frustum.Sees(new Vector3(11.5f, 0, 10), 0.5f));
        Assert.False(frustum.Sees(new Vector3(0, 0, 150), 0.5f));
        Assert.True(frustum.Sees(new Vector3(0, 0, -0.5f), 1f));
    }
}
