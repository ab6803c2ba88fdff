using System.Numerics;
using Twofold.Engine.Physics;
using Twofold.Engine.Tests.Support;

namespace Twofold.Engine.Tests.Physics;

[Collection(nameof(MeasuredAlone))]
public class SphereShapePoolTests
{
    /// <summary>
    /// Balls growing in by scale, as a ball coming into play does: a new size at every step. Once the first growth has
    /// left spare spheres behind, later growths make theirs over and allocate nothing.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void BallsGrowingInEveryStep_AllocateNothing_OnceSpheresAreSpare(int count)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.Ground();
        var balls = new List<Rigidbody>();
        for (var i = 0; i < count; i++)
        {
            balls.Add(runtime.Ball($"ball {i}", new Vector3(i * 2f, 0.5f, 0)));
        }

        void GrowIn()
        {
            for (var step = 1; step <= 15; step++)
            {
                foreach (var ball in balls)
                {
                    ball.Transform.LocalScale = Vector3.One * (0.2f + step / 15f);
                }

                runtime.Steps(1);
            }
        }

        GrowIn();
        GrowIn();
        var sphere = balls[0].GetComponent<SphereCollider>()!;
        var idBefore = sphere.Shapes[0].ShapeId;
        var before = GC.GetAllocatedBytesForCurrentThread();
        GrowIn();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(sphere.Shapes[0].ShapeId > idBefore, "a sphere made over takes a new identifier, as a new one would");
    }
}
