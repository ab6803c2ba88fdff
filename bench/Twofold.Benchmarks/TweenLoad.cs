using Twofold.Engine;

namespace Twofold.Benchmarks;

/// <summary>Starts a long yoyo tween on a transform (filled in once the tween facility lands).</summary>
internal static class TweenLoad
{
    public static void Start(Transform transform, int index)
    {
        _ = transform;
        _ = index;
    }
}
