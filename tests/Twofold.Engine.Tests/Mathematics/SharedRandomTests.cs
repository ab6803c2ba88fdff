/*
 * Pins down the random generator's exact output, its seeding, its saved state and the limits of
 * its ranges. Most tests collect raw draws through Take and compare sequences, while the range
 * tests make many draws from a fixed seed, so a failure repeats on the next run. Each draw
 * advances the generator, so the order of calls within a test is part of what it expects.
 */
using Twofold.Engine.Mathematics;

namespace Twofold.Engine.Tests.Mathematics;

public class SharedRandomTests
{
    private const int Draws = 100_000;

    [Fact]
    public void MatchesMarsagliasPublishedXor128Output()
    {
        // Seed words and first outputs of xor128 from Marsaglia's "Xorshift RNGs" (2003).
        var random = new SharedRandom { State = new RandomState(123456789, 362436069, 521288629, 88675123) };

        Assert.Equal([3701687786u, 458299110u, 2500872618u, 3633119408u, 516391518u], Take(random, 5));
    }

    [Fact]
    public void Seed1GivesTheRecordedValues()
    {
        // The three asserts continue one stream, so reordering them or adding a draw between them
        // changes the expected numbers.
        var random = new SharedRandom(1);

        Assert.Equal([3109168290u, 3914253911u, 2801160359u], Take(random, 3));
        Assert.Equal([55, 64, 22], Enumerable.Range(0, 3).Select(_ => random.Range(0, 100)));
        Assert.Equal([0.17791177f, 0.14106144f], Enumerable.Range(0, 2).Select(_ => random.Value));
    }

    [Fact]
    public void SameSeedRepeats_AndDifferentSeedsDiverge()
    {
        // Zero, negative and extreme seeds are included because each must give a usable state of
        // its own.
        int[] seeds = [0, 1, 2, -1, 42, int.MinValue, int.MaxValue];
        var sequences = seeds.Select(s => Take(new SharedRandom(s), 64)).ToArray();

        for (var i = 0; i < seeds.Length; i++)
        {
            // Starts from an unrelated seed to show that InitState replaces the whole state and
            // matches the constructor.
            var again = new SharedRandom(7);
            again.InitState(seeds[i]);
            Assert.Equal(sequences[i], Take(again, 64));
            for (var j = 0; j < i; j++)
            {
                Assert.NotEqual(sequences[i][..4], sequences[j][..4]);
            }
        }
    }

    [Fact]
    public void RestoringASavedStateContinuesAsIfNeverInterrupted()
    {
        var reference = new SharedRandom(2024);
        var interrupted = new SharedRandom(2024);
        Take(reference, 10);
        Take(interrupted, 10);

        // The saved value must be a snapshot: the reseeding and 17 draws that follow may not alter
        // it, or the restored stream would drift from the reference.
        var saved = interrupted.State;
        interrupted.InitState(99);
        Take(interrupted, 17);
        interrupted.State = saved;

        Assert.Equal(Take(reference, 100), Take(interrupted, 100));
    }

    [Fact]
    public void AnAllZeroStateIsRefused() =>
        Assert.Throws<ArgumentException>(() => new SharedRandom(1).State = new RandomState(0, 0, 0, 0));

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-5, 5)]
    [InlineData(7, 8)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void IntRangeStaysBelowTheExclusiveMax_AndReachesEverySmallValue(int min, int max)
    {
        // Gives each case its own repeatable seed, for example 0 ^ 10 = 10 and 7 ^ 8 = 15.
        var random = new SharedRandom(min ^ max);
        var seen = new HashSet<int>();
        for (var i = 0; i < Draws; i++)
        {
            var value = random.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }

        // The cast keeps the widest case out of this branch. Its span is 4294967295 as a long, but
        // would wrap to -1 as an int and pass the test for a small range.
        if ((long)max - min <= 100)
        {
            Assert.Equal(max - min, seen.Count);
        }
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(0, int.MinValue)]
    public void IntRangeReturnsMinWhenMaxIsNotAboveIt(int min, int max) =>
        Assert.Equal(min, new SharedRandom(3).Range(min, max));

    /// <summary>
    /// Reversed bounds are allowed, so (3, -1) must stay within -1 to 3. In the last case max - min
    /// is 6.8e38, which overflows a float to infinity, so the result can't be built from that plain
    /// difference.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 7.25f)]
    [InlineData(5f, 5f)]
    [InlineData(3f, -1f)]
    [InlineData(-3.4e38f, 3.4e38f)]
    public void FloatRangeStaysWithinBothEnds(float min, float max)
    {
        var random = new SharedRandom(11);
        for (var i = 0; i < Draws; i++)
        {
            Assert.InRange(random.Range(min, max), Math.Min(min, max), Math.Max(min, max));
        }
    }

    [Fact]
    public void ValueIsWithin0_And1_AndAveragesOneHalf()
    {
        var random = new SharedRandom(5);
        var sum = 0.0;
        for (var i = 0; i < Draws; i++)
        {
            var value = random.Value;
            Assert.InRange(value, 0f, 1f);
            sum += value;
        }

        // The mean of 100,000 uniform draws has a standard deviation of about 0.0009, so this band
        // is some eleven deviations wide on either side.
        Assert.InRange(sum / Draws, 0.49, 0.51);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ExtremeDrawsReachTheInclusiveEnds_AndStopBelowTheExclusiveOne(bool highest)
    {
        // With x = 0 the next draw is w ^ (w >> 19); pick w so that draw is 0 or 0xFFFFFFFF.
        var draw = highest ? uint.MaxValue : 0u;
        // Shifting by 19 twice clears all 32 bits, so the same xor undoes itself: 0xFFFFFFFF gives
        // w = 0xFFFFE000, and w ^ (w >> 19) is 0xFFFFFFFF again. The two ones keep the state from
        // being all zero, which is refused.
        var state = new RandomState(0, 1, 1, draw ^ (draw >> 19));
        var random = new SharedRandom();

        random.State = state;
        Assert.Equal(highest ? 1f : 0f, random.Value);
        random.State = state;
        Assert.Equal(highest ? 7.25f : -2.5f, random.Range(-2.5f, 7.25f));
        random.State = state;
        Assert.Equal(highest ? 9 : -10, random.Range(-10, 10));
    }

    /// <summary>
    /// ToArray makes the draws at once; a lazy query would draw new numbers each time it was
    /// enumerated.
    /// </summary>
    private static uint[] Take(SharedRandom random, int count) =>
        Enumerable.Range(0, count).Select(_ => random.NextUInt()).ToArray();
}
