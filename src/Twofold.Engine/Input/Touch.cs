using System.Numerics;

namespace Twofold.Engine.Input;

/// <summary>The first touch of a frame: where it is (pixels, origin bottom-left) and its phase.</summary>
public readonly record struct Touch(Vector2 Position, Vector2 DeltaPosition, PointerPhase Phase);
