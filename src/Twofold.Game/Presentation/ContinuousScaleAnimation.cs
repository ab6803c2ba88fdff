using System.Numerics;
using Twofold.Engine;

namespace Twofold.Game.Presentation;

/// <summary>Makes its object pulse in size around the scale it starts with.</summary>
public sealed class ContinuousScaleAnimation : Behaviour
{
    public Vector3 originalScale;
    public float scaleFactor = 0.5f;
    public float speed = 2f;

    protected override void Start() => originalScale = Transform.LocalScale;

    protected override void Update()
    {
        var s = 1f + scaleFactor * MathF.Sin(Runtime.Time.Time * speed);
        Transform.LocalScale = originalScale * s;
    }
}
