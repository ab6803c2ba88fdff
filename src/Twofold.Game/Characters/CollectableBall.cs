using Twofold.Engine;

namespace Twofold.Game.Characters;

/// <summary>A ball lying on a stage that a character of the same value can collect.</summary>
public sealed class CollectableBall : Behaviour
{
    public int ballValue = 2;

    public int stageNumber;

    public Color color = Color.White;
}
