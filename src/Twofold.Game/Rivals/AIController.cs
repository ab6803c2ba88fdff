using System.Collections;
using Twofold.Engine;

namespace Twofold.Game.Rivals;

/// <summary>A rival's decisions and difficulty.</summary>
public sealed class AIController : Behaviour
{
    public AILevel currentAILevel = AILevel.Medium;

    /// <summary>Steering along world X, read by the rival's movement every physics step.</summary>
    public float horizontal;

    /// <summary>Steering along world Z, read by the rival's movement every physics step.</summary>
    public float vertical;

    public enum AILevel
    {
        Easy = 0,
        Medium = 1,
        Hard = 2,
    }

    public void ChangeCurrentAILevel(AILevel level) => currentAILevel = level;

    /// <summary>The rival's decision routine, started anew after every grow or shrink of its main ball.</summary>
    public IEnumerator Decide()
    {
        yield break;
    }
}
