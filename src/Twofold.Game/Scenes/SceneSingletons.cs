using Twofold.Game.Ads;
using Twofold.Game.Characters;
using Twofold.Game.Flow;
using Twofold.Game.Levels;
using Twofold.Game.Presentation;
using Twofold.Game.Race;

namespace Twofold.Game.Scenes;

/// <summary>
/// Every scene singleton the game registers in a static field, in one list. A new runtime in the same process
/// (a test, a second headless session) clears them first, so it never sees the last runtime's objects.
/// A singleton added to the game is added here.
/// </summary>
public static class SceneSingletons
{
    /// <summary>Forgets every registered singleton.</summary>
    public static void ClearAll()
    {
        GameManager.instance = null;
        UIManager.instance = null;
        AdController.instance = null;
        TouchManager.instance = null;
        SingletonBehaviour<ReferenceManager>.instance = null;
        SingletonBehaviour<EventManager>.instance = null;
        SingletonBehaviour<GameStateManager>.instance = null;
        SingletonBehaviour<TestCameraFollow>.instance = null;
        SingletonBehaviour<LevelManager>.instance = null;
        SingletonBehaviour<Ranking>.instance = null;
    }
}
