using Twofold.Engine;

namespace Twofold.Game.Race;

/// <summary>Marks the end platform; it has no behaviour of its own.</summary>
public sealed class EndPlatformPoint : Behaviour
{
}
