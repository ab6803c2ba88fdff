using Twofold.Engine;

namespace Twofold.Game.Rivals;

/// <summary>A rival's decisions and difficulty.</summary>
public sealed class AIController : Behaviour
{
    public AILevel currentAILevel = AILevel.Medium;

    public enum AILevel
    {
        Easy = 0,
        Medium = 1,
        Hard = 2,
    }

    public void ChangeCurrentAILevel(AILevel level) => currentAILevel = level;
}
