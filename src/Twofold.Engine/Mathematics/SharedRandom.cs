namespace Twofold.Engine.Mathematics;

/// <summary>Placeholder until the generator lands.</summary>
public sealed class SharedRandom
{
    /// <summary>Seeds.</summary>
    public void InitState(int seed)
    {
    }
}
