using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Tweens;

namespace Twofold.Benchmarks;

/// <summary>Starts a long yoyo tween on a transform, so the benchmark frame carries running tweens.</summary>
internal static class TweenLoad
{
    public static void Start(Transform transform, int index)
    {
        transform.TweenScale(new Vector3(1.5f + index * 0.001f), 2f).SetEase(Ease.OutSine).SetLoops(-1, LoopType.Yoyo);
    }
}
