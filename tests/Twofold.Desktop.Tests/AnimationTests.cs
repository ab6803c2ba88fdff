/*
 * Checks the poses FigurePose.Evaluate gives for a state name and a time in seconds, and the body
 * parts FigureParts.Build makes from them. The tests share no state: each evaluates poses at fixed
 * times and compares signs, ranges or whole poses, so amplitudes can be tuned within those limits.
 */
using Twofold.Desktop.Animation;
using Twofold.Desktop.Rendering;

namespace Twofold.Desktop.Tests;

public class AnimationTests
{
    [Fact]
    public void Run_SwingsLegsAndArmsInOpposition_AndBobs()
    {
        var lifts = new List<float>();
        for (var t = 0.2f; t < 1.2f; t += 0.05f)
        {
            var pose = FigurePose.Evaluate("Run", t);
            Assert.Equal(-pose.LeftLegPitch, pose.RightLegPitch, 4);
            // A product of zero or less means opposite signs, or one of the two at rest; the
            // swing's size does not matter.
            Assert.True(pose.LeftLegPitch * pose.LeftArmPitch <= 0f, "an arm swings against its leg");
            lifts.Add(pose.Lift);
        }

        Assert.True(lifts.Max() - lifts.Min() > 0.05f);
        // Takes the largest swing over 20 samples from 0.2 to 1.15 s, because a single sample
        // could fall where the legs pass each other.
        Assert.True(Enumerable.Range(0, 20).Select(i => MathF.Abs(FigurePose.Evaluate("Run", 0.2f + i * 0.05f).LeftLegPitch)).Max() > 0.5f);
    }

    [Fact]
    public void Idle_Breathes_WithoutMovingTheLegs()
    {
        var a = FigurePose.Evaluate("Idle", 0.6f);
        var b = FigurePose.Evaluate("Idle", 1.8f);
        Assert.NotEqual(a.Squash, b.Squash);
        Assert.Equal(0f, a.LeftLegPitch);
        Assert.Equal(0f, a.Lift);
    }

    [Fact]
    public void Victory_JumpsWithArmsHigh()
    {
        var pose = FigurePose.Evaluate("Victory", 0.35f);
        Assert.True(pose.Lift > 0.4f);
        Assert.True(pose.LeftArmRaise > 2f && pose.RightArmRaise > 2f);
    }

    [Fact]
    public void Defeat_Slumps_AndStaysSlumped()
    {
        var pose = FigurePose.Evaluate("Defeat", 2f);
        Assert.True(pose.Squash < 0.92f);
        Assert.True(pose.Lean > 0.3f);
        Assert.True(pose.HeadPitch > 0.3f);
    }

    [Fact]
    public void Level_CheersBriefly_ThenBreathesAgain()
    {
        Assert.True(FigurePose.Evaluate("Level", 0.3f).RightArmRaise > 2f);
        // Once the cheer is over, Level continues as Idle with its clock 0.6 s behind: 1.0 s into
        // Level equals 0.4 s into Idle.
        Assert.Equal(FigurePose.Evaluate("Idle", 1.0f - 0.6f), FigurePose.Evaluate("Level", 1.0f));
    }

    [Fact]
    public void UnknownOrEmptyState_IsIdle() =>
        Assert.Equal(FigurePose.Evaluate("Idle", 0.5f), FigurePose.Evaluate("", 0.5f));

    [Theory]
    [InlineData("Idle", 0.3f)]
    [InlineData("Run", 0.45f)]
    [InlineData("Defeat", 3f)]
    public void Figure_StandsOnItsFeet_WithTheHeadOnTop(string state, float time)
    {
        Span<FigurePart> parts = new FigurePart[FigureParts.Count];
        FigureParts.Build(FigurePose.Evaluate(state, time), parts);
        var lowest = float.MaxValue;
        // Relies on the build order: the part at index 1 is used as the head.
        var head = parts[1].Local.Translation.Y;
        foreach (var part in parts)
        {
            // The bottom of a part: its centre less its vertical half extent (unit shapes reach 0.5, capsules 1).
            var reach = part.Mesh == Twofold.Engine.Rendering.PrimitiveMesh.Capsule ? 1f : 0.5f;
            var m = part.Local;
            // World height comes from the matrix's second column, so a tilted part also reaches
            // down by its width and depth. An upright capsule with M22 = 0.3 reaches 0.3, a cube
            // 0.15.
            var half = reach * MathF.Abs(m.M22) + 0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M32));
            lowest = MathF.Min(lowest, m.Translation.Y - half);
            // Eyes and cones may sit above the head's centre; the small tolerance absorbs
            // rounding.
            if (part.Paint != FigurePaint.Eye && part.Mesh != Twofold.Engine.Rendering.PrimitiveMesh.Cone)
            {
                Assert.True(m.Translation.Y <= head + 1e-4f, $"{part.Paint} above the head");
            }
        }

        Assert.InRange(lowest, -0.12f, 0.12f);
    }
}
