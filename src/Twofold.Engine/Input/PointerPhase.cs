namespace Twofold.Engine.Input;

/// <summary>The phase of the first touch in a frame (the mouse acts as that touch on the desktop).</summary>
public enum PointerPhase
{
    /// <summary>The touch went down this frame.</summary>
    Began,

    /// <summary>The touch is held and moved since the last frame.</summary>
    Moved,

    /// <summary>The touch is held and did not move since the last frame.</summary>
    Stationary,

    /// <summary>The touch was lifted this frame.</summary>
    Ended,

    /// <summary>The touch was taken away by the system (focus lost) this frame.</summary>
    Canceled,
}
