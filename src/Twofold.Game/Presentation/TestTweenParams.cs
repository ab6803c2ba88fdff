using Twofold.Engine;

namespace Twofold.Game.Presentation;

/// <summary>Applies an authored tween settings set to a move of its own object up to height 2 over 1 s.</summary>
public sealed class TestTweenParams : Behaviour
{
    private const float TargetHeight = 2f;
    private const float Seconds = 1f;

    public TweenParamsData? tweenParams;

    protected override void Start()
    {
        var tween = Runtime.Tweens.To(() => Transform.Position.Y, SetHeight, TargetHeight, Seconds, Transform);
        if (tweenParams is not null)
        {
            tween.SetAs(tweenParams.TweenParams);
        }
    }

    private void SetHeight(float y)
    {
        var p = Transform.Position;
        p.Y = y;
        Transform.Position = p;
    }
}
