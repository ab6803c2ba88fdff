using Twofold.Engine;
using Twofold.Game.Content;

namespace Twofold.Game.Levels;

/// <summary>
/// The arena a level root was built from, kept on the root so that whatever plays the level (the player bot) can
/// find where the walls stand. Points of the arena are in the root's space.
/// </summary>
public sealed class LevelArena : Behaviour
{
    public ArenaDefinition? arena;
}
