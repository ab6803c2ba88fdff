namespace Twofold.Engine.Rendering;

/// <summary>
/// The value drawn on a ball (the object's <see cref="MeshRenderer"/>): in front of the ball towards the camera,
/// about 55 % of its on-screen diameter, hidden below <see cref="MinScreenHeight"/>. A ball marked
/// <see cref="OnTop"/> keeps its number at least <see cref="MinScreenHeight"/> tall and draws it over the world.
/// </summary>
public sealed class BallNumber : RenderComponent
{
    /// <summary>The number shown; 0 shows nothing.</summary>
    public int Value { get; set; }

    /// <summary>The number's colour.</summary>
    public Color TextColor { get; set; } = Color.White;

    /// <summary>Whether the number is drawn over the world and never smaller than <see cref="MinScreenHeight"/>.</summary>
    public bool OnTop { get; set; }

    /// <summary>As a fraction of the screen's height: the drop size, or with <see cref="OnTop"/> the least size.</summary>
    public float MinScreenHeight { get; set; } = 0.016f;

    internal override RenderList ListIn(RenderRegistry registry) => registry.Numbers;
}
