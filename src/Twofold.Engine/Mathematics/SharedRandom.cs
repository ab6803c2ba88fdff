namespace Twofold.Engine.Mathematics;

/// <summary>
/// The game's deterministic pseudo-random source. The runtime owns one instance shared by
/// gameplay code, so a given seed replays the same run. Not thread-safe: use from the game thread.
/// </summary>
/// <remarks>
/// <para>
/// Algorithm: Marsaglia's xorshift128 (2003) on four 32-bit words x, y, z, w. One draw is
/// <c>t = x ^ (x &lt;&lt; 11); x = y; y = z; z = w; w = w ^ (w &gt;&gt; 19) ^ t ^ (t &gt;&gt; 8);</c>
/// and returns the new <c>w</c>. The period is 2^128 - 1.
/// </para>
/// <para>
/// Seeding (<see cref="InitState"/>) is the Mersenne Twister initialisation chain:
/// <c>s0 = (uint)seed; s[i] = 1812433253 * (s[i-1] ^ (s[i-1] &gt;&gt; 30)) + i</c> for i = 1..3,
/// with 32-bit wrap-around, giving x = s0, y = s1, z = s2, w = s3. If s0 is 0 then s1 is 1,
/// so the state is never all zero.
/// </para>
/// </remarks>
public sealed class SharedRandom
{
    private const float UnitDivisor = 0x7FFFFF;

    private uint x;
    private uint y;
    private uint z;
    private uint w;

    /// <summary>Creates a generator seeded with <paramref name="seed"/>, as by <see cref="InitState"/>.</summary>
    /// <param name="seed">Any value; equal seeds give equal sequences.</param>
    public SharedRandom(int seed) => InitState(seed);

    /// <summary>Creates a generator with an unpredictable seed, for when replay does not matter.</summary>
    public SharedRandom()
        : this(Random.Shared.Next(int.MinValue, int.MaxValue))
    {
    }

    /// <summary>
    /// The whole generator state. Setting it makes the following draws continue exactly as
    /// they did after the state was read.
    /// </summary>
    /// <exception cref="ArgumentException">On set, when the state is all zero.</exception>
    public RandomState State
    {
        get => new(x, y, z, w);
        set
        {
            if (value.IsAllZero)
            {
                throw new ArgumentException("An all-zero xorshift state only ever yields zero.", nameof(value));
            }

            (x, y, z, w) = (value.X, value.Y, value.Z, value.W);
        }
    }

    /// <summary>
    /// Draws a float in [0, 1], both ends included: the top 23 bits of a draw divided by
    /// 2^23 - 1, so 0 and 1 each come with probability 2^-23.
    /// </summary>
    public float Value => UnitFromDraw(NextUInt());

    /// <summary>Restarts the sequence from <paramref name="seed"/> (seeding chain in the class remarks).</summary>
    /// <param name="seed">Any value; equal seeds give equal sequences.</param>
    public void InitState(int seed)
    {
        x = (uint)seed;
        y = unchecked((1812433253u * (x ^ (x >> 30))) + 1);
        z = unchecked((1812433253u * (y ^ (y >> 30))) + 2);
        w = unchecked((1812433253u * (z ^ (z >> 30))) + 3);
    }

    /// <summary>
    /// Draws an integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>);
    /// returns <paramref name="minInclusive"/> when <paramref name="maxExclusive"/> ≤ it.
    /// Mapping (multiply-shift, no rejection, one draw per call): with
    /// <c>span = (uint)(max - min)</c>, the result is <c>min + (int)(((ulong)draw * span) &gt;&gt; 32)</c>.
    /// Its bias is below span / 2^32, negligible for game ranges.
    /// </summary>
    /// <param name="minInclusive">Lowest possible result.</param>
    /// <param name="maxExclusive">One past the highest possible result.</param>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var span = unchecked((uint)(maxExclusive - minInclusive));
        var offset = (uint)(((ulong)NextUInt() * span) >> 32);
        return unchecked(minInclusive + (int)offset);
    }

    /// <summary>
    /// Draws a float between <paramref name="minInclusive"/> and <paramref name="maxInclusive"/>,
    /// both included: <c>min + (max - min) * Value</c>, computed in double and clamped so
    /// rounding never leaves the range. If max &lt; min the result lies in [max, min].
    /// </summary>
    /// <param name="minInclusive">Result when <see cref="Value"/> would be 0.</param>
    /// <param name="maxInclusive">Result when <see cref="Value"/> would be 1.</param>
    public float Range(float minInclusive, float maxInclusive)
    {
        double t = Value;
        var result = (float)(minInclusive + (((double)maxInclusive - minInclusive) * t));
        return Math.Clamp(result, Math.Min(minInclusive, maxInclusive), Math.Max(minInclusive, maxInclusive));
    }

    /// <summary>Maps a raw draw to [0, 1]; both ends are reachable.</summary>
    internal static float UnitFromDraw(uint draw) => (draw >> 9) / UnitDivisor;

    /// <summary>One raw xorshift128 draw.</summary>
    internal uint NextUInt()
    {
        var t = x ^ (x << 11);
        x = y;
        y = z;
        z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }
}
