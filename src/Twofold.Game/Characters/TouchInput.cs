using System.Numerics;

namespace Twofold.Game.Characters;

/// <summary>The first touch on the screen condensed into one record, copied whole into every event call.</summary>
public struct TouchInput
{
    public Vector2 FirstWorldPosition;
    public Vector2 WorldPosition;
    public Vector2 FirstScreenPosition;
    public Vector2 ScreenPosition;
    public Vector2 DeltaScreenPosition;
    public Vector2 DeltaWorldPosition;
    public TouchPhase Phase;
}

/// <summary>A subscriber of one of the tracker's phase events.</summary>
public delegate void TouchEvent(TouchInput touch);
