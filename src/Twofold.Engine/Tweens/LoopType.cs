namespace Twofold.Engine.Tweens;

/// <summary>How a looping tween plays each leg after the first.</summary>
public enum LoopType
{
    /// <summary>Every leg runs from the start value to the end value; a new leg jumps back to the start value.</summary>
    Restart,

    /// <summary>
    /// Legs alternate direction: the first runs start → end, the second end → start, and so on. Each leg is
    /// eased on its own, in its own direction (the easing curve is not mirrored). Two loops go there and back.
    /// </summary>
    Yoyo,
}
