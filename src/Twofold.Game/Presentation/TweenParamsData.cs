using Twofold.Engine.Tweens;

namespace Twofold.Game.Presentation;

/// <summary>A reusable, authored set of tween settings.</summary>
public sealed class TweenParamsData
{
    public TweenSettings? tweenParams;
    public bool autoKill = true;
    public float delay;
    public Ease ease = Ease.Linear;
    public int loopCount = 1;
    public LoopType loopType = LoopType.Yoyo;

    /// <summary>A fresh settings set built from the fields; every read builds a new one and keeps it in <see cref="tweenParams"/>.</summary>
    public TweenSettings TweenParams
    {
        get
        {
            tweenParams = new TweenSettings
            {
                AutoKill = autoKill,
                Delay = float.IsFinite(delay) && delay > 0f ? delay : 0f,
                Ease = Enum.IsDefined(ease) ? ease : Ease.Linear,
                Loops = Loops(loopCount),
                LoopType = Enum.IsDefined(loopType) ? loopType : LoopType.Yoyo,
            };
            return tweenParams;
        }
    }

    // The tween facility takes 1 or more legs, or −1 for forever: 0 plays once, any negative loops forever.
    private static int Loops(int count) => count == 0 ? 1 : count < 0 ? -1 : count;
}
