namespace Twofold.Engine.Rendering;

/// <summary>The size of the drawing surface in pixels, written by the host (1280×720 until it says otherwise).</summary>
public sealed class Screen
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; set; } = 1280;

    /// <summary>Height in pixels.</summary>
    public int Height { get; set; } = 720;

    /// <summary>How much the interface is scaled on this screen (see <see cref="UiScaleFor"/>).</summary>
    public float UiScale => UiScaleFor(Width, Height);

    /// <summary>
    /// The interface's scale on a screen of the given size: 1 at 1280×720, growing and shrinking with the
    /// smaller of the width and height ratios (so the interface fits both ways), never below 0.5.
    /// </summary>
    public static float UiScaleFor(float width, float height) => MathF.Max(0.5f, MathF.Min(width / 1280f, height / 720f));
}
