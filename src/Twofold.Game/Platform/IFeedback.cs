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

/// <summary>The feedback sink the game reports to; a no-op until a host installs its own.</summary>
public static class Feedback
{
    private static IFeedback sink = NoFeedback.Instance;

    /// <summary>The installed sink; setting null puts the no-op back.</summary>
    public static IFeedback Sink
    {
        get => sink;
        set => sink = value ?? NoFeedback.Instance;
    }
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
