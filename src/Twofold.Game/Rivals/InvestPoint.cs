using Twofold.Engine;

namespace Twofold.Game.Rivals;

/// <summary>Marks a position in the scene; no fields, no behaviour.</summary>
public sealed class InvestPoint : Behaviour
{
}
