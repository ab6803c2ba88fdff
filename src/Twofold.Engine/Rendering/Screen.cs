namespace Twofold.Engine.Rendering;

/// <summary>The size of the drawing surface in pixels, written by the host (1280×720 until it says otherwise).</summary>
public sealed class Screen
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; set; } = 1280;

    /// <summary>Height in pixels.</summary>
    public int Height { get; set; } = 720;
}
