using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Engine.Rendering;
using Twofold.Engine.Tweens;

namespace Twofold.Game.Characters;

/// <summary>A ball lying on a stage that a character of the same value can collect.</summary>
public sealed class CollectableBall : Behaviour
{
    private const float BorderPush = 10f;

    public int ballValue = 2;

    /// <summary>The stage the ball lies on; a thrown ball keeps its template's.</summary>
    public int stageNumber;

    public Color color = Color.White;

    /// <summary>Emits only while the trail routine runs.</summary>
    public TrailRenderer? trailRenderer;

    /// <summary>Taken at the first contact with a border.</summary>
    public Rigidbody? rb;

    protected override void Start() => SpawnAnimation();

    /// <summary>Lights the trail in the ball's colour (a thrown ball's, for 1.5 s).</summary>
    public void LightTrail()
    {
        if (trailRenderer is not null)
        {
            trailRenderer.Color = color;
            trailRenderer.Emitting = true;
        }
    }

    public void DimTrail()
    {
        if (trailRenderer is not null)
        {
            trailRenderer.Emitting = false;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag(Tags.BORDER))
        {
            return;
        }

        rb = GetComponent<Rigidbody>();
        var d = collision.Transform.Position - Transform.Position;
        var length = d.Length();
        if (length > 0.00001f)
        {
            rb?.AddForce(d / length * BorderPush, ForceMode.Impulse);
        }
    }

    private void SpawnAnimation()
    {
        var scale = Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(scale, 0.25f);
    }
}
