namespace Twofold.Engine.Tweens;

/// <summary>
/// A reusable set of tween options. <see cref="Tween.SetAs"/> copies the values it holds at the moment of the
/// call; changing the set later does not change tweens it was applied to.
/// </summary>
public sealed class TweenSettings
{
    private float delay;
    private int loops = 1;
    private Ease ease = Ease.OutQuad;
    private LoopType loopType = LoopType.Restart;

    /// <summary>
    /// True (the default): a tween is discarded when it completes. False: it stays, holding its end value,
    /// until it is killed, and can be played again with <see cref="Tween.Restart"/>.
    /// </summary>
    public bool AutoKill { get; set; } = true;

    /// <summary>Seconds to wait before the tween starts; 0 by default. See <see cref="Tween.SetDelay"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Set to a negative or non-finite number.</exception>
    public float Delay
    {
        get => delay;
        set => delay = TweenCore.CheckTime(value, nameof(value));
    }

    /// <summary>The easing; <see cref="Tweens.Ease.OutQuad"/> by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Set to an undefined value.</exception>
    public Ease Ease
    {
        get => ease;
        set => ease = TweenCore.CheckEase(value);
    }

    /// <summary>Number of legs: 1 (the default) plays once, −1 loops forever. See <see cref="Tween.SetLoops"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Set to 0 or to less than −1.</exception>
    public int Loops
    {
        get => loops;
        set => loops = TweenCore.CheckLoops(value);
    }

    /// <summary>How legs after the first play; <see cref="Tweens.LoopType.Restart"/> by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Set to an undefined value.</exception>
    public LoopType LoopType
    {
        get => loopType;
        set => loopType = TweenCore.CheckLoopType(value);
    }
}
