namespace Twofold.Engine.Mathematics;

/// <summary>
/// The complete state of a <see cref="SharedRandom"/>: the four xorshift128 words.
/// Saving and later restoring it continues the exact same sequence.
/// </summary>
/// <param name="X">First word (oldest).</param>
/// <param name="Y">Second word.</param>
/// <param name="Z">Third word.</param>
/// <param name="W">Fourth word (the last value drawn).</param>
public readonly record struct RandomState(uint X, uint Y, uint Z, uint W)
{
    /// <summary>True when all four words are zero, the one state xorshift never leaves.</summary>
    public bool IsAllZero => (X | Y | Z | W) == 0;
}
