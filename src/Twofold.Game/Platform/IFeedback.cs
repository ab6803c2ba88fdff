using System.Numerics;
using Twofold.Engine;

namespace Twofold.Game.Platform;

/// <summary>
/// Where the game reports the moments a player should see and hear at once: a ball changing value, a gate
/// passage, a gem pickup, a podium arrival. A host draws and plays them; headless runs ignore them.
/// Calls come on the game's thread during its frame and must not allocate.
/// </summary>
public interface IFeedback
{
    /// <summary>A character's main ball doubled (<paramref name="doubled"/>) or halved to <paramref name="newValue"/>.</summary>
    void BallChanged(Vector3 position, int newValue, bool doubled, Color color, bool isPlayer);

    /// <summary>A character entered a gate.</summary>
    void GatePassed(Vector3 position);

    /// <summary>The player picked up a gem.</summary>
    void GemCollected(Vector3 position);

    /// <summary>A character arrived on its podium place.</summary>
    void PodiumReached(Vector3 position, bool isPlayer);
}

/// <summary>Where the game in a runtime reports to: the host's sink in its <see cref="GameRuntime.Services"/>, else the no-op.</summary>
public static class Feedback
{
    /// <summary>The sink of <paramref name="runtime"/>.</summary>
    public static IFeedback Of(GameRuntime runtime) => runtime.Services.Get<IFeedback>() ?? NoFeedback.Instance;
}

/// <summary>The sink of headless runs: ignores everything.</summary>
public sealed class NoFeedback : IFeedback
{
    public static readonly NoFeedback Instance = new();

    public void BallChanged(Vector3 position, int newValue, bool doubled, Color color, bool isPlayer)
    {
    }

    public void GatePassed(Vector3 position)
    {
    }

    public void GemCollected(Vector3 position)
    {
    }

    public void PodiumReached(Vector3 position, bool isPlayer)
    {
    }
}
