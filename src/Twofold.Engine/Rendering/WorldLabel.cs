using Twofold.Engine.UI;

namespace Twofold.Engine.Rendering;

/// <summary>
/// Draws the <see cref="TextLabel"/> of the same object in the world, facing the camera, with a dark outline.
/// </summary>
/// <remarks>
/// Placement: at <see cref="Anchor"/>'s position (the object's own when unset) raised by <see cref="Lift"/>
/// times the anchor's world height scale. Size: <see cref="ScreenHeight"/> of the screen's height while nearer
/// than <see cref="ShrinkFrom"/> units and smaller in proportion beyond it; with a <see cref="ScreenHeight"/>
/// of 0, <see cref="Height"/> world units times the object's scale. A label fades out as it nears
/// <see cref="MinScreenHeight"/> and is dropped below it, so far labels go first. Labels marked
/// <see cref="Declutter"/> never overlap on screen: of two that would, the one of higher
/// <see cref="Priority"/>, then the nearer, is kept. <see cref="OnTop"/> labels are drawn over the whole world.
/// </remarks>
public sealed class WorldLabel : RenderComponent
{
    /// <summary>The label's text and colour, taken from the same object when it wakes.</summary>
    public TextLabel? Label { get; private set; }

    /// <summary>What the label follows; null for its own object.</summary>
    public Transform? Anchor { get; set; }

    /// <summary>Height above the anchor, in the anchor's scaled units.</summary>
    public float Lift { get; set; }

    /// <summary>World height at scale 1, used when <see cref="ScreenHeight"/> is 0.</summary>
    public float Height { get; set; } = 0.55f;

    /// <summary>Height as a fraction of the screen's height while near; 0 for world-sized labels.</summary>
    public float ScreenHeight { get; set; }

    /// <summary>Distance from the camera beyond which a screen-sized label shrinks in proportion.</summary>
    public float ShrinkFrom { get; set; } = 20f;

    /// <summary>The smallest height worth drawing, as a fraction of the screen's height.</summary>
    public float MinScreenHeight { get; set; } = 0.0125f;

    /// <summary>Whether the label avoids overlapping other decluttered labels.</summary>
    public bool Declutter { get; set; }

    /// <summary>Which of two overlapping decluttered labels is kept (higher wins).</summary>
    public int Priority { get; set; }

    /// <summary>Whether the label is drawn over the world instead of hidden behind it.</summary>
    public bool OnTop { get; set; }

    /// <inheritdoc />
    protected internal override void Awake() => Label = GetComponent<TextLabel>();

    internal override RenderList ListIn(RenderRegistry registry) => registry.Labels;
}
