using Twofold.Engine;

namespace Twofold.Game.Flow;

/// <summary>The splash scene's component: consent, logo and the hand-over to the game.</summary>
public sealed class SplashScreen : Behaviour
{
    /// <summary>
    /// Raised when the splash hands over to the game with consent on record; the player interface clears it
    /// when it prepares its first level, so only that level opens without the loading cover.
    /// </summary>
    public static bool first_time;
}
