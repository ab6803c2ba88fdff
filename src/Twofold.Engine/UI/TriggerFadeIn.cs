using Twofold.Engine.Rendering;

namespace Twofold.Engine.UI;

/// <summary>
/// The authored look of a reveal trigger ("Multiply" by default): each time the object's <see cref="Animator"/>
/// is triggered into <see cref="State"/>, the alpha of the object's <see cref="TextLabel"/> and
/// <see cref="Image"/> rises linearly from 0 to <see cref="TargetAlpha"/> over <see cref="Duration"/> seconds of
/// the animator's clock. Outside a fade it writes nothing, so a caption kept invisible stays so until triggered.
/// </summary>
public sealed class TriggerFadeIn : Behaviour
{
    private Animator? animator;
    private TextLabel? label;
    private Image? image;
    private int seenTriggers;
    private bool fading;

    /// <summary>The animator state that plays the fade.</summary>
    public string State { get; set; } = "Multiply";

    /// <summary>Seconds the fade lasts.</summary>
    public float Duration { get; set; } = 0.3f;

    /// <summary>The alpha the fade ends on.</summary>
    public float TargetAlpha { get; set; } = 1f;

    /// <inheritdoc />
    protected internal override void Awake()
    {
        animator = GetComponent<Animator>();
        label = GetComponent<TextLabel>();
        image = GetComponent<Image>();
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
            fading = animator.CurrentState == State;
        }

        if (!fading)
        {
            return;
        }

        var t = Duration > 0f ? MathF.Min(animator.StateTime / Duration, 1f) : 1f;
        if (animator.CurrentState != State)
        {
            t = 1f;
        }

        var alpha = TargetAlpha * t;
        if (label is not null)
        {
            label.Color = label.Color.WithAlpha(alpha);
        }

        if (image is not null)
        {
            image.Color = image.Color.WithAlpha(alpha);
        }

        fading = t < 1f;
    }
}
