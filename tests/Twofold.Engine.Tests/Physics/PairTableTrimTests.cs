using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Twofold.Engine.Physics;

namespace Twofold.Engine.Tests.Physics;

/// <summary>The shrunk pair table of Jitter2 takes effect, and a world stepped with it moves exactly like one without.</summary>
public class PairTableTrimTests
{
    private const int JitterSmallestTable = 16384;

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    // Enough touching pairs for Jitter2 to grow the table past the room it was given.
    [InlineData(480)]
    public void TrimmedWorld_StepsBitForBit_LikeAnUntrimmedOne(int balls)
    {
        using var plain = Pile(balls);
        using var trimmed = Pile(balls);
        var trim = new PairTableTrim(trimmed.DynamicTree);

        // Made small with the world, before its first step.
        Assert.Equal(PairTableTrim.SmallestSize, trimmed.DynamicTree.HashSetInfo.TotalSize);
        var mostPairs = 0;
        var resized = 0;
        for (var step = 0; step < 150; step++)
        {
            var before = trimmed.DynamicTree.HashSetInfo.TotalSize;
            trim.Trim();
            plain.Step(0.02f, false);
            trimmed.Step(0.02f, false);
            mostPairs = Math.Max(mostPairs, trimmed.DynamicTree.HashSetInfo.Count);
            resized += trimmed.DynamicTree.HashSetInfo.TotalSize != before ? 1 : 0;
        }

        Assert.Equal(JitterSmallestTable, plain.DynamicTree.HashSetInfo.TotalSize);
        // The potential pairs themselves may differ by one or two: Jitter2 widens each moving box by a random factor.
        var (size, count) = trimmed.DynamicTree.HashSetInfo;
        // Room for the busiest moment (four slots a pair, rounded up to a power of two, so at most eight), and no
        // back-and-forth: at most one regrowth by Jitter2 and one trim after it.
        Assert.InRange(size, 2 * count, Math.Max(PairTableTrim.SmallestSize, 8 * mostPairs));
        Assert.InRange(resized, 2 * mostPairs > PairTableTrim.SmallestSize ? 1 : 0, 2);
        Assert.Equal(plain.RawData.Contacts.Length, trimmed.RawData.Contacts.Length);
        Assert.Equal(Poses(plain), Poses(trimmed));
    }

    /// <summary>Balls dropped in a tight grid onto a ground box, so they land, roll into each other and sleep.</summary>
    private static World Pile(int balls)
    {
        var world = new World { SolveMode = SolveMode.Deterministic };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(60, 1, 60));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        var side = (int)MathF.Ceiling(MathF.Sqrt(balls));
        for (var i = 0; i < balls; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new SphereShape(0.5f));
            body.Position = new JVector((i % side) * 1.02f, 0.6f + (i % 3) * 0.3f, (i / side) * 1.02f);
        }

        return world;
    }

    private static List<(float, float, float)> Poses(World world)
    {
        var poses = new List<(float, float, float)>();
        foreach (var body in world.RigidBodies)
        {
            poses.Add((body.Position.X, body.Position.Y, body.Position.Z));
        }

        return poses;
    }
}
