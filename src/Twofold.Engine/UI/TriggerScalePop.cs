using System.Numerics;
using Twofold.Engine.Rendering;

namespace Twofold.Engine.UI;

/// <summary>
/// The authored look of a pop trigger ("PopUp" by default): each time the object's <see cref="Animator"/> is
/// triggered into <see cref="State"/>, the object's scale swells to <see cref="PeakScale"/> times its resting
/// scale and back over <see cref="Duration"/> seconds of the animator's clock, then rests exactly where it was.
/// A new trigger during a pop starts the pop again from the same resting scale.
/// </summary>
public sealed class TriggerScalePop : Behaviour
{
    private Animator? animator;
    private int seenTriggers;
    private bool popping;
    private Vector3 restingScale;

    /// <summary>The animator state that plays the pop.</summary>
    public string State { get; set; } = "PopUp";

    /// <summary>Seconds one pop lasts.</summary>
    public float Duration { get; set; } = 0.25f;

    /// <summary>The largest scale reached, as a multiple of the resting scale (at half the duration).</summary>
    public float PeakScale { get; set; } = 1.25f;

    /// <summary>True while a pop is playing.</summary>
    public bool IsPlaying => popping;

    /// <inheritdoc />
    protected internal override void Awake()
    {
        animator = GetComponent<Animator>();
        seenTriggers = animator?.TriggerCount ?? 0;
    }

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        if (animator is null)
        {
            return;
        }

        if (animator.TriggerCount != seenTriggers)
        {
            seenTriggers = animator.TriggerCount;
            if (animator.CurrentState == State && !popping)
            {
                restingScale = Transform.LocalScale;
                popping = true;
            }
        }

        if (!popping)
        {
            return;
        }

        var t = Duration > 0f ? animator.StateTime / Duration : 1f;
        if (animator.CurrentState != State || t >= 1f)
        {
            Rest();
            return;
        }

        Transform.LocalScale = restingScale * (1f + (PeakScale - 1f) * MathF.Sin(MathF.PI * t));
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => Rest();

    private void Rest()
    {
        if (popping)
        {
            Transform.LocalScale = restingScale;
            popping = false;
        }
    }
}
