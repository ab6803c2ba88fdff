using Twofold.Engine;

namespace Twofold.Game.Characters;

/// <summary>Marks a character's figure; it has no behaviour of its own.</summary>
public sealed class FatmanController : Behaviour
{
}
